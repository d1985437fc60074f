namespace Orebound.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The bool parameter is true.</summary>
    True,

    /// <summary>The bool parameter is false.</summary>
    False,

    /// <summary>The float parameter is greater than the threshold.</summary>
    Greater,

    /// <summary>The float parameter is less than the threshold.</summary>
    Less,

    /// <summary>The trigger is set (taking the transition clears it).</summary>
    Trigger,
}

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";

    public AnimatorConditionMode Mode;

    /// <summary>For <see cref="AnimatorConditionMode.Greater"/> and <see cref="AnimatorConditionMode.Less"/>.</summary>
    public float Threshold;
}
