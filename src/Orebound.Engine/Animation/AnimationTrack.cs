namespace Orebound.Engine.Animation;

/// <summary>Which local value of a transform a track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Euler angles in degrees (applied Z, X, Y like every rotation of the game).</summary>
    LocalRotation,

    LocalScale,
}

public enum AnimatedAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// One axis of one local value of a transform over the clip's time. A transform whose value is driven on any axis
/// gets that whole value written every frame: the axes no track drives keep the pose it had when first animated.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>Names of the children from the animator's object down, joined by '/'; "" is the animator's own object.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    public AnimatedAxis Axis;

    /// <summary>The value over the clip's seconds.</summary>
    public Curve Curve = new();
}
