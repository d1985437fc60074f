using System.Text;
using Orebound.Engine.Diagnostics;

namespace Orebound.Host.Recording;

/// <summary>
/// The names a recording gives the data folder's files: plain names of files at the folder's top, as the snapshot
/// keeps them. A replay writes these files into a folder of its own, so a name that could lead anywhere else (a
/// folder in it, "..", a control character, more than a file system holds) is damage, never a path.
/// </summary>
internal static class DataFileName
{
    /// <summary>The longest name kept, in bytes of UTF-8: the game's own files have names of a dozen.</summary>
    public const int MostBytes = 128;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What a name should be, for the message about one that is not.</summary>
    public static readonly string Expected =
        $"the plain name of a file of the data folder (no folders, no control characters, at most {MostBytes} bytes; not a log, *.tmp or *{RecordingFormat.Extension} file)";

    public static bool IsPlain(string name)
        => name is not ("" or "." or "..")
           && !name.Any(c => c is '/' or '\\' || char.IsControl(c))
           && Utf8Length(name) is > 0 and <= MostBytes
           && IsKept(name);

    /// <summary>Whether the snapshot keeps a file of this name: the logs, half-written temporaries and recordings are not the game's state.</summary>
    private static bool IsKept(string name)
        => name != GameLog.FileName
           && name != GameLog.PreviousFileName
           && !name.EndsWith(".tmp", StringComparison.Ordinal)
           && !name.EndsWith(RecordingFormat.Extension, StringComparison.Ordinal);

    // Half a surrogate pair has no UTF-8, so no file can have it as its name.
    private static int Utf8Length(string name)
    {
        try
        {
            return StrictUtf8.GetByteCount(name);
        }
        catch (EncoderFallbackException)
        {
            return -1;
        }
    }
}
