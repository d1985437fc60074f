using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// Draws one primitive shape in its object's place: <see cref="Offset"/>, <see cref="Rotation"/> and
/// <see cref="Scale"/> place the shape in the object's own space, so a model is a few renderers on a few objects.
/// </summary>
public sealed class MeshRenderer : Component, IListedComponent, ITransformWatcher
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;
    public Color Color = Color.White;

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 Offset;

    /// <summary>The shape's turn in the object's own space, as Euler angles in degrees.</summary>
    public Vector3 Rotation;

    /// <summary>The shape's size relative to its size at scale 1, along the object's own axes.</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>This renderer's own material; a clone gets a copy.</summary>
    public Material Material = new();


    /// <summary>The matrix from the shape's space at scale 1 to the world (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            GetWorldPlacement(out var matrix, out _);
            return matrix;
        }
    }

    /// <summary>A sphere around the shape in world space, for the camera's visibility test.</summary>
    public BoundingSphere WorldBounds
    {
        get
        {
            GetWorldPlacement(out _, out var bounds);
            return bounds;
        }
    }

    /// <summary>The shape's matrix and bounding sphere together, reading the transform once (the renderer's per-frame path).</summary>
    public void GetWorldPlacement(out Matrix4x4 matrix, out BoundingSphere bounds)
    {
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        // Rotation, then scale each row (the axes), then the translation: the object's matrix without multiplying three.
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation);
        world.M11 *= scale.X; world.M12 *= scale.X; world.M13 *= scale.X;
        world.M21 *= scale.Y; world.M22 *= scale.Y; world.M23 *= scale.Y;
        world.M31 *= scale.Z; world.M32 *= scale.Z; world.M33 *= scale.Z;
        world.M41 = position.X; world.M42 = position.Y; world.M43 = position.Z;

        var lossy = Vector3.Abs(scale);
        var half = PrimitiveShapes.HalfExtents(Shape) * Vector3.Abs(Scale);
        var radius = half.Length() * MathF.Max(lossy.X, MathF.Max(lossy.Y, lossy.Z));
        if (Offset == Vector3.Zero && Rotation == Vector3.Zero && Scale == Vector3.One)
        {
            matrix = world;
            bounds = new BoundingSphere(position, radius);
            return;
        }
        var local = Matrix4x4.CreateScale(Scale)
            * Matrix4x4.CreateFromQuaternion(Rotations.Euler(Rotation))
            * Matrix4x4.CreateTranslation(Offset);
        matrix = local * world;
        bounds = new BoundingSphere(Vector3.Transform(Offset, world), radius);
    }

    ComponentList IListedComponent.ListIn(World world) => world.Get<RenderRegistry>().RendererList;

    // The renderer's place in its world's grid (RendererGrid), and the box it was binned with. Read at the first
    // collect after it starts running and again after its transform moved; its own Offset, Rotation and Scale are
    // taken as they are then (nothing changes them while it runs).
    private RendererGrid? _grid;
    internal int GridCell = -1;
    internal int GridSlot = -1;
    internal int MovedSlot = -1;
    internal Vector3 PlacedMin;
    internal Vector3 PlacedMax;

    /// <summary>The box round the shape in the world, from its matrix: tight for flat tiles and long walls alike.</summary>
    internal void ReadPlacement()
    {
        if ((uint)Shape >= (uint)PrimitiveShapes.Count)
        {
            PlacedMin = PlacedMax = Transform.Position;
            return;
        }
        GetWorldPlacement(out var m, out _);
        var h = PrimitiveShapes.HalfExtents(Shape);
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var half = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        PlacedMin = centre - half;
        PlacedMax = centre + half;
    }

    protected override void OnEnable()
    {
        Transform.AddWatcher(this);
        // Kept while running: a moving shape tells the grid every frame.
        _grid = World.Get<RenderRegistry>().Grid;
        _grid.Add(this);
    }

    protected override void OnDisable()
    {
        _grid?.Remove(this);
        _grid = null;
        Transform.RemoveWatcher(this);
    }

    void ITransformWatcher.WorldPoseChanged() => _grid?.Moved(this);
}
