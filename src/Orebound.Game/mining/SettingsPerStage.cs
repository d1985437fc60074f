using System.Numerics;

namespace Game.MineableSystem;

/// <summary>Per-stage placement of a block kind: where drops and the hit effect appear, and the collider's shape.</summary>
[Serializable]
public sealed class SettingsPerStage
{
    /// <summary>Offset from the block's position of the drops and effect of a blow that leaves that stage.</summary>
    public List<Vector3> SpawnYOffsetPerStage = new();

    public List<Vector3> ColliderCenter = new();

    public List<Vector3> ColliderSize = new();
}
