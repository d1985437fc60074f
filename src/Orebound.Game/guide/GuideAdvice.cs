using Game.ItemSystem;
using Orebound.Engine;

namespace Game.GuideSystem;

/// <summary>What the guide tells the player to do now.</summary>
public enum GuideMode
{
    /// <summary>Nothing: the level lists no goal that is still to be done.</summary>
    None,

    /// <summary>Mine: the bag has room and nothing carried can be spent yet; the pointer shows the rock.</summary>
    Mine,

    /// <summary>Carry what the current site takes to it.</summary>
    Deliver,

    /// <summary>Buy the station's step: every cost of it is carried.</summary>
    Buy,

    /// <summary>Trade what fills the bag at the shop.</summary>
    Trade,

    /// <summary>The way out stands open.</summary>
    Exit,

    /// <summary>The bag is full of what nothing of the level takes.</summary>
    Full,
}

/// <summary>The guide's answer: which goal of the level's list, what to do about it, and the place it is about.</summary>
public readonly record struct GuideAdvice(int GoalIndex, GuideMode Mode, Transform? Place, PickableStorage? Wanted)
{
    public static readonly GuideAdvice Nothing = new(-1, GuideMode.None, null, null);
}
