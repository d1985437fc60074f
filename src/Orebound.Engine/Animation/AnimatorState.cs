namespace Orebound.Engine.Animation;

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>The clip played; none holds the pose still.</summary>
    public AnimationClip? Clip;

    /// <summary>Rate of the play head in clip seconds per second.</summary>
    public float Speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, for example the swing speed; "" for none.</summary>
    public string SpeedParameter = "";
}
