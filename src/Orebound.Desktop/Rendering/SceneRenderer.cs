using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Raylib_cs;
using Color = Orebound.Engine.Color;
using Material = Orebound.Engine.Rendering.Material;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws the 3D view: every enabled mesh renderer the main camera can see, one instanced draw call per shape for the
/// opaque ones, then the see-through ones, lit by the scene's first directional light and its ambient colour; then
/// the particles of the live effects.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly int GlowProperty = Material.PropertyToID("_AO");
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    private readonly LitShader _shader = new();
    private readonly GpuMesh[] _meshes = new GpuMesh[PrimitiveShapes.Count];
    private readonly InstanceBatch[] _opaque = new InstanceBatch[PrimitiveShapes.Count];
    private readonly InstanceBatch[] _transparent = new InstanceBatch[PrimitiveShapes.Count];
    private readonly ParticleRenderer _particles = new();
    private readonly List<MeshRenderer> _candidates = new(1024);

    public SceneRenderer()
    {
        for (var i = 0; i < PrimitiveShapes.Count; i++)
        {
            _meshes[i] = GpuMesh.Upload((PrimitiveShape)i);
            _opaque[i] = new InstanceBatch();
            _transparent[i] = new InstanceBatch();
        }
    }

    /// <summary>The names a level's shader warm-up list may give, as its shader assets are named.</summary>
    public const string LitShaderName = "Lit";
    public const string ParticleShaderName = "Particles";

    /// <summary>
    /// Prepares the shader named like <paramref name="shader"/>; false when this renderer has none of that name.
    /// The lit shader is compiled when the window opens; the particle shader waits for this or its first use.
    /// </summary>
    public bool WarmUp(Orebound.Engine.Rendering.Shader shader)
    {
        switch (shader.Name)
        {
            case LitShaderName:
                return true;
            case ParticleShaderName:
                _particles.Prepare();
                return true;
            default:
                return false;
        }
    }

    /// <summary>True once the particle shader is compiled.</summary>
    public bool ParticlesPrepared => _particles.IsPrepared;

    /// <summary>Shapes drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Shapes skipped in the last frame because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticleCount => _particles.DrawnCount;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The shapes of one kind drawn in the last frame, opaque or see-through.</summary>
    public ReadOnlySpan<InstanceData> Drawn(PrimitiveShape shape, bool seeThrough)
        => (seeThrough ? _transparent : _opaque)[(int)shape].Instances;

    /// <summary>Clears the screen to the camera's background and draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        var registry = world.Get<RenderRegistry>();
        var camera = registry.MainCamera ?? (registry.Cameras.Count > 0 ? registry.Cameras[0] : null);
        DrawnCount = 0;
        CulledCount = 0;
        DrawCalls = 0;
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            return;
        }
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));

        var viewProjection = camera.ViewProjectionMatrix;
        var frustum = Frustum.FromViewProjection(viewProjection);
        Collect(registry, frustum);

        var light = registry.MainLight;
        var lightDirection = light == null ? DefaultLightDirection : SafeNormalize(light.Direction, DefaultLightDirection);
        var lightColor = light == null ? new Vector3(0.9f) : ToVector3(light.Color) * MathF.Max(0f, light.Intensity);
        var ambient = ToVector3(registry.Settings?.AmbientColor ?? RenderSettings.DefaultAmbientColor);

        // Whatever 2D drawing came before must reach the screen before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.Begin(viewProjection, lightDirection, lightColor, ambient);
        for (var i = 0; i < PrimitiveShapes.Count; i++)
        {
            DrawBatch(_opaque[i], _meshes[i]);
        }
        Rlgl.DisableDepthMask();
        for (var i = 0; i < PrimitiveShapes.Count; i++)
        {
            DrawBatch(_transparent[i], _meshes[i]);
        }
        Rlgl.EnableDepthMask();
        LitShader.End();
        DrawCalls += _particles.Draw(registry.Effects, camera, viewProjection, frustum);
        Rlgl.DisableDepthTest();
    }

    private void Collect(RenderRegistry registry, in Frustum frustum)
    {
        for (var i = 0; i < PrimitiveShapes.Count; i++)
        {
            _opaque[i].Clear();
            _transparent[i].Clear();
        }
        // Only the renderers of the cells in view are looked at: a mine of thousands of blocks out of view costs
        // nothing here but its cells' box tests.
        registry.Grid.Collect(frustum, _candidates);
        CulledCount = registry.RendererCount - _candidates.Count;
        foreach (var renderer in _candidates)
        {
            renderer.GetWorldPlacement(out var matrix, out var bounds);
            if (!frustum.Intersects(bounds))
            {
                CulledCount++;
                continue;
            }
            var color = renderer.Color;
            var shape = (int)renderer.Shape;
            if ((uint)shape >= PrimitiveShapes.Count)
            {
                continue;
            }
            var batch = color.a < 0.999f ? _transparent[shape] : _opaque[shape];
            var material = renderer.Material;
            var glow = material == null || material.Floats.Count == 0 ? 0f : material.GetFloat(GlowProperty);
            batch.Add(matrix, new Vector4(color.r, color.g, color.b, color.a), glow);
            DrawnCount++;
        }
    }

    private void DrawBatch(InstanceBatch batch, GpuMesh mesh)
    {
        if (batch.Count == 0)
        {
            return;
        }
        batch.Draw(mesh, _shader);
        DrawCalls++;
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Vector3 ToVector3(Color c) => new(c.r, c.g, c.b);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return length > 1e-6f && float.IsFinite(length) ? v / length : fallback;
    }

    public void Dispose()
    {
        _particles.Dispose();
        foreach (var b in _opaque)
        {
            b.Dispose();
        }
        foreach (var b in _transparent)
        {
            b.Dispose();
        }
        foreach (var m in _meshes)
        {
            m.Dispose();
        }
        _shader.Dispose();
    }
}
