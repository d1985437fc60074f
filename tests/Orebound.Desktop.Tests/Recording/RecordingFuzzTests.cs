/*
 * Records three sound runs in the constructor, then damages a copy of one for each case, replays
 * it and checks exit code, messages, log and folders. Damage draws the kind of harm and returns
 * the bytes with a description that goes into the failure messages; the helpers below it use
 * RecordingBytes to keep lengths and checksums right where the harm should reach deeper. The cases
 * share one file and one replay folder, so each overwrites the first and deletes the second. The
 * player's files and the content are compared once, after the last case.
 */
using System.Text;
using Orebound.Desktop.Tests.Startup;
using Orebound.Desktop.Tests.Window;
using Orebound.Engine.Diagnostics;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Desktop.Tests.Recording;

/// <summary>
/// Damaged recordings, from real ones a short headless run made: bytes flipped, cut or inserted anywhere; a chunk
/// damaged with its checksum made right again; the setup's JSON damaged, or a field of it set to a value the
/// recorder never writes (a data file named "..", a folder, a control character); chunks dropped, doubled or
/// swapped. The property: the replay ends with a documented code (0, 1 or 4) and messages that read as they are
/// (one line each, no control characters, never a stack trace), within the case's 20 s, and writes nothing outside
/// its own data folder.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class RecordingFuzzTests : IDisposable
{
    private const int QuickCases = 300;

    private static readonly string[] OddNames =
    {
        "..", ".", "../escaped", "../../escaped", "/tmp/escaped", "sub/save.data", "sub\\\\save.data", "\\u0000", "save\\u0000.data",
        "save.data\\n", "\\u202esave.data", "\\ud800", "notes.tmp", "orebound.log", "orebound.prev.log", "run.obrec", "",
        " save.data", new string('x', 129), new string('x', 128), string.Concat(Enumerable.Repeat("\\u00e9", 65)),
        "save.data", "prefs.json", "analytics.jsonl", "save.data.bad", "CON", "notes.txt",
    };

    /// <summary>
    /// Unlike the names above these hold the real characters, because a reason is stored as plain
    /// UTF-8 behind its length and not as JSON. The second one carries a line break and then text
    /// shaped like a line of the log, which the test looks for there.
    /// </summary>
    private static readonly string[] OddReasons =
    {
        "", "window closed\n[Error] SAVE SYSTEM: forged", "\u001b[31mred", "\u202eesolc", "\r", new string('x', 5000), "\u00e9t\u00e9",
    };

    /// <summary>
    /// Each is the text of a whole JSON value, put in place of a field's own: wrong types, the
    /// edges of int and long, a number beyond double's range, half a surrogate pair, bytes that are
    /// not Base64.
    /// </summary>
    private static readonly string[] OddValues =
    {
        "-1", "0", "1", "99", "2147483647", "-2147483648", "9223372036854775807", "1e309", "1.5", "-0", "null", "true",
        "\"\"", "\"x\"", "\"/\"", "\"/proc\"", "\"relative/content\"", "\"\\u0000\"", "\"\\ud800\"", "[]", "{}", "[\"\"]", "[\" x\"]",
        "[\"a\\nb\"]", "[{}]", "[{\"name\":\"save.data\"}]", "[{\"name\":\"save.data\",\"bytes\":\"!!\"}]",
    };

    /// <summary>
    /// Spelled as in the setup's JSON. Each name must occur there, since WithField looks for it and
    /// cuts the text at the place it finds.
    /// </summary>
    private static readonly string[] SetupFields =
    {
        "program", "seed", "content", "contentFingerprint", "scene", "platform", "watched", "screenWidth", "screenHeight",
        "firstFrame", "adsAvailable", "interstitialPacingSeconds", "interstitialSeconds", "rewardedSeconds", "samples", "dataFiles",
    };

    /// <summary>
    /// Its Root holds everything this class writes: the recordings, the player's folder and the
    /// cases.
    /// </summary>
    private readonly ProgramRun _run = new();
    private readonly byte[][] _seeds;
    /// <summary>
    /// The data folder the second recording was continued from; no replay may change its files.
    /// </summary>
    private readonly string _player;

    public RecordingFuzzTests()
    {
        // A new game of the yard, and the first level played by the autopilot on from a save (its pointers, its data files).
        var yard = Path.Combine(_run.Root, "yard.obrec");
        Record(Fixtures.YardArgs(Fixtures.Yard, Path.Combine(_run.Root, "yard data"), "--headless", "--frames", "60", "--record", yard));
        _player = Path.Combine(_run.Root, "player");
        // Not recorded. It only leaves a save behind, so that the next run continues a game and
        // its recording carries data files.
        Record("--data-dir", _player, "--headless", "--frames", "30", "--seed", "1");
        var level = Path.Combine(_run.Root, "level.obrec");
        Record("--data-dir", _player, "--headless", "--frames", "90", "--autopilot", "--seed", "2", "--record", level);
        // And the quarry played with the gamepad, a key bound on the Controls page on the way (keys to bind, the
        // gamepad's finger, the menu's keys and its news among the events).
        var gamepad = Path.Combine(_run.Root, "gamepad.obrec");
        var pad = new Orebound.Host.Gamepad.ScriptedGamepad();
        using (var run = YardRun.Record(gamepad, Fixtures.Quarry, seed: 3, gamepad: pad))
        {
            ReplayTests.GamepadSession(pad, run.Pointers, 5);
            run.Frames(520);
            // The recording has to be closed before its bytes are read below, or its end could be
            // missing from the seed.
            run.Close();
        }
        _seeds = new[] { File.ReadAllBytes(yard), File.ReadAllBytes(level), File.ReadAllBytes(gamepad) };
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A seed that could not be made fails here, with the program's own error as the message, and
    /// not later as a puzzling case.
    /// </summary>
    private static void Record(params string[] args)
    {
        var (code, _, error) = ProgramRun.Run(args);
        Assert.True(code == 0, error);
    }

    [Fact]
    public void Damaged_recordings_end_with_a_documented_code_and_readable_messages_and_write_only_their_own_folder()
    {
        var cases = Path.Combine(_run.Root, "cases");
        var file = Path.Combine(_run.Root, "case.obrec");
        var player = Snapshot(_player);
        var content = Orebound.Host.Recording.ContentFingerprint.Of(ProgramRun.RepositoryContent);
        var yard = Orebound.Host.Recording.ContentFingerprint.Of(Fixtures.YardContent);

        FuzzRun.Cases("recording", QuickCases, (n, random) =>
        {
            // Every choice is drawn from the random handed in, so the same random gives the same
            // damage again.
            var (what, bytes) = Damage(Mutations.Pick(_seeds, random), random);
            File.WriteAllBytes(file, bytes);
            var replayDir = Path.Combine(cases, "replay");

            var (code, output, error) = ProgramRun.Run("--replay", file, "--headless", "--data-dir", replayDir);

            var shown = $"{what}\n{error}";
            // Code 0 is allowed because some damage changes nothing: a chunk swapped with itself
            // gives back the same bytes.
            Assert.True(code is 0 or 1 or 4, $"exit {code} for {shown}");
            // .NET begins each line of a printed stack trace with these spaces and "at".
            Assert.False((output + error).Contains("   at ", StringComparison.Ordinal), $"a stack trace for {shown}");
            Assert.True(code == 0 || error.StartsWith("orebound: ", StringComparison.Ordinal), $"no message for {shown}");
            foreach (var line in (output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Escape gives a line back unchanged only when nothing in it needs escaping; the
                // limit is the largest int so that a long line is not cut and taken for a bad one.
                Assert.True(Printable.Escape(line, int.MaxValue) == line, $"a line that does not read as it is: {shown}\n{output}");
            }
            var log = Path.Combine(replayDir, "orebound.log");
            Assert.False(File.Exists(log) && File.ReadAllLines(log).Any(l => l.StartsWith("[Error] SAVE SYSTEM: forged", StringComparison.Ordinal)), $"a line of the recording's own in the log for {shown}");
            // Nothing beside the replay's own folder, and nothing in it but files at its top.
            var written = Directory.Exists(cases) ? Directory.GetFileSystemEntries(cases) : Array.Empty<string>();
            // The folder of cases is missing when a replay was refused before it laid out its
            // files, which counts as nothing written.
            Assert.True(written.All(e => e == replayDir), $"written beside the replay's folder: {string.Join(", ", written)} for {shown}");
            if (Directory.Exists(replayDir))
            {
                Assert.True(Directory.GetDirectories(replayDir).Length == 0, $"a folder inside the replay's folder for {shown}");
                // Left there, the folder could hold a game, and the next replay would refuse it
                // with code 2, which is not among the codes allowed here.
                Directory.Delete(replayDir, recursive: true);
            }
        });

        Assert.Equal(player, Snapshot(_player));
        Assert.Equal(content, Orebound.Host.Recording.ContentFingerprint.Of(ProgramRun.RepositoryContent));
        Assert.Equal(yard, Orebound.Host.Recording.ContentFingerprint.Of(Fixtures.YardContent));
    }

    /// <summary>
    /// Logs are left out. The bytes become Base64 text so that two snapshots compare by content.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder)
        => Directory.GetFiles(folder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    // One kind of damage, named for the failure message.
    private static (string What, byte[] Bytes) Damage(byte[] seed, Random random)
    {
        var chunks = RecordingBytes.Chunks(seed);
        // Ten equal draws: two each for loose bytes, a repaired chunk, damaged JSON and an odd
        // field, one shared by the end's reason and a data file, one for the order of the chunks.
        switch (random.Next(10))
        {
            case < 2:
                // Nothing is repaired, so a changed payload no longer matches its checksum.
                return ("bytes anywhere", Mutations.Bytes(seed, random));
            case < 4:
                var index = random.Next(chunks.Count);
                // With length and checksum right again the damage gets past them, to the decoding
                // of the payload itself.
                return ($"chunk {index} ({chunks[index].Kind}) with its checksum made right", RecordingBytes.Rewritten(seed, index, p => Mutations.Bytes(p, random)));
            case < 6:
                var json = "";
                // The lambda also keeps the damaged text in json. Rewritten calls it before it
                // returns, so the description on the next line already has it.
                var damaged = RecordingBytes.Rewritten(seed, 'S', p => Encoding.UTF8.GetBytes(json = Mutations.Json(Encoding.UTF8.GetString(p), random)));
                return ($"setup {Printable.Escape(json, 400)}", damaged);
            case < 8:
                var field = Mutations.Pick(SetupFields, random);
                var value = Mutations.Pick(OddValues, random);
                return ($"setup field '{field}': {value}", RecordingBytes.Rewritten(seed, 'S', p => Encoding.UTF8.GetBytes(WithField(Encoding.UTF8.GetString(p), field, value))));
            // When the coin falls the other way, the draw goes on to the plain case 8 below.
            case 8 when random.Next(2) == 0:
                var reason = Mutations.Pick(OddReasons, random);
                // Counted from the sound seed, so that the new end agrees with the frames before
                // it and only its reason is odd.
                var frames = Orebound.Host.Recording.RecordingReader.Read("seed", seed).Frames.Length;
                return ($"the end's reason '{Printable.Escape(reason, 60)}'", [.. seed.AsSpan(0, chunks[^1].Offset), .. RecordingBytes.Chunk('E', [.. RecordingBytes.Varint(frames), .. RecordingBytes.Varint(Encoding.UTF8.GetByteCount(reason)), .. Encoding.UTF8.GetBytes(reason)])]);
            case 8:
                var name = Mutations.Pick(OddNames, random);
                var bytes = random.Next(3) == 0 ? "null" : $"\"{Convert.ToBase64String(Encoding.UTF8.GetBytes("planted"))}\"";
                var file = $"{{\"name\":\"{name}\",\"bytes\":{bytes}}}";
                return ($"a data file {file}", RecordingBytes.Rewritten(seed, 'S', p => Encoding.UTF8.GetBytes(WithDataFile(Encoding.UTF8.GetString(p), file))));
            default:
                return Reordered(seed, chunks, random);
        }
    }

    // The field's value replaced, as the recorder writes the setup: compact, each field once.
    private static string WithField(string setup, string field, string value)
    {
        // Quotes and colon belong to the key, so looking for "content" does not stop at
        // "contentFingerprint".
        var key = $"\"{field}\":";
        var start = setup.IndexOf(key, StringComparison.Ordinal) + key.Length;
        var tokens = JsonTokens.Of(setup);
        // The first token at or after the colon begins the old value, and EndOfValue finds where
        // all of it ends, lists and objects included. Setting seed to null turns
        // {"seed":5,"scene":2} into {"seed":null,"scene":2}.
        var at = tokens.FindIndex(t => t.Start >= start);
        return string.Concat(setup.AsSpan(0, start), value, setup.AsSpan(JsonTokens.EndOfValue(tokens, at)));
    }

    private static string WithDataFile(string setup, string file)
    {
        const string key = "\"dataFiles\":[";
        var at = setup.IndexOf(key, StringComparison.Ordinal) + key.Length;
        // The new file goes in front of those already listed, and a comma is needed only if there
        // are any: [] becomes [file], [a] becomes [file,a].
        var empty = setup[at] == ']';
        return string.Concat(setup.AsSpan(0, at), file, empty ? "" : ",", setup.AsSpan(at));
    }

    private static (string, byte[]) Reordered(byte[] seed, List<(int Offset, char Kind, int Length)> chunks, Random random)
    {
        // Each part keeps its head, so all checksums stay right and only the order or number of
        // chunks is wrong.
        var parts = chunks.Select(c => seed.AsSpan(c.Offset, RecordingBytes.Head + c.Length).ToArray()).ToList();
        var i = random.Next(parts.Count);
        var j = random.Next(parts.Count);
        string what;
        switch (random.Next(3))
        {
            case 0:
                parts.RemoveAt(i);
                what = $"chunk {i} dropped";
                break;
            case 1:
                parts.Insert(i, parts[i]);
                what = $"chunk {i} twice";
                break;
            default:
                (parts[i], parts[j]) = (parts[j], parts[i]);
                what = $"chunks {i} and {j} swapped";
                break;
        }
        return (what, [.. seed.AsSpan(0, RecordingBytes.Preamble), .. parts.SelectMany(p => p)]);
    }
}
