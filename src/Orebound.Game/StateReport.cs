using System.Text.Json;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Game;

/// <summary>
/// "--state-file FILE": when the app quits, a short JSON account of the run (the active scene, where the player is,
/// what the storages hold, how many blocks are left) for scripts and the window tests to read.
/// </summary>
public static partial class StateReport
{
    /// <summary>Writes the report in one step (never half a file, never through a link planted there); false with the reason when it cannot.</summary>
    public static bool TryWrite(World world, string path, out string problem)
    {
        try
        {
            using var stream = new MemoryStream();
            Write(world, stream);
            Orebound.Engine.Persistence.AtomicFile.Write(Path.GetFullPath(path), stream.ToArray());
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"{path}: {e.Message}";
            return false;
        }
    }

    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        Write(world, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(World world, Stream stream)
    {
        var objects = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(objects);
        var player = objects.FirstOrDefault(o => o.CompareTag("Player") && !o.IsDestroyed);
        var blocks = objects.Count(o => !o.IsDestroyed && !o.IsDestroyPending && o.GetComponent<Game.MineableSystem.MineableEntity>() != null);

        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("scene", world.Scenes.ActiveScene.BuildIndex);
        json.WriteNumber("frames", world.Time.FrameCount);
        if (player != null)
        {
            var p = player.Transform.Position;
            json.WriteStartArray("player");
            json.WriteNumberValue(p.X);
            json.WriteNumberValue(p.Y);
            json.WriteNumberValue(p.Z);
            json.WriteEndArray();
            var f = player.Transform.Forward;
            json.WriteStartArray("facing");
            json.WriteNumberValue(f.X);
            json.WriteNumberValue(f.Y);
            json.WriteNumberValue(f.Z);
            json.WriteEndArray();
        }
        json.WriteNumber("blocks", blocks);
        json.WriteStartObject("storages");
        foreach (var storage in world.Assets.OfType<PickableStorage>())
        {
            json.WriteNumber(storage.Name, storage.Amount);
        }
        json.WriteEndObject();
        var carried = world.Assets.OfType<PickableColectorConfig>().FirstOrDefault();
        if (carried != null)
        {
            json.WriteNumber("limit", carried.Limit);
        }
        WriteBonuses(json, world, objects);
        WriteStations(json, objects);
        var pile = objects.Select(o => o.GetComponent<PickableVisualizer>()).FirstOrDefault(v => v != null);
        if (pile != null)
        {
            json.WriteNumber("pile", pile._visualStorageCursor);
        }
        WriteJoystick(json);
        WriteEffects(world, json);
        WriteSides(world, json);
        json.WriteEndObject();
    }

    /// <summary>Where the stick's body was last shown (the last press), and whether it is shown now.</summary>
    // The bonuses of the level with their time left, the sounds played, and the move speed bonuses may have raised.
    private static void WriteBonuses(Utf8JsonWriter json, World world, List<SceneObject> objects)
    {
        json.WriteStartObject("bonuses");
        foreach (var bonus in objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Components.OfType<Game.BuffSystem.Bonus>()))
        {
            json.WriteStartObject(bonus.Name);
            json.WriteBoolean("running", bonus.IsRunning);
            json.WriteNumber("timeRemain", bonus._Data.timeRemain);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        var audio = world.Get<Orebound.Engine.Audio.AudioSystem>();
        json.WriteStartObject("sounds");
        json.WriteNumber("played", audio.PlayCount);
        json.WriteNumber("heard", audio.HeardCount);
        json.WriteEndObject();
        var control = world.Assets.OfType<Game.ControlSystem.ControlSystemConfig>().FirstOrDefault();
        if (control != null)
        {
            json.WriteNumber("moveSpeed", control.PlayerCurrentMoveSpeed);
        }
    }

    // Each upgrade station's step on offer and the header its panel shows (null once nothing is left).
    private static void WriteStations(Utf8JsonWriter json, List<SceneObject> objects)
    {
        json.WriteStartObject("stations");
        foreach (var station in objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Components.OfType<Game.UpgradeSystem.ImprovementList>()))
        {
            json.WriteStartObject(station.Name);
            json.WriteNumber("step", station._Data.levelCursor);
            var header = station.GetComponentInChildren<Game.UpgradeSystem.UpgradeMainUI>()?.Header;
            var shown = header is { SceneObject: { IsDestroyed: false, IsDestroyPending: false, ActiveInHierarchy: true } }
                ? header.SceneObject.GetComponent<Game.UpgradeSystem.UpgradeBlockUI>()?.TextUI?.Value
                : null;
            json.WriteString("offer", shown);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static void WriteJoystick(Utf8JsonWriter json)
    {
        var body = Game.ControlSystem.FloatingJoystick.Instanse?.joystickBody;
        if (body == null || body.IsDestroyed)
        {
            return;
        }
        json.WriteStartObject("joystick");
        json.WriteBoolean("shown", body.SceneObject.ActiveSelf);
        WriteVector(json, "body", body.Position.X, body.Position.Y);
        json.WriteEndObject();
    }

    /// <summary>The running particle effects: where the main camera sees each on the screen (pixels, lower-left origin).</summary>
    private static void WriteEffects(World world, Utf8JsonWriter json)
    {
        var camera = world.Get<RenderRegistry>().MainCamera;
        json.WriteStartArray("effects");
        foreach (var effect in world.Get<RenderRegistry>().Effects)
        {
            json.WriteStartObject();
            json.WriteString("name", effect.Name);
            json.WriteNumber("particles", effect.ParticleCount);
            if (camera != null)
            {
                var p = camera.WorldToScreenPoint(effect.Transform.Position);
                WriteVector(json, "screen", p.X, p.Y);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter json, string name, float x, float y)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(x);
        json.WriteNumberValue(y);
        json.WriteEndArray();
    }
}
