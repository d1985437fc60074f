using System.Globalization;
using System.Text.Json;
using Game.ItemSystem;
using Orebound.Engine;

namespace Orebound.Desktop.Startup;

/// <summary>
/// "--state-file FILE": when the app quits, a short JSON account of the run (the active scene, where the player is,
/// what the storages hold, how many blocks are left, the bonuses' time left, the sounds played) for scripts and the
/// window tests to read.
/// </summary>
public static class StateReport
{
    public static void Write(World world, string path)
    {
        var objects = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(objects);
        var player = objects.FirstOrDefault(o => o.CompareTag("Player") && !o.IsDestroyed);
        var blocks = objects.Count(o => !o.IsDestroyed && !o.IsDestroyPending && o.GetComponent<Game.MineableSystem.MineableEntity>() != null);

        using var stream = File.Create(path);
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
        var pile = objects.Select(o => o.GetComponent<PickableVisualizer>()).FirstOrDefault(v => v != null);
        if (pile != null)
        {
            json.WriteNumber("pile", pile._visualStorageCursor);
        }
        json.WriteString("written", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        json.WriteEndObject();
    }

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
        var audio = Orebound.Engine.Audio.AudioSystem.Of(world);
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
}
