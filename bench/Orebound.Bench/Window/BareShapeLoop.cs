using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Orebound.Bench.Window;

/// <summary>
/// What a frame of a level is measured against: a bare Raylib loop drawing the shapes the game drew in one frame
/// (the same meshes, model matrices and camera), instanced with Raylib's DrawMeshInstanced, one call per shape and
/// colour, a minimal lit shader, all opaque: no scene walk, no culling, no particles, no interface.
/// </summary>
internal sealed class BareShapeLoop : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), normalize(vec3(-0.4, 1.0, 0.3))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.4 + 0.8 * diffuse), 1.0);
        }
        """;

    private readonly GpuMesh[] _meshes = new GpuMesh[PrimitiveShapes.Count];
    private readonly Material _material;
    private readonly List<(int Shape, Color Color, Matrix4x4[] Transforms)> _groups = new();
    private Matrix4x4 _viewProjection;
    private Color _background;

    public BareShapeLoop()
    {
        for (var s = 0; s < PrimitiveShapes.Count; s++)
        {
            _meshes[s] = GpuMesh.Upload((PrimitiveShape)s);
        }
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>From now on draws the shapes <paramref name="scene"/> drew in its last frame, seen by <paramref name="camera"/>.</summary>
    public void Take(SceneRenderer scene, Camera camera)
    {
        _groups.Clear();
        Count = 0;
        var byColor = new Dictionary<(int, Color), List<Matrix4x4>>();
        for (var s = 0; s < PrimitiveShapes.Count; s++)
        {
            foreach (var seeThrough in new[] { false, true })
            {
                foreach (var instance in scene.Drawn((PrimitiveShape)s, seeThrough))
                {
                    var c = instance.Color;
                    var color = new Color((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)255);
                    if (!byColor.TryGetValue((s, color), out var list))
                    {
                        byColor[(s, color)] = list = new List<Matrix4x4>();
                    }
                    list.Add(Matrix4x4.Transpose(instance.Model));
                    Count++;
                }
            }
        }
        foreach (var ((shape, color), list) in byColor)
        {
            _groups.Add((shape, color, list.ToArray()));
        }
        // Raylib's matrices are column-vector ones: the transpose of the game's.
        _viewProjection = Matrix4x4.Transpose(camera.ViewProjectionMatrix);
        _background = SceneRenderer.ToRaylib(camera.BackgroundColor);
    }

    /// <summary>Shapes drawn per frame.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls per frame (one per shape and colour).</summary>
    public int Calls => _groups.Count;

    public void Draw()
    {
        Raylib.ClearBackground(_background);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_viewProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        foreach (var (shape, color, transforms) in _groups)
        {
            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }
            Raylib.DrawMeshInstanced(_meshes[shape].Mesh, _material, transforms, transforms.Length);
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            mesh.Dispose();
        }
        Raylib.UnloadMaterial(_material);
    }
}
