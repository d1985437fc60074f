using System.Numerics;
using System.Runtime.InteropServices;

namespace Orebound.Desktop.Rendering;

/// <summary>What the shader gets per drawn shape. The matrix is a System.Numerics row-vector matrix, whose memory
/// layout is exactly the column-major matrix OpenGL expects for column vectors.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>x: glow ("_AO"); y, z, w unused.</summary>
    public Vector4 Params;

    public const int Size = 96;
}
