namespace Orebound.Engine.Persistence;

/// <summary>
/// The app's persistent data directory. File names are relative to its root ("/save.data" is the file
/// save.data in the root). Writes are <see cref="AtomicFile"/> writes: a kill or a full disk never leaves half
/// a file, a link planted beside the target or in its place is never written through, nor a folder inside the
/// directory that is a link. Reads are bounded: a file past
/// <see cref="MostReadBytes"/> is refused, and one that reports no length (a pipe, a device) reads as empty.
/// </summary>
public sealed class DataDirectory
{
    /// <summary>The largest file a read accepts; the game's own files are a few kilobytes.</summary>
    public const long MostReadBytes = 64L * 1024 * 1024;

    public DataDirectory(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The directory of a game that holds its lock: its writes also clear what killed writes left behind.</summary>
    public DataDirectory(string root, DataDirectoryLock? held)
        : this(root)
    {
        if (held != null && !string.Equals(Path.TrimEndingDirectorySeparator(held.Root), Path.TrimEndingDirectorySeparator(Root), StringComparison.Ordinal))
        {
            throw new ArgumentException($"The lock of {held.Root} is not the lock of {Root}.", nameof(held));
        }
        Lock = held;
    }

    public string Root { get; }

    /// <summary>The folder's lock when this game holds it, else null (then leftovers of killed writes are left alone).</summary>
    public DataDirectoryLock? Lock { get; }

    /// <summary>The first write of this run that failed (why, and which file), or null while every write worked.</summary>
    public string? FirstWriteFailure { get; private set; }

    /// <summary>
    /// Told at each step of every write, with the file's name. Nothing listens in play; the kill tests stop the
    /// program at a chosen step. A listener cannot change what is written or where.
    /// </summary>
    public event Action<string, WriteStep>? WriteStepReached;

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

    /// <summary>The whole file. Throws <see cref="IOException"/> for a file past <see cref="MostReadBytes"/>.</summary>
    public byte[] ReadAllBytes(string name) => BoundedFile.ReadAll(PathOf(name), MostReadBytes);

    public string ReadAllText(string name) => System.Text.Encoding.UTF8.GetString(ReadAllBytes(name));

    /// <summary>Creates or replaces the file with <paramref name="bytes"/>, atomically.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Replace(name, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FirstWriteFailure ??= $"{PathOf(name)}: {e.Message}";
            throw;
        }
    }

    public void WriteAllText(string name, string text) => WriteAllBytes(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a file aside under another name of the directory; older files kept there before are kept numbered
    /// ("save.data.1.bad", …), a few at most (<see cref="AsideCopies"/>).
    /// </summary>
    public void MoveAside(string name, string asideName) => AsideCopies.Keep(PathOf(name), PathOf(asideName));

    /// <summary>The name of the <paramref name="n"/>th older file kept aside under <paramref name="asideName"/> (0: the newest, that name itself).</summary>
    public static string AsideName(string asideName, int n) => AsideCopies.Numbered(asideName, n);

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Whether files can be made in the directory (made if missing); <paramref name="problem"/> says why not.</summary>
    public bool CanWrite(out string problem)
    {
        try
        {
            Directory.CreateDirectory(Root);
            var probe = TemporaryFile.Create(Path.Combine(Root, ".write-check"));
            probe.Stream.Dispose();
            File.Delete(probe.Path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> at the end of the file, made if missing (the analytics' lines). A failure is
    /// the caller's to report; it is not progress, so it is not <see cref="FirstWriteFailure"/>.
    /// </summary>
    public void AppendAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        var target = PathOf(name);
        PlainFile.RefuseLinkedFolders(Root, target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var stream = PlainFile.OpenToAppend(target);
        stream.Write(bytes);
    }

    private void Replace(string name, ReadOnlySpan<byte> bytes)
    {
        var target = PathOf(name);
        PlainFile.RefuseLinkedFolders(Root, target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (Lock is { IsHeld: true })
        {
            AtomicFile.RemoveLeftovers(target);
        }
        // A save or the settings unchanged since the last write (a start's first resume, a quit right after it) stay
        // as they are: the same bytes, without the disk's flushes.
        if (AtomicFile.Holds(target, bytes))
        {
            return;
        }
        AtomicFile.Write(target, bytes, WriteStepReached == null ? null : step => Step(name, step));
    }

    private void Step(string name, WriteStep step) => WriteStepReached?.Invoke(name, step);
}

/// <summary>The steps of one write, in order.</summary>
public enum WriteStep
{
    /// <summary>Nothing of the new file exists yet.</summary>
    BeforeWrite,

    /// <summary>The temporary file holds the first half of the new bytes.</summary>
    HalfWritten,

    /// <summary>The temporary file holds all of them, flushed.</summary>
    Written,

    /// <summary>Just before the temporary file replaces the target.</summary>
    BeforeSwap,

    /// <summary>The target is the new file.</summary>
    Swapped,
}
