using System.Numerics;
using Orebound.Engine.Physics;

namespace Orebound.Autopilot;

/// <summary>
/// What the scripted player knows of the fighting around the miner, read afresh every frame: how whole it is (its hit
/// points as a share of full; 1 when it is no fighter at all), the nearest enemy fighter, the healing zone of the
/// miner's side and the friendly tower nearest the miner, where the level has them.
/// </summary>
internal readonly record struct Threats(float Health, Vector3? Enemy, Collider? Healing, Vector3? Shelter)
{
    /// <summary>Nothing fights here.</summary>
    public static Threats None => new(1f, null, null, null);
}

/// <summary>Reads the fighting around the miner from the level: its hit points, its side's enemies, the healing zones, the towers.</summary>
internal interface IThreatReader
{
    Threats Read(LevelView level, Vector3 miner);
}
