using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>
/// Draws one primitive shape in its object's place: <see cref="Offset"/>, <see cref="Rotation"/> and
/// <see cref="Scale"/> place the shape in the object's own space, so a model is a few renderers on a few objects.
/// </summary>
public sealed class MeshRenderer : Component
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

    internal int RegistrySlot = -1;
    private World? _registeredWorld;

    /// <summary>The matrix from the shape's space at scale 1 to the world (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateScale(t.LossyScale)
                * Matrix4x4.CreateFromQuaternion(t.Rotation)
                * Matrix4x4.CreateTranslation(t.Position);
            if (Offset == Vector3.Zero && Rotation == Vector3.Zero && Scale == Vector3.One)
            {
                return world;
            }
            var local = Matrix4x4.CreateScale(Scale)
                * Matrix4x4.CreateFromQuaternion(Rotations.Euler(Rotation))
                * Matrix4x4.CreateTranslation(Offset);
            return local * world;
        }
    }

    /// <summary>A sphere around the shape in world space, for the camera's visibility test.</summary>
    public BoundingSphere WorldBounds
    {
        get
        {
            var t = Transform;
            var lossy = Vector3.Abs(t.LossyScale);
            var half = PrimitiveShapes.HalfExtents(Shape) * Vector3.Abs(Scale);
            var radius = half.Length() * MathF.Max(lossy.X, MathF.Max(lossy.Y, lossy.Z));
            return new BoundingSphere(t.TransformPoint(Offset), radius);
        }
    }

    protected override void OnEnable()
    {
        _registeredWorld = World;
        RenderRegistry.Of(_registeredWorld).Add(this);
    }

    protected override void OnDisable()
    {
        if (_registeredWorld != null)
        {
            RenderRegistry.Of(_registeredWorld).Remove(this);
            _registeredWorld = null;
        }
    }
}
