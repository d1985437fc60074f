using Microsoft.Win32.SafeHandles;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The one way the game opens a file to write into: the save's and the settings' temporary files, the log, the
/// analytics file, the recording, the data folder's lock. A link is never followed, only a plain (regular) file
/// is written, and a pipe or a device planted in its place never makes the game wait. Anything else is a
/// <see cref="NotAPlainFileException"/> and nothing is written.
/// </summary>
/// <remarks>
/// On Linux the file is opened with O_NOFOLLOW and O_NONBLOCK and then asked what it is through the descriptor
/// itself, so nothing can be swapped in between the check and the open. Elsewhere the path is looked at before
/// and after a plain open, which narrows that gap but cannot close it.
/// </remarks>
public static class PlainFile
{
    /// <summary>A new file; fails if anything (a link too, even one to nothing) already has the name.</summary>
    public static FileStream CreateNew(string path)
        => Open(path, LinuxFileCalls.WriteOnly | LinuxFileCalls.Create | LinuxFileCalls.Exclusive, FileMode.CreateNew, FileAccess.Write, oneName: false);

    /// <summary>The file made if missing, for writing at its end. A file with other names (a hard link) is refused.</summary>
    public static FileStream OpenToAppend(string path)
    {
        var stream = Open(path, LinuxFileCalls.WriteOnly | LinuxFileCalls.Create | LinuxFileCalls.Append, FileMode.Append, FileAccess.Write, oneName: true);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>The file made if missing or emptied, for writing from its start. A file with other names is refused.</summary>
    /// <param name="characterDevice">
    /// A character device named outright is taken too (a recording sent to /dev/null, or to /dev/full to see a full
    /// disk): it never blocks and holds nothing to lose. Never a disk's block device.
    /// </param>
    public static FileStream OpenToOverwrite(string path, bool characterDevice = false)
    {
        var stream = OpenToWrite(path, characterDevice);
        // Emptied only once it is known to be a plain file of one name: nothing else is ever cut short.
        if (stream.Length > 0)
        {
            stream.SetLength(0);
        }
        return stream;
    }

    /// <summary>
    /// The file made if missing, for writing, what it holds left as it is until the caller empties it (a recording
    /// keeps an older one under its name until it begins). A file with other names is refused.
    /// </summary>
    public static FileStream OpenToWrite(string path, bool characterDevice = false)
        => Open(path, LinuxFileCalls.WriteOnly | LinuxFileCalls.Create, FileMode.OpenOrCreate, FileAccess.Write, oneName: true, characterDevice: characterDevice);

    /// <summary>The file made if missing, opened for reading and writing, its content left as it is (a lock file).</summary>
    internal static FileStream OpenToKeep(string path, FileShare share)
        => Open(path, LinuxFileCalls.ReadWrite | LinuxFileCalls.Create, FileMode.OpenOrCreate, FileAccess.ReadWrite, oneName: false, share);

    /// <summary>
    /// Refuses a path whose folders below <paramref name="root"/> include a link (a "screenshots" folder planted as
    /// a link to elsewhere): the root itself is the player's choice, the folders inside it are the game's.
    /// </summary>
    public static void RefuseLinkedFolders(string root, string path)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        while (folder != null && folder.Length > rootFull.Length && folder.StartsWith(rootFull, StringComparison.Ordinal))
        {
            if (new DirectoryInfo(folder).LinkTarget != null)
            {
                throw new NotAPlainFileException(folder, "a link where a folder of the game should be");
            }
            folder = Path.GetDirectoryName(folder);
        }
    }

    private static FileStream Open(string path, int linuxFlags, FileMode mode, FileAccess access, bool oneName, FileShare share = FileShare.Read, bool characterDevice = false)
        => LinuxFileCalls.Available ? OpenOnLinux(path, linuxFlags, access, oneName, characterDevice) : OpenLookingAround(path, mode, access, share);

    private static FileStream OpenOnLinux(string path, int flags, FileAccess access, bool oneName, bool characterDevice)
    {
        var descriptor = LinuxFileCalls.Open(path, flags | LinuxFileCalls.NoFollow | LinuxFileCalls.NonBlocking);
        if (descriptor < 0)
        {
            throw OpenFailure(path, LinuxFileCalls.LastError, LinuxFileCalls.LastErrorText);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (!LinuxFileCalls.Describe(descriptor, out var kind, out var names))
            {
                throw new IOException($"{path}: {LinuxFileCalls.LastErrorText}");
            }
            if (kind != LinuxFileCalls.Kind.Regular && !(characterDevice && kind == LinuxFileCalls.Kind.CharacterDevice))
            {
                throw new NotAPlainFileException(path, Words(kind));
            }
            if (oneName && names > 1)
            {
                throw new NotAPlainFileException(path, "a file with other names too (a hard link)");
            }
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception OpenFailure(string path, int error, string text) => error switch
    {
        LinuxFileCalls.TooManyLinks => new NotAPlainFileException(path, "a link"),
        LinuxFileCalls.NoReader => new NotAPlainFileException(path, "a pipe or a device"),
        LinuxFileCalls.IsAFolder => new NotAPlainFileException(path, "a folder"),
        LinuxFileCalls.NoSuchFile or LinuxFileCalls.NotAFolder => new DirectoryNotFoundException($"{path}: {text}"),
        LinuxFileCalls.AccessDenied or LinuxFileCalls.NotPermitted => new UnauthorizedAccessException($"{path}: {text}"),
        _ => new IOException($"{path}: {text}"),
    };

    private static string Words(LinuxFileCalls.Kind kind) => kind switch
    {
        LinuxFileCalls.Kind.Folder => "a folder",
        LinuxFileCalls.Kind.Link => "a link",
        LinuxFileCalls.Kind.Pipe => "a pipe",
        LinuxFileCalls.Kind.Socket => "a socket",
        LinuxFileCalls.Kind.CharacterDevice or LinuxFileCalls.Kind.BlockDevice => "a device",
        _ => "not a file",
    };

    // Without the C library's open: the path is looked at before and after, and a link or a folder refused.
    private static FileStream OpenLookingAround(string path, FileMode mode, FileAccess access, FileShare share)
    {
        RefuseIfNotPlain(path);
        var stream = new FileStream(path, mode, access, share);
        try
        {
            RefuseIfNotPlain(path);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static void RefuseIfNotPlain(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            throw new NotAPlainFileException(path, "a link");
        }
        if (Directory.Exists(path))
        {
            throw new NotAPlainFileException(path, "a folder");
        }
    }
}
