namespace Game.GuideSystem;

/// <summary>What ends a step of the first-steps hint.</summary>
public enum HintGoal
{
    /// <summary>The pick's first strike: the miner has walked up to the rock.</summary>
    Mine,

    /// <summary>The first item arrives at the miner.</summary>
    Collect,

    /// <summary>Carried units are handed over: to a building site, a station or a shop.</summary>
    Deliver,

    /// <summary>Shown for <see cref="HintStep.Seconds"/> of game time, then done.</summary>
    Read,
}

/// <summary>One line of the first-steps hint and what ends it.</summary>
[Serializable]
public sealed class HintStep
{
    /// <summary>The line for the keys and the mouse; "{WalkUp}" and the like name the keys the player bound.</summary>
    public string Text = "";

    /// <summary>The line while the gamepad is in use; empty: <see cref="Text"/> then too.</summary>
    public string GamepadText = "";

    public HintGoal Goal;

    /// <summary>For <see cref="HintGoal.Read"/>: how long the line stays.</summary>
    public float Seconds = 6f;
}
