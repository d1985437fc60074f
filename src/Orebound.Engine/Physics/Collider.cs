namespace Orebound.Engine.Physics;

/// <summary>A collision shape on a scene object: solid, or a trigger volume that reports what enters and leaves.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entering and leaving bodies instead of blocking them.</summary>
    public bool IsTrigger;
}
