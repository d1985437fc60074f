using System.Globalization;
using System.Text.Json;
using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Demo;

/// <summary>
/// Reports the app's notifications in the log, and at quit writes what the stick, the walker and the advertisement
/// went through to a JSON file, so a test driving the real window can check that its input arrived.
/// </summary>
internal sealed class DemoReporter : Component
{
    public DemoStick? Stick;
    public DemoWalker? Walker;
    public DemoAdvertiser? Advertiser;

    /// <summary>The spark emitter: its place on the screen goes into the state, to look for the sparks in a screenshot.</summary>
    public Transform? Sparks;

    /// <summary>Where the state goes at quit; empty for nowhere.</summary>
    public string StateFile = "";

    public int Pauses { get; private set; }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Pauses++;
        }
        World.Log.Info(paused ? "Demo paused" : "Demo resumed");
    }

    protected override void OnApplicationQuit()
    {
        World.Log.Info("Demo quit");
        if (string.IsNullOrEmpty(StateFile))
        {
            return;
        }
        var position = Walker?.Transform.Position ?? default;
        var state = new Dictionary<string, object?>
        {
            ["downs"] = Stick?.Downs ?? 0,
            ["drags"] = Stick?.Drags ?? 0,
            ["ups"] = Stick?.Ups ?? 0,
            ["lastDown"] = Pair(Stick?.LastDown.X, Stick?.LastDown.Y),
            ["lastDrag"] = Pair(Stick?.LastDrag.X, Stick?.LastDrag.Y),
            ["lastUp"] = Pair(Stick?.LastUp.X, Stick?.LastUp.Y),
            ["maxInput"] = Stick?.MaxInput ?? 0f,
            ["walkerPosition"] = new[] { position.X, position.Y, position.Z },
            ["walkerTravelled"] = Walker?.Travelled ?? 0f,
            ["sparksOnScreen"] = SparksOnScreen(),
            ["adsShown"] = Advertiser?.Shown ?? 0,
            ["adsClosed"] = Advertiser?.Closed ?? 0,
            ["rewards"] = Advertiser?.Rewards ?? 0,
            ["pauses"] = Pauses,
            ["frames"] = Time.FrameCount,
        };
        try
        {
            File.WriteAllText(StateFile, JsonSerializer.Serialize(state));
            World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Demo state written: {StateFile}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Demo state not written: {StateFile}: {e.Message}");
        }
    }

    private float[] SparksOnScreen()
    {
        var camera = Camera.Main;
        if (camera == null || Sparks == null)
        {
            return [];
        }
        var p = camera.WorldToScreenPoint(Sparks.Position);
        return [p.X, p.Y];
    }

    private static float[] Pair(float? x, float? y) => [x ?? 0f, y ?? 0f];
}
