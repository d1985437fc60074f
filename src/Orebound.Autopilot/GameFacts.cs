using Game.BuildingSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.UpgradeSystem;
using Orebound.Engine;

namespace Orebound.Autopilot;

/// <summary>
/// The facts the scripted player reads off the game's pieces, under names that say what they are. The game keeps
/// its historical field names (`stoneNeed`, `rates.storageStone`, `_Data.levelCursor`); this is the one file of the
/// scripted player that reads them.
/// </summary>
internal static class GameFacts
{
    /// <summary>How many units a construction site still needs before its stage is done.</summary>
    public static int StillNeeds(this StateConstruction site) => Math.Max(0, site.stoneNeed - site._Data.stoneInBuild);

    /// <summary>How many units a construction site has taken so far.</summary>
    public static int Delivered(this StateConstruction site) => site._Data.stoneInBuild;

    /// <summary>Whether a construction site still takes units (it stops once its need is met).</summary>
    public static bool IsTaking(this StateConstruction site) => site.needResourse;

    /// <summary>The building's current stage.</summary>
    public static int Stage(this ManagerStagesBuilding building) => building._Data.currentStageBuilding;

    /// <summary>The building's stages, in order.</summary>
    public static SceneObject[] Stages(this ManagerStagesBuilding building) => building.stages;

    /// <summary>The storage a shop takes from.</summary>
    public static PickableStorage? Takes(this Shop shop) => shop.rates.storageStone;

    /// <summary>The kind a shop pays with.</summary>
    public static PickableConfig? Pays(this Shop shop) => shop.rates.configGold;

    /// <summary>The step a station offers next.</summary>
    public static int Step(this ImprovementList station) => station._Data.levelCursor;

    /// <summary>The next level of an upgrade track.</summary>
    public static int Step(this UpgradeTable track) => track._Data.levelCursor;

    /// <summary>A block's current stage.</summary>
    public static int Stage(this MineableEntity block) => block._Data.currentStage;

    /// <summary>The hit points a block has left in its current stage.</summary>
    public static int StageHitPoints(this MineableEntity block) => block._Data.currentStageHP;

    /// <summary>Units the collector has accepted that are still flying in (they count against the limit already).</summary>
    public static int OnTheirWay(this PickableColectorConfig carry) => carry._Data.PickedBeforeAddind;
}
