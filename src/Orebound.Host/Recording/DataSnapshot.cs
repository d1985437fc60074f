using Orebound.Engine.Persistence;

namespace Orebound.Host.Recording;

/// <summary>
/// The files of a data folder a run starts from (the save, the settings: every file at its top with a plain name,
/// but the logs, the lock, half-written temporaries and recordings kept there). A recording keeps them as the run
/// found them; a replay lays them out again in its own folder, so the player's own folder is never written by a replay.
/// </summary>
internal static class DataSnapshot
{
    /// <summary>
    /// The folder's files as the game would read them now, by name; an absent folder has none. <paramref name="except"/>
    /// is left out (the recording itself). Each is read as the game reads its files: within the data folder's bound,
    /// and a pipe or a device as empty; one the game could not read is left out.
    /// </summary>
    public static DataFile[] Take(string folder, string? except = null)
    {
        if (!Directory.Exists(folder))
        {
            return Array.Empty<DataFile>();
        }
        var skip = except == null ? null : Path.GetFullPath(except);
        var files = new List<DataFile>();
        foreach (var path in Directory.EnumerateFiles(folder).Where(p => Belongs(p) && !string.Equals(Path.GetFullPath(p), skip, StringComparison.Ordinal))
                     .Order(StringComparer.Ordinal))
        {
            try
            {
                files.Add(new DataFile(Path.GetFileName(path), BoundedFile.ReadAll(path, DataDirectory.MostReadBytes)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Too big, gone or unreadable: the run will find it so too.
            }
        }
        return files.ToArray();
    }

    /// <summary>The names of the files <see cref="Take"/> would keep: a folder holding any already has a game in it.</summary>
    public static string[] GameFiles(string folder)
        => Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(Belongs).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>
    /// Writes <paramref name="files"/> into <paramref name="folder"/>, making it if needed: as the game writes its
    /// own files, each in one step and never through a link planted under its name.
    /// </summary>
    public static void Restore(string folder, IEnumerable<DataFile> files)
    {
        Directory.CreateDirectory(folder);
        var data = new DataDirectory(folder);
        foreach (var file in files)
        {
            data.WriteAllBytes(file.Name, file.Bytes);
        }
    }

    private static bool Belongs(string path)
    {
        var name = Path.GetFileName(path);
        return DataFileName.IsPlain(name) && name != DataDirectoryLock.FileName;
    }
}
