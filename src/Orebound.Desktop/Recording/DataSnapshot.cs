using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Recording;

/// <summary>
/// The files of a data folder a run starts from (the save, the settings: every file at its top but the logs, the
/// lock, half-written temporaries and recordings kept there). A recording keeps them as the run found them; a replay lays them out again in its own
/// folder, so the player's own folder is never written by a replay.
/// </summary>
internal static class DataSnapshot
{
    /// <summary>The folder's files as they are now, by name; an absent folder has none. <paramref name="except"/> is left out (the recording itself).</summary>
    public static DataFile[] Take(string folder, string? except = null)
    {
        if (!Directory.Exists(folder))
        {
            return Array.Empty<DataFile>();
        }
        var skip = except == null ? null : Path.GetFullPath(except);
        // As the game itself will read them: a link to nothing holds no file, a pipe reads as empty, a huge file is refused.
        return Directory.EnumerateFiles(folder)
            .Where(path => Belongs(path) && !string.Equals(Path.GetFullPath(path), skip, StringComparison.Ordinal))
            .OrderBy(Path.GetFileName, StringComparer.Ordinal)
            .Select(path => Read(path) is { } bytes ? new DataFile(Path.GetFileName(path), bytes) : null)
            .OfType<DataFile>()
            .ToArray();
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return BoundedFile.ReadAll(path, DataDirectory.MostReadBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (IOException e)
        {
            throw new IOException($"the data folder's file {Printable.Escape(Path.GetFileName(path))} cannot be kept in a recording ({e.Message})", e);
        }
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
        return name != GameLog.FileName
               && name != GameLog.PreviousFileName
               && name != DataDirectoryLock.FileName
               && !name.EndsWith(".tmp", StringComparison.Ordinal)
               && !name.EndsWith(RecordingFormat.Extension, StringComparison.Ordinal);
    }
}
