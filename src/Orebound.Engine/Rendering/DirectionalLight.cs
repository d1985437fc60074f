using System.Numerics;

namespace Orebound.Engine.Rendering;

/// <summary>A light from far away, like the sun: it shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component, IListedComponent
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;


    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    ComponentList IListedComponent.ListIn(World world) => world.Get<RenderRegistry>().Lights;
}
