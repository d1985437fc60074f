namespace Orebound.Engine.Animation;

/// <summary>
/// A piece of motion: curves over the clip's seconds that pose transforms below an animator, and moments that call
/// an operation on the animator's own scene object. Shared between every animator whose controller plays it.
/// </summary>
public sealed class AnimationClip : SharedAsset
{
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length = 1f;

    /// <summary>True: the play head wraps to 0 at the end. False: it stops on the last frame.</summary>
    public bool Loop = true;

    public List<AnimationTrack> Tracks = new();

    public List<AnimationEvent> Events = new();
}
