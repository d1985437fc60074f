/*
 * Writes the "sides" object of the state report, with one entry per Fraction asset found in the
 * world. WriteSides fetches the main camera once and passes it to WriteMember for each working
 * member, while pooled members are just counted. Both methods write straight into the caller's
 * writer, which must be inside an open JSON object, and they close whatever they open.
 */
using System.Text.Json;
using Game.AISystem;
using Orebound.Engine;
using Orebound.Engine.Navigation;
using Orebound.Engine.Rendering;

namespace Game;

public static partial class StateReport
{
    /// <summary>
    /// Each side: how many members are in play and in the pool, and for each one in play where it stands (in the level
    /// and on the screen), its hit points, and the corners of the path it walks.
    /// </summary>
    private static void WriteSides(World world, Utf8JsonWriter json)
    {
        var camera = world.Get<RenderRegistry>().MainCamera;
        json.WriteStartObject("sides");
        foreach (var side in world.Assets.OfType<Fraction>())
        {
            // The side's name is its JSON key, and the writer does not check for duplicates, so
            // names must differ for a reader to tell sides apart.
            json.WriteStartObject(side.Name);
            json.WriteNumber("working", side.WorkingMembers.Count);
            json.WriteNumber("free", side.FreeMembers.Count);
            json.WriteStartArray("members");
            foreach (var member in side.WorkingMembers)
            {
                WriteMember(json, member, camera);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// The keys "hp", "screen" and "path" are left out, not written as null, when the member has no
    /// Alive, there is no main camera, or no agent has a path.
    /// </summary>
    private static void WriteMember(Utf8JsonWriter json, Targetable member, Orebound.Engine.Rendering.Camera? camera)
    {
        json.WriteStartObject();
        json.WriteString("name", member.Name);
        var p = member.Transform.Position;
        json.WriteStartArray("position");
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteNumberValue(p.Z);
        json.WriteEndArray();
        if (member.GetComponent<Alive>() is { } alive)
        {
            json.WriteNumber("hp", alive.CurrentHP);
        }
        if (camera != null)
        {
            var s = camera.WorldToScreenPoint(p);
            WriteVector(json, "screen", s.X, s.Y);
        }
        if (member.GetComponent<NavAgent>() is { HasPath: true } agent)
        {
            json.WriteStartArray("path");
            var path = agent.Path;
            for (var i = 0; i < path.CornerCount; i++)
            {
                var c = path.Corners[i];
                // Height is dropped here, unlike in "position": a corner at (4, 1, 9) becomes [4,
                // 9].
                json.WriteStartArray();
                json.WriteNumberValue(c.X);
                json.WriteNumberValue(c.Z);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }
}
