namespace Orebound.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another, taken in the first frame in which all its conditions hold
/// and, with an exit time, the play head has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; ignored when <see cref="FromAnyState"/> is set.</summary>
    public string From = "";

    /// <summary>Leaves whatever state plays. These transitions are tried before the current state's own.</summary>
    public bool FromAnyState;

    public string To = "";

    /// <summary>All must hold. No conditions and no exit time: taken at once.</summary>
    public List<AnimatorCondition> Conditions = new();

    public bool HasExitTime;

    /// <summary>
    /// Point of the clip, in passes (0.5 is half way, 1 the end). A looping state may leave each time its play head
    /// passes this point of a pass; a state that does not loop may leave any time after it.
    /// </summary>
    public float ExitTime = 1f;

    /// <summary>Seconds over which the pose fades from the old state's to the new one's.</summary>
    public float Duration;

    /// <summary>For transitions from any state: whether the state that plays may restart itself.</summary>
    public bool CanTransitionToSelf;
}
