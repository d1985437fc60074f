/*
 * Makes a good recording with the real program, damages it in a named way, and checks how a replay
 * refuses it. Damage picks the change, using Chunks to find the pieces of the file and Rewritten
 * to alter a payload behind a valid checksum. The theory then replays the result and compares exit
 * code, error line, output and data folder. The names in Damages and the cases in Damage have to
 * match, since an unknown name throws.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Orebound.Desktop.Tests.Window;
using Xunit;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>Recordings that cannot be replayed: one clear line (the file, the offset, what was expected there), exit 1, nothing written.</summary>
public sealed class DamagedRecordingTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one, so an
        // IOException is dropped.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A whole recording of 120 headless frames of the yard.</summary>
    private byte[] GoodRecording()
    {
        var file = Path.Combine(_dir, "good.obrec");
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, Path.Combine(_dir, "recorded"), "--headless", "--frames", "120", "--record", file));
        // A failed recording run is reported here with its own error text, before its file is
        // read.
        Assert.True(code == 0, error);
        return File.ReadAllBytes(file);
    }

    /// <summary>The chunks of a recording: where each starts, its kind and its payload's length.</summary>
    private static List<(int Offset, char Kind, int Length)> Chunks(byte[] bytes)
    {
        var chunks = new List<(int, char, int)>();
        // The first chunk follows eight bytes of signature and two of version. A chunk has a
        // 9-byte head (kind, 4-byte length, 4-byte checksum) before its payload, so one at 10 with
        // 20 bytes of payload puts the next at 39.
        for (var at = 10; at < bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 1));
            chunks.Add((at, (char)bytes[at], length));
            at += 9 + length;
        }
        return chunks;
    }

    /// <summary>The recording with one chunk's payload changed, its length and checksum made right again.</summary>
    private static byte[] Rewritten(byte[] bytes, char kind, Func<byte[], byte[]> change)
    {
        // Only the first chunk of the kind is changed; First throws if there is none.
        var (offset, _, length) = Chunks(bytes).First(c => c.Kind == kind);
        var payload = change(bytes.AsSpan(offset + 9, length).ToArray());
        var head = new byte[9];
        head[0] = (byte)kind;
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(1), (uint)payload.Length);
        // The checksum covers the payload alone. With it made right, the reader gets past the
        // checksum test and must object to the content itself.
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(5), Crc32.HashToUInt32(payload));
        return [.. bytes.AsSpan(0, offset), .. head, .. payload, .. bytes.AsSpan(offset + 9 + length)];
    }

    /// <summary>
    /// Each entry pairs a damage with a piece of the message, found anywhere in the line, so
    /// offsets that depend on the recording's length can be left out.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "text", "offset 0: not an Orebound recording: expected it to start with \"OBRECORD\"" },
        { "empty", "offset 0: not an Orebound recording" },
        { "newer version", "offset 8: format version 9: this program replays version 1 to 2 recordings" },
        { "a flipped bit", "its checksum does not match" },
        { "cut in a chunk", "only 3 bytes follow: the recording is cut short or damaged" },
        { "no end", "no end chunk: the recording was cut off after 120 frames (the run did not end cleanly)" },
        { "a wrong setup", "setup: field 'seed': expected a whole number" },
        { "a wrong frame", "frame 0: flags 0x85: expected only the bits 0x1f" },
        { "a chunk missing", "frames chunk: starts at frame 0, expected frame 120: a chunk is missing or repeated" },
    };

    private byte[] Damage(string damage)
    {
        var good = GoodRecording();
        var chunks = Chunks(good);
        // A run that ended cleanly has its end chunk last, so cutting at its offset leaves all the
        // frames but no ending.
        var end = chunks.Last();
        // The version is little-endian, so the bytes 9, 0 read as 9. The flipped bit lies 11 bytes
        // into the frames payload, past the 9-byte head, and the checksum stays as it was. For "a
        // chunk missing" the frames are appended a second time: frame 0 turns up where frame 120
        // is due.
        return damage switch
        {
            "text" => Encoding.UTF8.GetBytes("this is a shopping list, not a recording\n"),
            "empty" => Array.Empty<byte>(),
            "newer version" => [.. good.AsSpan(0, 8), 9, 0, .. good.AsSpan(10)],
            "a flipped bit" => FlipBit(good, chunks.First(c => c.Kind == 'F').Offset + 20),
            "cut in a chunk" => good.AsSpan(0, end.Offset + 9 + 3).ToArray(),
            "no end" => good.AsSpan(0, end.Offset).ToArray(),
            "a wrong setup" => Rewritten(good, 'S', p => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(p), "\"seed\":-?[0-9]+", "\"seed\":\"eleven\""))),
            "a wrong frame" => Rewritten(good, 'F', p =>
            {
                // The recorded flags are 0x05, so the added top bit gives the 0x85 of the expected
                // message, outside the mask 0x1f.
                p[1] |= 0x80; // the first frame's flags, after the chunk's first frame number (0: one byte)
                return p;
            }),
            "a chunk missing" => [.. good.AsSpan(0, end.Offset), .. good.AsSpan(chunks.First(c => c.Kind == 'F').Offset)],
            _ => throw new ArgumentException(damage),
        };
    }

    private static byte[] FlipBit(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Flips a single bit in the copy; the caller's array stays as it was.
        copy[at] ^= 0x10;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line_saying_where_and_what(string damage, string expected)
    {
        var file = Path.Combine(_dir, "damaged.obrec");
        File.WriteAllBytes(file, Damage(damage));
        var replayDir = Path.Combine(_dir, "replay");

        var (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayDir);

        Assert.Equal(1, code);
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // test.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"orebound: cannot replay {file}, offset ", line, StringComparison.Ordinal);
        Assert.True(line.Contains(expected, StringComparison.Ordinal), line);
        Assert.Equal("", output);
        // The folder was named on the command line but not created beforehand, so its absence
        // shows that the refusal came before any setup of the game's data.
        Assert.False(Directory.Exists(replayDir), "nothing is written for a recording that is refused");
    }

    [Fact]
    public void A_recording_that_is_not_there_is_refused_the_same_way()
    {
        var file = Path.Combine(_dir, "nowhere.obrec");
        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless");
        Assert.Equal(1, code);
        // With no file to read there is no offset to name, so the message differs from that of a
        // damaged one while the exit code is still 1.
        Assert.StartsWith($"orebound: cannot replay {file}: the recording cannot be read: ", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
