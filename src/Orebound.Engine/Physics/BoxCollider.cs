using System.Numerics;

namespace Orebound.Engine.Physics;

/// <summary>A box, turned and scaled with its transform. <see cref="Center"/> and <see cref="Size"/> are in the object's own units.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _Center;
    [SerializeField] private Vector3 _Size = Vector3.One;

    /// <summary>The box's centre relative to the object's pivot.</summary>
    public Vector3 Center
    {
        get => _Center;
        set
        {
            _Center = value;
            ShapeChanged();
        }
    }

    /// <summary>The box's full size along the object's own axes.</summary>
    public Vector3 Size
    {
        get => _Size;
        set
        {
            _Size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(_Size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(_Center), t.Rotation, half);
    }
}
