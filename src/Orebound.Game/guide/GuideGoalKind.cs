namespace Game.GuideSystem;

/// <summary>What a goal of the level asks of the player, and so when it can be acted on now.</summary>
public enum GuideGoalKind
{
    /// <summary>Finish a building: carry what its current site takes there. Its text gets {0} delivered and {1} needed.</summary>
    Build,

    /// <summary>Buy the step a station offers, once every cost of it is carried. Its text gets {0}, the step's name.</summary>
    Upgrade,

    /// <summary>Trade at a shop what fills the bag and no site takes for what a site does.</summary>
    Trade,

    /// <summary>Walk out through the level's exit once it stands open.</summary>
    Exit,
}
