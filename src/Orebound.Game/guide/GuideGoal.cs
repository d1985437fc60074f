using Game.BuildingSystem;
using Game.SaveLoadSystem;
using Game.UpgradeSystem;
using Orebound.Engine;

namespace Game.GuideSystem;

/// <summary>
/// One goal of a level as its scene data lists it: what kind it is, the place it is about and the words the
/// objective line says for it ("Build the Watchtower: {0}/{1} gold").
/// </summary>
[Serializable]
public sealed class GuideGoal
{
    public GuideGoalKind Kind;

    /// <summary>The objective line's words; a <see cref="GuideGoalKind.Build"/> goal gets {0} delivered and {1} needed, an upgrade {0} the step's name.</summary>
    public string Text = "";

    /// <summary>For <see cref="GuideGoalKind.Build"/>: the building whose current site is the place.</summary>
    public ManagerStagesBuilding? Building;

    /// <summary>For <see cref="GuideGoalKind.Upgrade"/>: the station.</summary>
    public ImprovementList? Station;

    /// <summary>For <see cref="GuideGoalKind.Trade"/>: the shop.</summary>
    public Shop? Shop;

    /// <summary>For <see cref="GuideGoalKind.Exit"/>: the way out; open while it is switched on in the level.</summary>
    public SceneLoadManager? Exit;

    /// <summary>Invoked when the goal comes up during play, not when the level starts with it already there (the gate's fanfare).</summary>
    public SceneEvent ReachedEvent = new();

    /// <summary>How many values the goal's text may use.</summary>
    public int TextArguments => Kind switch
    {
        GuideGoalKind.Build => 2,
        GuideGoalKind.Upgrade => 1,
        _ => 0,
    };
}
