using System.Text.Json;

namespace Orebound.Desktop.Tests.Window;

/// <summary>The yard fixture (tests/fixtures/yard) and what the window tests read back from a run of the real program.</summary>
internal static class Fixtures
{
    public const int Yard = 0;
    public const int AdYard = 1;
    public const int RewardYard = 2;
    public const int Quarry = 3;
    public const int Arena = 4;
    public const int EarShot = 5;

    public static string YardContent => Path.Combine(VirtualDisplay.RepositoryRoot(), "tests", "fixtures", "yard");

    /// <summary>The program's arguments for a scene of the yard over its own data folder.</summary>
    public static string[] YardArgs(int scene, string dataDir, params string[] more)
        => ["--content", YardContent, "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--ad-pacing", "0", "--ad-seconds", "3", .. more];

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ob-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static JsonElement ReadState(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return json.RootElement.Clone();
    }

    public static (float X, float Z) Player(JsonElement state)
    {
        var p = state.GetProperty("player");
        return (p[0].GetSingle(), p[2].GetSingle());
    }

    /// <summary>Where the stick's body was last put down (screen pixels, y up).</summary>
    public static (float X, float Y) JoystickBody(JsonElement state)
    {
        var p = state.GetProperty("joystick").GetProperty("body");
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    /// <summary>Waits for the window and the first frame of a new game in it; returns the window.</summary>
    public static string WaitForNewGame(VirtualDisplay display, GameProcess game, TimeSpan patience)
    {
        game.WaitForLine(l => l.StartsWith("Window open", StringComparison.Ordinal), patience);
        var window = display.WaitForWindow("Orebound", patience);
        game.WaitForLine(l => l == "NEW GAME", patience);
        Thread.Sleep(500);
        return window;
    }

    public static int IndexOf(IReadOnlyList<string> lines, string line)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i] == line)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True when the run, as it ended, paused (saving the game) and then quit.</summary>
    public static bool SavedOnClose(IReadOnlyList<string> lines)
    {
        var closing = lines.ToList().FindIndex(l => l.Contains("Window closing", StringComparison.Ordinal));
        var saving = lines.ToList().FindLastIndex(l => l == "############# SAVE SYSTEM: PROCESSING SAVING");
        return closing >= 0 && saving > closing;
    }
}
