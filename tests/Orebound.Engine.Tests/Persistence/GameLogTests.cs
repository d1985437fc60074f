/*
 * Opens GameLog on a real folder, writes a few lines and reads back the files it leaves. The tests
 * cover the handover from one run to the next, a link planted under the log's name, and text that
 * tries to break out of its line. Each log is disposed before its file is read.
 */
using Orebound.Engine.Diagnostics;
using Orebound.Engine.Persistence;
using Xunit;

namespace Orebound.Engine.Tests.Persistence;

public sealed class GameLogTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orebound-log-tests", Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_last_runs_log_is_kept_and_the_new_one_starts_empty()
    {
        using (var first = new GameLog(toConsole: false, new DataDirectory(_root)))
        {
            first.Info("first run");
        }
        // Opening a second log on the same folder plays the next run: the first log's file moves
        // to PreviousFileName before the new one starts.
        using (var second = new GameLog(toConsole: false, new DataDirectory(_root)))
        {
            second.Info("second run");
        }

        Assert.Equal("first run", File.ReadAllText(Path.Combine(_root, GameLog.PreviousFileName)).Trim());
        Assert.Equal("second run", File.ReadAllText(Path.Combine(_root, GameLog.FileName)).Trim());
    }

    [Fact]
    public void A_link_planted_as_the_log_file_is_never_written_through()
    {
        // A link to a file that does not exist yet: opening it for writing would create the file at its target.
        var target = Path.Combine(_root, "..", Path.GetFileName(_root) + "-planted");
        File.CreateSymbolicLink(Path.Combine(_root, GameLog.FileName), target);
        try
        {
            using (var log = new GameLog(toConsole: false, new DataDirectory(_root)))
            {
                log.Info("a line");
            }

            Assert.False(File.Exists(target));
            Assert.Null(new FileInfo(Path.Combine(_root, GameLog.FileName)).LinkTarget);
            Assert.Equal("a line", File.ReadAllText(Path.Combine(_root, GameLog.FileName)).Trim());
        }
        finally
        {
            File.Delete(target);
        }
    }

    [Fact]
    public void Outside_text_in_a_message_cannot_break_its_line_or_forge_another()
    {
        using (var log = new GameLog(toConsole: false, new DataDirectory(_root)))
        {
            // The line break would put "[Error]" at the start of a line, where a real error's
            // level stands, and U+202E reverses the direction of displayed text. Both must come
            // out as visible escapes, giving two lines in all; the warning's own prefix is added
            // by the log.
            log.Info("Kelvane: A/B sample x\n[Error] SAVE SYSTEM: forged\u202e (from the settings)");
            log.Warning("a name\r\nwith a break");
        }

        var lines = File.ReadAllLines(Path.Combine(_root, GameLog.FileName));
        Assert.Equal(new[]
        {
            "Kelvane: A/B sample x\\n[Error] SAVE SYSTEM: forged\\u202E (from the settings)",
            "[Warning] a name\\r\\nwith a break",
        }, lines);
    }
}
