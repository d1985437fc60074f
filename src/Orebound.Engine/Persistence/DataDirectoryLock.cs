namespace Orebound.Engine.Persistence;

/// <summary>
/// One game at a time per data folder: an exclusive lock on "orebound.lock" there, held for the whole run. The
/// system drops it when the process ends, however it ends (a kill too), so a lock is never left behind; the file
/// itself stays and is taken again by the next run. Only the holder clears the leftovers of killed writes, so one
/// game never removes a file another is still writing.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "orebound.lock";

    // Where FileShare.None is the lock (Windows), the open of a file another holds fails with this.
    private const int SharingViolation = 32;

    private readonly FileStream _file;

    private DataDirectoryLock(string root, FileStream file)
    {
        Root = root;
        _file = file;
    }

    /// <summary>The full path of the locked folder.</summary>
    public string Root { get; }

    public bool IsHeld { get; private set; } = true;

    /// <summary>
    /// Takes the lock of <paramref name="root"/> (made if missing). Throws <see cref="DataDirectoryInUseException"/>
    /// while another game holds it, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when
    /// it cannot be made there.
    /// </summary>
    public static DataDirectoryLock Take(string root)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        var file = OpenLockFile(path);
        try
        {
            Lock(file, path);
            return new DataDirectoryLock(full, file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // A link, a pipe or a device planted under the lock's name is taken away (only its name: never what a link
    // leads to) and a plain file made in its place; a folder there is refused.
    private static FileStream OpenLockFile(string path)
    {
        try
        {
            return PlainFile.OpenToKeep(path, FileShare.None);
        }
        catch (IOException e) when (!LinuxFileCalls.Available && (e.HResult & 0xFFFF) == SharingViolation)
        {
            throw new DataDirectoryInUseException(path);
        }
        catch (NotAPlainFileException) when (LinuxFileCalls.Available && !IsRealFolder(path))
        {
            if (!LinuxFileCalls.Unlink(path) && LinuxFileCalls.LastError != LinuxFileCalls.NoSuchFile)
            {
                throw new IOException($"{path} is not a plain file and cannot be removed: {LinuxFileCalls.LastErrorText}");
            }
            return PlainFile.OpenToKeep(path, FileShare.None);
        }
    }

    private static bool IsRealFolder(string path) => new FileInfo(path).LinkTarget == null && Directory.Exists(path);

    private static void Lock(FileStream file, string path)
    {
        if (!LinuxFileCalls.Available)
        {
            return; // opened with FileShare.None, which is the lock there
        }
        if (!LinuxFileCalls.TryLock((int)file.SafeFileHandle.DangerousGetHandle()))
        {
            if (LinuxFileCalls.LastError == LinuxFileCalls.WouldBlock)
            {
                throw new DataDirectoryInUseException(path);
            }
            throw new IOException($"{path} cannot be locked: {LinuxFileCalls.LastErrorText}");
        }
    }

    public void Dispose()
    {
        IsHeld = false;
        _file.Dispose();
    }
}
