using System.Runtime.CompilerServices;

namespace Orebound.Engine.Rendering;

/// <summary>
/// What a world has to draw: its enabled cameras, mesh renderers, lights and render settings. Components join when
/// enabled and leave when disabled, so the renderer never walks the scene. One registry per world.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> PerWorld = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<RenderSettings> _settings = new();
    private MeshRenderer[] _renderers = new MeshRenderer[256];
    private int _rendererCount;

    public static RenderRegistry Of(World world) => PerWorld.GetValue(world, static _ => new RenderRegistry());

    /// <summary>The registry of the running world.</summary>
    public static RenderRegistry Current => Of(World.Current);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public int RendererCount => _rendererCount;

    /// <summary>The enabled renderers; the order changes as renderers come and go.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => new(_renderers, 0, _rendererCount);

    /// <summary>The camera the game sees through: the first enabled one marked main or tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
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
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The scene-wide settings last enabled, or none (then the defaults apply).</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(DirectionalLight light) => _lights.Add(light);
    internal void Remove(DirectionalLight light) => _lights.Remove(light);
    internal void Add(RenderSettings settings) => _settings.Add(settings);
    internal void Remove(RenderSettings settings) => _settings.Remove(settings);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }
        if (_rendererCount == _renderers.Length)
        {
            Array.Resize(ref _renderers, _renderers.Length * 2);
        }
        renderer.RegistrySlot = _rendererCount;
        _renderers[_rendererCount++] = renderer;
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0 || slot >= _rendererCount || _renderers[slot] != renderer)
        {
            return;
        }
        // Swap the last one into the hole: removal stays cheap among thousands of blocks.
        var last = _renderers[--_rendererCount];
        _renderers[slot] = last;
        last.RegistrySlot = slot;
        _renderers[_rendererCount] = null!;
        renderer.RegistrySlot = -1;
    }
}
