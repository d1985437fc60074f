using System.Text.Json;
using Game.GuideSystem;
using Orebound.Engine;

namespace Game;

public static partial class StateReport
{
    /// <summary>What the level's guide says and shows: the objective line's words, the place it points to, the arrow's way and whether the edge marker is up.</summary>
    private static void WriteGuide(Utf8JsonWriter json, List<SceneObject> objects)
    {
        var guide = objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<LevelGuide>()).FirstOrDefault(g => g != null);
        if (guide == null)
        {
            return;
        }
        json.WriteStartObject("guide");
        json.WriteString("objective", guide.Objective);
        json.WriteString("mode", guide.Advice.Mode.ToString());
        json.WriteString("place", guide.Place?.SceneObject.Name);
        if (guide.Place is { } place)
        {
            WriteVector(json, "placeAt", place.Position.X, place.Position.Z);
        }
        if (guide.GetComponent<GoalPointer>() is { } pointer)
        {
            json.WriteBoolean("arrow", pointer.ArrowShown);
            WriteVector(json, "arrowWay", pointer.ArrowWay.X, pointer.ArrowWay.Z);
            json.WriteBoolean("marker", pointer.MarkerShown);
        }
        json.WriteEndObject();
    }
}
