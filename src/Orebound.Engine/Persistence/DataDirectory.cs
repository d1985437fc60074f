namespace Orebound.Engine.Persistence;

/// <summary>
/// The app's persistent data directory. File names are relative to its root ("/save.data" is the file
/// save.data in the root). Writes go to a file beside the target that replaces it in one step, so a crash
/// or a full disk never leaves half a file.
/// </summary>
public sealed class DataDirectory
{
    public DataDirectory(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The per-user application-data folder of this platform, with a folder for the game.</summary>
    public static string DefaultRoot()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "Orebound");
    }

    /// <summary>The full path of a file of the directory; names that would leave the directory are refused.</summary>
    public string PathOf(string name)
    {
        var relative = name.Replace('\\', '/').TrimStart('/');
        if (relative.Length == 0)
        {
            throw new ArgumentException("A file name is needed.", nameof(name));
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSlash = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' lies outside the data directory.", nameof(name));
        }
        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name));

    /// <summary>Creates or replaces the file with <paramref name="bytes"/>, atomically.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        var target = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = target + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    public void WriteAllText(string name, string text) => WriteAllBytes(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a file aside under another name of the directory, replacing an older one there.</summary>
    public void MoveAside(string name, string asideName) => File.Move(PathOf(name), PathOf(asideName), overwrite: true);

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
