/*
 * Compiles the two GLSL sources, looks up their uniforms and instance attributes, and makes the
 * program current with a view and a light. Instanced draws go between Begin and End, and
 * InstanceBatch uses the attribute locations to bind its buffer. The constructor needs an OpenGL
 * context and throws when the shader or an instance attribute is unusable. Names in the GLSL text
 * and in the lookups must stay the same.
 */
using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D view: instanced shapes, each with its own model matrix, colour and glow, shaded by one
/// directional light plus ambient light (a little brighter from above than from below).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// vertexPosition and vertexNormal are the names Raylib ties to its standard mesh slots, so
    /// GpuMesh's data reaches them without a lookup here. As an example of the normal's scaling, an
    /// axis of length 2 has a squared length of 4, so a normal component of 1 becomes 1 / 4 * 2 =
    /// 0.5, the inverse of the scale.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec4 instanceParams;

        uniform mat4 viewProjection;

        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragGlow;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Rotation times scale: dividing by the squared axis lengths keeps normals upright under uneven scale
            // (the inverse transpose of a rotated, scaled matrix) without inverting a matrix per vertex.
            mat3 axes = mat3(instanceTransform);
            vec3 squared = vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2]));
            fragNormal = axes * (vertexNormal / max(squared, vec3(1e-8)));
            fragColor = instanceColor;
            fragGlow = instanceParams.x;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Normals are normalised again because the vertex stage leaves them at other lengths.
    /// lightDirection points from the light into the scene, hence the minus, and must have unit
    /// length as it is not normalised here. The ambient factor is 1.0 facing up, 0.8 sideways and
    /// 0.6 down. Glow blends towards white: 0 leaves the lit colour, 1 gives pure white.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragGlow;

        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            lit = mix(lit, vec3(1.0), clamp(fragGlow, 0.0, 1.0));
            finalColor = vec4(lit, fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjection;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // When compiling fails Raylib can hand back its default shader, which passes as valid, so
        // the id is compared as well.
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; OpenGL 3.3 is needed.");
        }
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(_shader, "ambientColor");
        InstanceTransformLocation = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        InstanceColorLocation = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
        InstanceParamsLocation = Raylib.GetShaderLocationAttrib(_shader, "instanceParams");
        // A lookup that finds nothing gives -1, which InstanceBatch would cast to a huge unsigned
        // attribute index.
        if (InstanceTransformLocation < 0 || InstanceColorLocation < 0 || InstanceParamsLocation < 0)
        {
            throw new InvalidOperationException("The lit shader lost its instance attributes.");
        }
    }

    /// <summary>The first of the four attribute slots of the per-instance model matrix.</summary>
    public int InstanceTransformLocation { get; }
    public int InstanceColorLocation { get; }
    public int InstanceParamsLocation { get; }

    /// <summary>Makes the shader current and sets the view and the light; row-vector matrices as System.Numerics makes them.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor)
    {
        // Uniforms are set on the current program, so enabling it has to come first.
        Rlgl.EnableShader(_shader.Id);
        // Raylib uploads its matrices transposed from System.Numerics' layout: hand it the transpose.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector(_lightDirection, lightDirection);
        SetVector(_lightColor, lightColor);
        SetVector(_ambientColor, ambientColor);
    }

    public static void End() => Rlgl.DisableShader();

    /// <summary>
    /// A negative location means the program has no such uniform, and the value is skipped. The
    /// parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
