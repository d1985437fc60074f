using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Orebound.Engine.Persistence;

/// <summary>
/// The few calls of the C library that .NET's file API does not offer: open(2) with O_NOFOLLOW and O_NONBLOCK,
/// statx(2) on the opened descriptor, unlink(2) and flock(2). Only on Linux on x64 and Arm64, whose flag values
/// are known here (O_NOFOLLOW differs between the two).
/// </summary>
internal static class LinuxFileCalls
{
    public const int ReadWrite = 0x2;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    public const int NoSuchFile = 2;
    public const int NoReader = 6;
    public const int WouldBlock = 11;
    public const int AccessDenied = 13;
    public const int AlreadyExists = 17;
    public const int NotAFolder = 20;
    public const int IsAFolder = 21;
    public const int ReadOnlyFileSystem = 30;
    public const int TooManyLinks = 40;
    public const int NotPermitted = 1;

    private const int EmptyPath = 0x1000;
    private const uint TypeAndLinks = 0x1 | 0x4; // STATX_TYPE | STATX_NLINK
    private const int StatxSize = 256;
    private const int ExclusiveLock = 2;
    private const int DoNotWait = 4;
    private const int FileMode = 0x1A4; // rw-r--r--, before the umask

    /// <summary>Whether these calls are used on this machine.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>O_NOFOLLOW: the open fails on a link instead of opening what it leads to.</summary>
    public static int NoFollow => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

    /// <summary>The kinds of file statx tells apart, from the top bits of the mode.</summary>
    public enum Kind { Regular, Folder, Link, Pipe, Socket, CharacterDevice, BlockDevice, Other }

    /// <summary>A descriptor, or -1 with the error in <see cref="Marshal.GetLastPInvokeError"/>.</summary>
    public static int Open(string path, int flags) => open(path, flags | CloseOnExec, FileMode);

    /// <summary>What the descriptor is and how many names it has; false when it cannot be asked.</summary>
    public static bool Describe(int descriptor, out Kind kind, out uint names)
    {
        var buffer = new byte[StatxSize];
        if (statx(descriptor, "", EmptyPath, TypeAndLinks, buffer) != 0)
        {
            kind = Kind.Other;
            names = 0;
            return false;
        }
        names = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(16));
        kind = (BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            0xC000 => Kind.Socket,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            _ => Kind.Other,
        };
        return true;
    }

    /// <summary>An exclusive lock on the open file, without waiting; false with the error when another holds one.</summary>
    public static bool TryLock(int descriptor) => flock(descriptor, ExclusiveLock | DoNotWait) == 0;

    /// <summary>Removes the name (a link itself, never what it leads to); false with the error.</summary>
    public static bool Unlink(string path) => unlink(path) == 0;

    public static int LastError => Marshal.GetLastPInvokeError();

    public static string LastErrorText => Marshal.GetLastPInvokeErrorMessage();

#pragma warning disable SYSLIB1054 // plain blittable calls; the engine is built without unsafe code, which the generated marshalling needs
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int descriptor, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlink([MarshalAs(UnmanagedType.LPUTF8Str)] string path);
#pragma warning restore SYSLIB1054
}
