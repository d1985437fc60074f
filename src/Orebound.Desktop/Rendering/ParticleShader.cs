using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws particles as round, soft-edged dots that always face the camera: one flat quad instanced per particle,
/// spread along the camera's right and up axes by the particle's size, in its own colour (unlit: sparks glow).
/// </summary>
internal sealed unsafe class ParticleShader : IDisposable
{
    // The quad is the plane mesh (1×1 in x and z): its x and z become the corner's offsets across the screen.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 instancePositionSize;
        in vec4 instanceColor;

        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;

        out vec2 fragCorner;
        out vec4 fragColor;

        void main()
        {
            vec2 corner = vertexPosition.xz * 2.0;
            vec3 world = instancePositionSize.xyz
                + (cameraRight * corner.x + cameraUp * corner.y) * (0.5 * instancePositionSize.w);
            fragCorner = corner;
            fragColor = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragCorner;
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            float d = length(fragCorner);
            if (d >= 1.0)
            {
                discard;
            }
            // A solid core that fades out toward the rim, brighter in the middle.
            float coverage = 1.0 - smoothstep(0.55, 1.0, d);
            vec3 rgb = mix(fragColor.rgb, vec3(1.0), 0.35 * (1.0 - smoothstep(0.0, 0.45, d)));
            finalColor = vec4(rgb, fragColor.a * coverage);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewProjection;
    private readonly int _cameraRight;
    private readonly int _cameraUp;

    public ParticleShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The particle shader did not compile; OpenGL 3.3 is needed.");
        }
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _cameraRight = Raylib.GetShaderLocation(_shader, "cameraRight");
        _cameraUp = Raylib.GetShaderLocation(_shader, "cameraUp");
        InstancePositionSizeLocation = Raylib.GetShaderLocationAttrib(_shader, "instancePositionSize");
        InstanceColorLocation = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
        if (InstancePositionSizeLocation < 0 || InstanceColorLocation < 0)
        {
            throw new InvalidOperationException("The particle shader lost its instance attributes.");
        }
    }

    public int InstancePositionSizeLocation { get; }
    public int InstanceColorLocation { get; }

    /// <summary>Makes the shader current with the view and the camera's axes in the world.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 cameraRight, Vector3 cameraUp)
    {
        Rlgl.EnableShader(_shader.Id);
        // Raylib uploads its matrices transposed from System.Numerics' layout: hand it the transpose.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector(_cameraRight, cameraRight);
        SetVector(_cameraUp, cameraUp);
    }

    public static void End() => Rlgl.DisableShader();

    private static void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
