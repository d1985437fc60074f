namespace Orebound.Host.Recording;

/// <summary>
/// The recording file ("--record FILE"), all numbers little-endian:
/// <code>
/// 0   8 bytes  "OBRECORD"
/// 8   u16      format version
/// 10  chunks:  kind (1 byte: 'S' setup, 'F' frames, 'E' end), payload length (u32), CRC-32 of the payload (u32), payload
/// </code>
/// One setup chunk first (the run's start as UTF-8 JSON, <see cref="RunSetup"/>), then frame chunks, then one end
/// chunk (frames recorded as a 7-bit varint, then why the run ended as a length-prefixed UTF-8 string). A frame
/// chunk starts with the number of its first frame (varint) and holds whole frames, each a flags byte followed by
/// what the flags announce, in flag order:
/// <code>
/// 0x01 FrameTime  the frame's time step (float32), when it differs from the frame before
/// 0x02 Screen     the screen's width and height (varints), when they changed
/// 0x04 Window     the window's state (a byte: 1 focused, 2 minimised), when it changed
/// 0x08 Pointers   a count (varint), then each event: kind (byte: 0 down, 1 drag, 2 up), pointer id (zigzag varint), x, y (float32);
///                 or kind 3 and the key (byte); or kind 4 and a key to bind (varint)
/// 0x10 Jobs       a count (varint), then each background job seen done in this frame: its number (varint), its name (string)
/// </code>
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "OBRECORD"u8;

    /// <summary>
    /// 2: a frame's events may hold keys (kind 3, then the key). 3: and keys handed over for binding (kind 4, then the
    /// key's number as a varint); the gamepad's stick and buttons are pointer events and keys already. Version 1 and 2
    /// recordings still replay.
    /// </summary>
    public const ushort Version = 3;

    /// <summary>The first version whose frames may hold keys to bind.</summary>
    public const ushort KeyCodeVersion = 3;

    public const ushort OldestVersion = 1;

    /// <summary>The kind byte of a key among a frame's events (pointer events are 0 to 2).</summary>
    public const byte KeyEvent = 3;

    /// <summary>The kind byte of a key handed over for binding (a page waits for one).</summary>
    public const byte KeyCodeEvent = 4;

    /// <summary>Bytes before the first chunk: the magic and the version.</summary>
    public const int PreambleLength = 10;

    /// <summary>Bytes of a chunk's head: kind, length, checksum.</summary>
    public const int ChunkHeadLength = 9;

    public const byte SetupChunk = (byte)'S';
    public const byte FramesChunk = (byte)'F';
    public const byte EndChunk = (byte)'E';

    public const byte FrameTime = 0x01;
    public const byte Screen = 0x02;
    public const byte Window = 0x04;
    public const byte Pointers = 0x08;
    public const byte Jobs = 0x10;
    public const byte AllFlags = FrameTime | Screen | Window | Pointers | Jobs;

    public const byte Focused = 0x01;
    public const byte Minimized = 0x02;

    /// <summary>A frame chunk is written once it holds this many bytes, or <see cref="ChunkFrames"/> frames.</summary>
    public const int ChunkBytes = 16 * 1024;

    /// <summary>Frames of a chunk at most: about a second of play, all a killed run can lose.</summary>
    public const int ChunkFrames = 240;

    /// <summary>The longest chunk a reader accepts; anything longer is damage, not a recording.</summary>
    public const int MaxChunkLength = 64 * 1024 * 1024;

    /// <summary>The largest recording a replay reads (a setup of the data folder's files, then hours of play); a larger file is refused unread.</summary>
    public const long MostFileBytes = 128L * 1024 * 1024;

    /// <summary>The most frames a recording holds: 46 hours at 60 frames a second. A run that plays longer stops recording there.</summary>
    public const int MostFrames = 10_000_000;

    /// <summary>The most input events a recording holds, all its frames together; a run that passes it stops recording there.</summary>
    public const int MostEvents = 10_000_000;

    /// <summary>The most background jobs a recording sees done, all its frames together (a run sees a few a level).</summary>
    public const int MostJobs = 1_000_000;

    /// <summary>The usual ending of a recording's file name.</summary>
    public const string Extension = ".obrec";
}
