using System.Globalization;
using System.Text.Json;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Persistence;

namespace Orebound.Desktop.Startup;

/// <summary>
/// "--state-file FILE": when the app quits, a short JSON account of the run (the active scene, where the player is,
/// what the storages hold, how many blocks are left) for scripts and the window tests to read.
/// </summary>
public static class StateReport
{
    /// <summary>Writes the report in one step (never half a file, never through a link planted there); false with the reason when it cannot.</summary>
    public static bool TryWrite(World world, string path, out string problem)
    {
        try
        {
            AtomicFile.Write(Path.GetFullPath(path), Report(world));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"{path}: {e.Message}";
            return false;
        }
    }

    private static byte[] Report(World world)
    {
        var objects = new List<SceneObject>();
        world.Scenes.ActiveScene.GetAllObjects(objects);
        var player = objects.FirstOrDefault(o => o.CompareTag("Player") && !o.IsDestroyed);
        var blocks = objects.Count(o => !o.IsDestroyed && !o.IsDestroyPending && o.GetComponent<Game.MineableSystem.MineableEntity>() != null);

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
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
        var pile = objects.Select(o => o.GetComponent<PickableVisualizer>()).FirstOrDefault(v => v != null);
        if (pile != null)
        {
            json.WriteNumber("pile", pile._visualStorageCursor);
        }
        json.WriteString("written", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
