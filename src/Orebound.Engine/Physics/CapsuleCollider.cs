using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>
/// A capsule along the object's own Y axis: a cylinder of <see cref="Radius"/> capped by two half spheres,
/// <see cref="Height"/> from end to end. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _Center;
    [SerializeField] private float _Radius = 0.5f;
    [SerializeField] private float _Height = 2f;

    public Vector3 Center
    {
        get => _Center;
        set
        {
            _Center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _Radius;
        set
        {
            _Radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _Height;
        set
        {
            _Height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var radius = MathF.Abs(_Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var halfCore = MathF.Max(0f, MathF.Abs(_Height * scale.Y) * 0.5f - radius);
        var center = t.TransformPoint(_Center);
        var axis = Vector3.Transform(Vector3.UnitY, t.Rotation) * halfCore;
        return WorldShape.Round(center - axis, center + axis, radius);
    }
}
