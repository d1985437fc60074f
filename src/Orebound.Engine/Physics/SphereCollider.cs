using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>A sphere; scaling its object scales it by the largest of the three scale factors, so it stays a sphere.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _Center;
    [SerializeField] private float _Radius = 0.5f;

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

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var center = t.TransformPoint(_Center);
        return WorldShape.Round(center, center, MathF.Abs(_Radius) * MaxAbs(t.LossyScale));
    }
}
