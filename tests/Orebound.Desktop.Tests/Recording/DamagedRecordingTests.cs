/*
 * Makes broken recordings and checks that the replay refuses them with the right message.
 * GoodRecording records a real run through the program, Damage turns the name of a damage into
 * altered bytes of that recording, and the main test replays them and compares the error with the
 * text that Damages pairs with the name. Chunk edits go through helpers that write a matching
 * checksum, so the reader gets past it to the fault under test. Two recordings over the size
 * limits are given straight to RecordingReader, and a missing file is tried last.
 */
using System.Text;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Input;
using Orebound.Host.Recording;
using Xunit;
using Orebound.Desktop.Tests.Startup;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>Recordings that cannot be replayed: one clear line (the file, the offset, what was expected there), exit 1, nothing written.</summary>
public sealed class DamagedRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names below do not clash
    /// between cases.
    /// </summary>
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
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
        // The 120 frames are repeated in the expected texts for the missing end and the missing
        // chunk; change them together.
        var (code, _, error) = ProgramRun.Run(Fixtures.YardArgs(Fixtures.Yard, Path.Combine(_dir, "recorded"), "--headless", "--frames", "120", "--record", file));
        Assert.True(code == 0, error);
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// Each name must have a case in Damage, and each text is a piece of the error line. Offset 19
    /// is where the setup's content begins: 8 bytes of signature, 2 of version and a 9-byte chunk
    /// header. The bad UTF-8 byte goes in 12 bytes further on, which gives 31.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "text", "offset 0: not an Orebound recording: expected it to start with \"OBRECORD\"" },
        { "empty", "offset 0: not an Orebound recording" },
        { "newer version", "offset 8: format version 9: this program replays version 1 to 3 recordings" },
        { "a flipped bit", "its checksum does not match" },
        { "cut in a chunk", "only 3 bytes follow: the recording is cut short or damaged" },
        { "no end", "no end chunk: the recording was cut off after 120 frames (the run did not end cleanly)" },
        { "a wrong setup", "setup: field 'seed': expected a whole number" },
        { "a wrong frame", "frame 0: flags 0x85: expected only the bits 0x1f" },
        { "a chunk missing", "frames chunk: starts at frame 0, expected frame 120: a chunk is missing or repeated" },
        { "a reason of two lines", "end chunk: why the run ended: expected one line of plain text (no control characters)" },
        { "a key to bind that is no key", "frame 0, input event 0: key code 999: expected a key of the keyboard" },
        { "a key to bind in a version 2 recording", "frame 0, input event 0: kind 4: expected 0 (down), 1 (drag), 2 (up) or 3 (a key)" },
        { "a key that is none of the game's", "frame 0, input event 0: key 77: expected one of the game's keys (0 to 9: Escape, the menu's keys, the gamepad's news)" },
        // Setups with a right checksum that the recorder could never have written.
        { "a negative scene", "offset 19: setup: field 'scene': expected a whole number of at least 0" },
        { "an empty content folder", "offset 19: setup: field 'content': expected the full path of a folder, or null" },
        { "a relative content folder", "offset 19: setup: field 'content': expected the full path of a folder, or null" },
        { "a data file named NUL", "offset 19: setup: field 'dataFiles', item 0: name '\\u0000': expected the plain name of a file of the data folder" },
        { "a data file of a long name", "offset 19: setup: field 'dataFiles', item 0: name 'xxxxxxxx" },
        { "a data file named ..", "offset 19: setup: field 'dataFiles', item 0: name '..': expected the plain name of a file of the data folder" },
        { "a data file in a folder", "offset 19: setup: field 'dataFiles', item 0: name 'sub/save.data': expected the plain name of a file of the data folder" },
        { "a data file a recording never keeps", "offset 19: setup: field 'dataFiles', item 0: name 'notes.tmp': expected the plain name of a file of the data folder" },
        { "a data file twice", "offset 19: setup: field 'dataFiles', item 1: name 'save.data' a second time: expected each file once" },
        { "a data file of null bytes", "offset 19: setup: field 'dataFiles', item 0: field 'bytes': expected base-64 text" },
        { "a data file of half a surrogate pair", "offset 19: setup: field 'dataFiles', item 0: field 'bytes': expected base-64 text" },
        { "a data file without a name", "offset 19: setup: field 'dataFiles', item 0: field 'name' is missing: expected the plain name of a file of the data folder" },
        { "a setup that is not UTF-8", "offset 31: setup: not UTF-8 text: expected the setup as JSON in UTF-8" },
        { "half a surrogate pair", "offset 19: setup: field 'program': expected text" },
        { "a screen of no pixels", "offset 19: setup: field 'screenWidth': expected a whole number from 1 to 65535" },
        { "a first frame of 0", "offset 19: setup: field 'firstFrame': expected a whole number from 1 to 2147483647" },
        { "negative advertisement seconds", "offset 19: setup: field 'rewardedSeconds': expected a number of at least 0" },
        { "a sample of spaces", "offset 19: setup: field 'samples', item 0: expected the name of a sample (text, no control characters, no spaces at its ends)" },
    };

    /// <summary>The recording with its setup's JSON text changed, the checksum made right again.</summary>
    private static byte[] SetupEdited(byte[] bytes, string pattern, string replacement)
        => RecordingBytes.Rewritten(bytes, 'S', p =>
        {
            var json = Encoding.UTF8.GetString(p);
            var edited = System.Text.RegularExpressions.Regex.Replace(json, pattern, replacement);
            // A pattern that no longer matches would leave a good recording, so it fails here,
            // where the cause is plain.
            Assert.NotEqual(json, edited);
            return Encoding.UTF8.GetBytes(edited);
        });

    /// <summary>
    /// Takes the place of the empty list in the good recording; the patterns rely on that run
    /// having started without data files.
    /// </summary>
    private static string WithDataFiles(string files) => $"\"dataFiles\":[{files}]";

    private byte[] Damage(string damage)
    {
        var good = GoodRecording();
        // A chunk's Offset points at its 9-byte header and its content follows. Cutting at the end
        // chunk's Offset + 9 + 3 therefore leaves just 3 bytes of content.
        var chunks = RecordingBytes.Chunks(good);
        var end = chunks.Last();
        // Spans of the good bytes are joined where the chunk order or the file's head is at fault:
        // the version is bytes 8 and 9, and the missing chunk is staged by repeating the frames
        // from the first one, so a chunk starting at 0 arrives where 120 is due. The lengths
        // before the end reasons are counted by hand: 41 bytes for the two-line one.
        return damage switch
        {
            "text" => Encoding.UTF8.GetBytes("this is a shopping list, not a recording\n"),
            "empty" => Array.Empty<byte>(),
            "newer version" => [.. good.AsSpan(0, 8), 9, 0, .. good.AsSpan(10)],
            "a flipped bit" => FlipBit(good, chunks.First(c => c.Kind == 'F').Offset + 20),
            "cut in a chunk" => good.AsSpan(0, end.Offset + 9 + 3).ToArray(),
            "no end" => good.AsSpan(0, end.Offset).ToArray(),
            "a wrong setup" => RecordingBytes.Rewritten(good, 'S', p => Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(p), "\"seed\":-?[0-9]+", "\"seed\":\"eleven\""))),
            "a wrong frame" => RecordingBytes.Rewritten(good, 'F', p =>
            {
                // The first frame's flags are 0x05, so this gives the 0x85 of the expected text;
                // the bit lies outside the allowed 0x1f.
                p[1] |= 0x80; // the first frame's flags, after the chunk's first frame number (0: one byte)
                return p;
            }),
            "a chunk missing" => [.. good.AsSpan(0, end.Offset), .. good.AsSpan(chunks.First(c => c.Kind == 'F').Offset)],
            "a reason of two lines" => [.. good.AsSpan(0, end.Offset), .. RecordingBytes.Chunk('E', [.. RecordingBytes.Varint(120), .. RecordingBytes.Varint(41), .. "window closed\n[Error] SAVE SYSTEM: forged"u8])],
            "a key to bind that is no key" => OneFrame(good, [RecordingFormat.KeyCodeEvent, .. RecordingBytes.Varint(999)]),
            "a key to bind in a version 2 recording" => [.. good.AsSpan(0, 8), 2, 0, .. OneFrame(good, [RecordingFormat.KeyCodeEvent, .. RecordingBytes.Varint((int)KeyCode.I)]).AsSpan(10)],
            "a key that is none of the game's" => OneFrame(good, [RecordingFormat.KeyEvent, 77]),
            "a negative scene" => SetupEdited(good, "\"scene\":0", "\"scene\":-1"),
            "an empty content folder" => SetupEdited(good, "\"content\":\"[^\"]*\"", "\"content\":\"\""),
            "a relative content folder" => SetupEdited(good, "\"content\":\"[^\"]*\"", "\"content\":\"tests/fixtures/yard\""),
            "a data file named NUL" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"\\u0000\",\"bytes\":\"\"}")),
            "a data file of a long name" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles($"{{\"name\":\"{new string('x', 256)}\",\"bytes\":\"\"}}")),
            "a data file named .." => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"..\",\"bytes\":\"\"}")),
            "a data file in a folder" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"sub/save.data\",\"bytes\":\"\"}")),
            "a data file a recording never keeps" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"notes.tmp\",\"bytes\":\"\"}")),
            "a data file twice" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"save.data\",\"bytes\":\"\"},{\"name\":\"save.data\",\"bytes\":\"AA==\"}")),
            "a data file of null bytes" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"save.data\",\"bytes\":null}")),
            "a data file of half a surrogate pair" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"name\":\"save.data\",\"bytes\":\"\\udc00AA==\"}")),
            "a data file without a name" => SetupEdited(good, "\"dataFiles\":\\[\\]", WithDataFiles("{\"bytes\":\"\"}")),
            "a setup that is not UTF-8" => RecordingBytes.Rewritten(good, 'S', p => [.. p.AsSpan(0, 12), 0xFF, .. p.AsSpan(12)]),
            "half a surrogate pair" => SetupEdited(good, "\"program\":\"[^\"]*\"", "\"program\":\"\\ud800\""),
            "a screen of no pixels" => SetupEdited(good, "\"screenWidth\":[0-9]+", "\"screenWidth\":0"),
            "a first frame of 0" => SetupEdited(good, "\"firstFrame\":1", "\"firstFrame\":0"),
            "negative advertisement seconds" => SetupEdited(good, "\"rewardedSeconds\":[0-9.]+", "\"rewardedSeconds\":-3"),
            "a sample of spaces" => SetupEdited(good, "\"samples\":\\[\\]", "\"samples\":[\" \"]"),
            _ => throw new ArgumentException(damage),
        };
    }

    /// <summary>The recording's setup, then one frame holding one input event of <paramref name="input"/>'s bytes, then its end.</summary>
    private static byte[] OneFrame(byte[] good, byte[] input)
    {
        // What lies before this offset, the file's head and the setup, is kept; the recorded
        // frames and the end are dropped.
        var firstFrames = RecordingBytes.Chunks(good).First(c => c.Kind == 'F').Offset;
        // The fields stand in the order the reader takes them: number of the first frame, flags,
        // step, window state, count of events, then the event itself. The flags must name just the
        // fields that follow, or the bytes would be read as something else.
        byte[] frame =
        [
            .. RecordingBytes.Varint(0),
            RecordingFormat.FrameTime | RecordingFormat.Window | RecordingFormat.Pointers,
            .. BitConverter.GetBytes(1f / 60f),
            RecordingFormat.Focused,
            .. RecordingBytes.Varint(1),
            .. input,
        ];
        // The end chunk agrees with the rest, with 1 frame and a reason of 13 bytes, so the input
        // event is the one thing left to refuse.
        return [.. good.AsSpan(0, firstFrames), .. RecordingBytes.Chunk('F', frame), .. RecordingBytes.Chunk('E', [.. RecordingBytes.Varint(1), .. RecordingBytes.Varint(13), .. "window closed"u8])];
    }

    private static byte[] FlipBit(byte[] bytes, int at)
    {
        // Works on a copy, so the caller's array stays as it was. The checksum is not redone,
        // which is what this damage needs; the caller aims 20 bytes past the chunk's start, beyond
        // its 9-byte header.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_recording_is_refused_with_one_line_saying_where_and_what(string damage, string expected)
    {
        var file = Path.Combine(_dir, "damaged.obrec");
        File.WriteAllBytes(file, Damage(damage));
        // Not created here, so if it exists after the run, the replay wrote it.
        var replayDir = Path.Combine(_dir, "replay");

        var (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayDir);

        Assert.Equal(1, code);
        // Assert.Single fails on no line as well as on two, so a stack trace or a second message
        // would be caught.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"orebound: cannot replay {file}, offset ", line, StringComparison.Ordinal);
        // Looked for anywhere in the line, because some expected texts begin with the offset,
        // which the check above has already partly matched, and others begin after it.
        Assert.True(line.Contains(expected, StringComparison.Ordinal), line);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(replayDir), "nothing is written for a recording that is refused");
    }

    /// <summary>
    /// Frames are numbered from 0, so a full recording ends with frame 9,999,999 and frame 10000000
    /// is the first too many.
    /// </summary>
    public static TheoryData<string, string> Overfull => new()
    {
        { "frames", "frame 10000000: more frames than a recording holds (at most 10,000,000)" },
        { "events", "frame 0: input events: 10,000,001: more than a recording holds (at most 10,000,000 in all)" },
    };

    [Theory]
    [MemberData(nameof(Overfull))]
    public void A_recording_of_more_frames_or_events_than_a_replay_holds_is_refused(string what, string expected)
    {
        var good = GoodRecording();
        // The setup is the first chunk; its Offset, 9 header bytes and Length mark where the good
        // bytes end below.
        var setup = RecordingBytes.Chunks(good)[0];
        // The first frame gives its step and the window's state, then quiet frames follow; or it holds Escape many times.
        byte[] frames = what == "frames"
            ? [.. RecordingBytes.Varint(0), 0x05, .. BitConverter.GetBytes(0.02f), 1, .. new byte[10_000_000]]
            : [.. RecordingBytes.Varint(0), 0x0d, .. BitConverter.GetBytes(0.02f), 1, .. RecordingBytes.Varint(10_000_001), .. Enumerable.Repeat<byte[]>([3, 0], 10_000_001).SelectMany(k => k)];
        // Must match the frames built above: the first frame plus 10,000,000 zero bytes, each a
        // frame without flags, make 10,000,001. The other recording has one frame with 10,000,001
        // events of two bytes.
        var count = what == "frames" ? 10_000_001 : 1;
        byte[] recording = [.. good.AsSpan(0, setup.Offset + 9 + setup.Length), .. RecordingBytes.Chunk('F', frames), .. RecordingBytes.Chunk('E', [.. RecordingBytes.Varint(count), 4, .. "done"u8])];

        // Read straight from memory; the name serves as a label, and no such file is written.
        var fault = Assert.Throws<Orebound.Host.Recording.RecordingException>(() => Orebound.Host.Recording.RecordingReader.Read("overfull.obrec", recording));

        Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_is_not_there_is_refused_the_same_way()
    {
        // The folder exists but this file is never made, so opening it is what fails.
        var file = Path.Combine(_dir, "nowhere.obrec");
        var (code, _, error) = ProgramRun.Run("--replay", file, "--headless");
        Assert.Equal(1, code);
        // No offset is given, as nothing was read, and the text after the prefix is not compared.
        Assert.StartsWith($"orebound: cannot replay {file}: the recording cannot be read: ", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
