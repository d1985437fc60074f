/*
 * Draws the blocks with one instanced call per distinct colour. The constructor does all the
 * preparation: it uploads the cube, builds the shader and material, groups the transforms and
 * fixes the camera, so Draw only sets a colour and submits each group. Construction, Draw and
 * Dispose all need the window's OpenGL context, and later moves of the engine camera are not
 * followed.
 */
using System.Numerics;
using Orebound.Desktop.Rendering;
using Orebound.Engine.Rendering;
using Raylib_cs;
using Color = Orebound.Engine.Color;
using Material = Raylib_cs.Material;

namespace Orebound.Bench.Rendering;

/// <summary>
/// Raylib's fastest ready-made way to draw the level: DrawMeshInstanced, one call per block colour, the transforms
/// computed once up front, a minimal lit shader, no visibility test. The bar the renderer's own overhead is read
/// against. Mirrored in x like <see cref="BareRaylibLoop"/>.
/// </summary>
internal sealed unsafe class BareInstancedLoop : IDisposable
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

    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly List<(Raylib_cs.Color Color, Matrix4x4[] Transforms)> _groups = new();
    private Camera3D _camera;

    public BareInstancedLoop((Vector3 Position, Color Color)[] blocks, Camera camera)
    {
        _mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // The model matrix slot holds a vertex attribute here, not a uniform, because each
        // instance brings its own matrix.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        foreach (var group in blocks.GroupBy(b => b.Color))
        {
            // System.Numerics keeps the translation in the last row and Raylib in the last column,
            // hence the transpose: a block at (2, 0.5, 3) ends with -2, 0.5, 3 in M14, M24, M34.
            // Only the centre is mirrored, so the cube's faces keep their winding.
            var transforms = group
                .Select(b => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(new Vector3(-b.Position.X, b.Position.Y, b.Position.Z))))
                .ToArray();
            _groups.Add((SceneRenderer.ToRaylib(group.Key), transforms));
        }
        var t = camera.Transform;
        // Camera3D wants a point to look at, not a direction, so the forward vector is added to
        // the position before mirroring.
        _camera = new Camera3D(Mirror(t.Position), Mirror(t.Position + t.Forward), Mirror(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(140, 178, 217, 255));
        Raylib.BeginMode3D(_camera);
        foreach (var (color, transforms) in _groups)
        {
            // Must precede the call, which passes the albedo colour to colDiffuse; all groups
            // share this one material.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMeshInstanced(_mesh, _material, transforms, transforms.Length);
        }
        Raylib.EndMode3D();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        // Also unloads the shader assigned to the material, so the shader needs no call of its
        // own.
        Raylib.UnloadMaterial(_material);
    }
}
