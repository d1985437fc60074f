using System.Security.Cryptography;
using Orebound.Testing;
using Orebound.Testing.Fuzzing;
using Xunit;

namespace Orebound.Desktop.Tests.Startup;

/// <summary>
/// A data folder with a real save where some of the game's files are something else: links (to a file outside, to
/// a folder, to a pipe, to nothing yet), hard links, pipes, folders, empty, huge or random files. The property: the
/// game starts or exits with a documented code and a message, never waits for ever, never writes outside the data
/// folder (what the links lead to stays byte for byte), and never loses the save it finds there.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class PlantedFilesFuzzTests : IDisposable
{
    private const int QuickCases = 200;

    // The game's files and the temporary files of killed writes, as they lie in the data folder.
    private static readonly string[] Names =
    {
        "save.data", "prefs.json", "prefs.last-good.json", "analytics.jsonl", "orebound.log", "orebound.prev.log", "orebound.lock",
        "save.data.bad", "prefs.json.bad", "screenshots", "save.data." + new string('a', 32) + ".tmp", "prefs.json." + new string('b', 32) + ".tmp",
    };

    private static readonly string[] Kinds = [.. PlantedFile.Kinds, "empty", "huge", "random bytes"];

    private readonly ProgramRun _run = new();
    private readonly string _template;

    public PlantedFilesFuzzTests()
    {
        _template = Path.Combine(_run.Root, "template");
        var (code, _, err) = ProgramRun.Run("--headless", "--frames", "30", "--seed", "1", "--data-dir", _template);
        Assert.True(code == 0, err);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Whatever_is_planted_among_the_games_files_the_game_never_writes_through_it_waits_on_it_or_loses_the_save()
    {
        FuzzRun.Cases("planted files", QuickCases, (n, random) =>
        {
            var place = Path.Combine(_run.Root, $"case{n}");
            var data = Path.Combine(place, "data");
            using var planted = new PlantedFile();
            try
            {
                CopyFolder(_template, data);
                var plan = Plant(data, planted, random);
                var outside = planted.Snapshot();
                var save = Fingerprint(Path.Combine(data, "save.data"));

                // Now and then recorded, so the recording's look at the folder's files meets what was planted too.
                string[] record = random.Next(4) == 0 ? ["--record", Path.Combine(place, "run.obrec")] : [];
                var (code, _, err) = ProgramRun.Run(["--headless", "--frames", "2", "--seed", "1", "--data-dir", data, .. record]);

                // A recording refuses a file of the folder it cannot keep (one past the bound): exit 2.
                Assert.True(code is 0 or 4 || (code == 2 && record.Length > 0 && err.Contains("cannot be kept in a recording", StringComparison.Ordinal)), $"exit {code} with {plan}\n{err}");
                Assert.False(err.Contains("   at ", StringComparison.Ordinal), $"a stack trace with {plan}\n{err}");
                if (code != 0)
                {
                    Assert.True(err.Split('\n').Any(l => l.StartsWith("orebound: ", StringComparison.Ordinal)), $"no message with {plan}: {err}");
                }
                Assert.True(outside == planted.Snapshot(), $"written outside the data folder with {plan}");
                // Nothing beside the data folder but the recording asked for (gone again if the run never began).
                var beside = Directory.EnumerateFileSystemEntries(place).Select(Path.GetFileName).Where(f => f != "data").ToList();
                Assert.True(beside.Count == 0 || (record.Length > 0 && beside is ["run.obrec"]), $"{string.Join(", ", beside)} written beside the data folder with {plan}");
                if (save != null)
                {
                    var kept = new[] { "save.data", "save.data.bad" }.Select(f => Fingerprint(Path.Combine(data, f)));
                    Assert.True(kept.Contains(save), $"the save is lost with {plan}");
                }
            }
            finally
            {
                Directory.Delete(place, recursive: true);
            }
        });
    }

    // One to four of the game's names, each made something else; says what was done.
    private static string Plant(string data, PlantedFile planted, Random random)
    {
        var done = new List<string>();
        foreach (var name in Names.OrderBy(_ => random.Next()).Take(1 + random.Next(4)))
        {
            var path = Path.Combine(data, name);
            var kind = Mutations.Pick(Kinds, random);
            Remove(path);
            switch (kind)
            {
                case "empty":
                    File.WriteAllBytes(path, Array.Empty<byte>());
                    break;
                case "huge":
                    using (var stream = File.Create(path))
                    {
                        stream.SetLength(Orebound.Engine.Persistence.DataDirectory.MostReadBytes + 1 + random.Next(1000)); // sparse
                    }
                    break;
                case "random bytes":
                    var bytes = new byte[random.Next(1, 300)];
                    random.NextBytes(bytes);
                    File.WriteAllBytes(path, bytes);
                    break;
                default:
                    planted.Plant(kind, path);
                    break;
            }
            done.Add($"{name} as {kind}");
        }
        return string.Join(", ", done);
    }

    private static void Remove(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            Directory.Delete(path, recursive: true);
        }
        else if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            File.Delete(path);
        }
    }

    // The bytes of a plain file there (not a link, a folder or a pipe), hashed; null for anything else.
    private static string? Fingerprint(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || (info.Length == 0 && IsPipe(path)))
        {
            return null;
        }
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    // A pipe reports no length, and reading one would wait for a writer: asked of the system instead.
    private static bool IsPipe(string path)
    {
        using var test = System.Diagnostics.Process.Start("test", new[] { "-p", path });
        test.WaitForExit();
        return test.ExitCode == 0;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
