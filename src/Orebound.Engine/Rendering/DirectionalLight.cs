using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>A light from far away, like the sun: it shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;

    private World? _registeredWorld;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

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
