using Orebound.Engine.Effects;

namespace Orebound.Engine.Rendering;

/// <summary>
/// What a world has to draw: its running cameras, mesh renderers, lights, render settings and particle effects.
/// They join and leave through <see cref="IListedComponent"/>, so the renderer never walks the scene. One per world
/// (<c>world.Get&lt;RenderRegistry&gt;()</c>).
/// </summary>
public sealed class RenderRegistry : IWorldService<RenderRegistry>
{
    private RenderRegistry()
    {
    }

    static RenderRegistry IWorldService<RenderRegistry>.Create(World world) => new();

    /// <summary>Running cameras in the order they were enabled.</summary>
    public ComponentList<Camera> Cameras { get; } = new(keepOrder: true);

    public ComponentList<DirectionalLight> Lights { get; } = new(keepOrder: true);

    internal ComponentList<RenderSettings> SettingsList { get; } = new(keepOrder: true);

    /// <summary>The running renderers; the order changes as renderers come and go.</summary>
    internal ComponentList<MeshRenderer> RendererList { get; } = new(keepOrder: false, capacity: 256);

    /// <summary>The running particle effects; the order changes as effects come and go.</summary>
    public ComponentList<ParticleEffect> Effects { get; } = new(keepOrder: false, capacity: 16);

    /// <summary>The renderer's shader compile for warm-ups (see <see cref="ShaderWarmup"/>); none in a run without a window.</summary>
    public Func<Shader, bool>? ShaderCompiler { get; set; }

    /// <summary>The running renderers by where they stand, for drawing only what the camera may see.</summary>
    public RendererGrid Grid { get; } = new();

    public int RendererCount => RendererList.Count;

    public ReadOnlySpan<MeshRenderer> Renderers => RendererList.AsSpan();

    /// <summary>The camera the game sees through: the first enabled one marked main or tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras)
            {
                if (c.IsMain || c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>The light that shades the scene: the first enabled directional light, or none.</summary>
    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The scene-wide settings last enabled, or none (then the defaults apply).</summary>
    public RenderSettings? Settings => SettingsList.Count > 0 ? SettingsList[SettingsList.Count - 1] : null;
}
