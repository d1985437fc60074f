using Game.ItemSystem;
using Orebound.Engine;

namespace Game.MineableSystem;

/// <summary>One block kind: hit points per stage, per-stage placement, its drop table and its hit-effect pool.</summary>
public sealed class MineableConfig : SharedAsset
{
    /// <summary>Capacity of a bomb's blast buffer.</summary>
    public int collidersCount = 50;

    public SettingsPerStage Settings = new();

    /// <summary>Hit points of every stage; at least 1.</summary>
    public int HPPerStage = 1;

    public List<DropSection> DropList = new();

    public MineableEffectPool? Effects;
}
