namespace Orebound.Engine.Animation;

/// <summary>
/// A moment of a clip that calls a public parameterless operation of the components on the animator's own scene
/// object (every component that has one by that name), each time the play head passes it.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip, from 0 to its length.</summary>
    public float Time;

    /// <summary>The operation's name, for example "Action" of an event relay.</summary>
    public string Method = "";
}
