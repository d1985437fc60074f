using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>Where on its map the scripted player stands to use a thing: inside a trigger volume, or within a pick's reach of a block.</summary>
internal static class Places
{
    /// <summary>How deep into a trigger volume the miner's middle must be, in metres, to count as standing in it.</summary>
    public const float Inside = 0.1f;

    /// <summary>
    /// The point of the map nearest the middle of <paramref name="trigger"/> when standing there puts the miner
    /// in the volume; false when the map comes nowhere into it (walled in, or kept off).
    /// </summary>
    public static bool InTrigger(LevelMap map, Collider trigger, out Vector3 stand)
    {
        var bounds = trigger.Bounds;
        var reach = MathF.Max(bounds.Extents.X, bounds.Extents.Z) + 1f;
        return map.Nearest(bounds.Center, reach + bounds.Extents.Y, out stand) && IsIn(trigger, stand);
    }

    /// <summary>True when a miner standing at <paramref name="feet"/> is in <paramref name="trigger"/>.</summary>
    public static bool IsIn(Collider trigger, Vector3 feet) => Touches(trigger, feet, Inside);

    /// <summary>True when a miner of <paramref name="radius"/> standing at <paramref name="feet"/> reaches into <paramref name="trigger"/>.</summary>
    public static bool Touches(Collider trigger, Vector3 feet, float radius)
    {
        var bounds = trigger.Bounds;
        var middle = new Vector3(feet.X, Math.Clamp(feet.Y + 0.9f, bounds.Min.Y, bounds.Max.Y), feet.Z);
        var closest = trigger.ClosestPoint(middle);
        var flat = new Vector2(closest.X - middle.X, closest.Z - middle.Z);
        return flat.LengthSquared() <= radius * radius;
    }

    /// <summary>The point of the map nearest <paramref name="pivot"/> from which the pick reaches it with <paramref name="margin"/> to spare.</summary>
    public static bool InReach(LevelMap map, Vector3 pivot, float reach, float margin, out Vector3 stand)
        => map.Nearest(pivot, reach, out stand) && Vector3.Distance(stand, pivot) <= reach - margin;

    /// <summary>The distance over the ground, heights left out.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
