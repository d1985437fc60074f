using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger volume that reports what enters and leaves. It takes
/// part in physics while it is enabled on an active object; its layer is its object's <see cref="SceneObject.Layer"/>.
/// Shapes follow their transform: moving, turning or scaling the object (or a parent) is picked up by the next query.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    /// <summary>A trigger reports entering and leaving bodies instead of blocking them.</summary>
    public bool IsTrigger;

    // Physics world bookkeeping; only the world writes these.
    internal PhysicsWorld? Owner;
    internal int Slot = -1;
    internal int Sequence = -1;
    internal int Generation;
    internal WorldShape Shape;
    internal bool ShapeDirty = true;
    internal bool QueuedForSync;
    internal bool InGrid;
    internal CellRange Cells;

    /// <summary>The layer its listings in the broadphase carry (its object's, as of the last query).</summary>
    internal int FiledLayer;
    internal bool ReportsToTriggers;
    internal int MoverIndex = -1;

    /// <summary>The physics layer of the collider's object, 0 to 31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider takes part in queries, collisions and triggers.</summary>
    public bool IsInPhysics => Slot >= 0;

    /// <summary>True when trigger volumes report this collider: its object moves under its own control.</summary>
    public bool IsReportedToTriggers => ReportsToTriggers;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeTests.ClosestPoint(CurrentShape(), point);

    /// <summary>Where a ray meets this collider alone, within <paramref name="maxDistance"/>; a ray starting inside misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        direction /= length;
        if (!RayTests.Raycast(CurrentShape(), origin, direction, maxDistance, out var distance, out var normal))
        {
            return false;
        }
        hit = new RaycastHit(this, origin + direction * distance, normal, distance);
        return true;
    }

    /// <summary>
    /// True when the shape touches the box at <paramref name="center"/> with half sizes <paramref name="halfExtents"/>
    /// along its own axes, turned by <paramref name="rotation"/> (all in world space). Works whether or not the
    /// collider takes part in physics, so tools can test scene data that never runs.
    /// </summary>
    public bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
        => ShapeTests.Overlaps(CurrentShape(), WorldShape.Box(center, rotation, halfExtents));

    /// <summary>The shape placed where the transform is now.</summary>
    internal abstract WorldShape ComputeShape();

    internal WorldShape CurrentShape()
    {
        if (Slot < 0)
        {
            return ComputeShape();
        }
        if (ShapeDirty)
        {
            RefreshShape();
        }
        return Shape;
    }

    internal void RefreshShape()
    {
        Shape = ComputeShape();
        ShapeDirty = false;
    }

    /// <summary>Called by shape setters: the new size or centre is picked up by the next query.</summary>
    private protected void ShapeChanged() => Owner?.Enqueue(this);

    void ITransformWatcher.WorldPoseChanged() => Owner?.Enqueue(this);

    /// <summary>Its object went onto another layer: the broadphase files it anew before the next query.</summary>
    internal void LayerChanged() => Owner?.Enqueue(this);

    protected sealed override void OnEnable()
    {
        World.Get<PhysicsWorld>().Register(this);
        OnJoinedPhysics();
    }

    protected sealed override void OnDisable() => Owner?.Unregister(this);

    private protected virtual void OnJoinedPhysics()
    {
    }

    /// <summary>The largest absolute scale factor of a transform, for shapes that stay round when scaled.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
