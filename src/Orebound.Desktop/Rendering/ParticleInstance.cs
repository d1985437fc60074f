using System.Numerics;
using System.Runtime.InteropServices;

namespace Orebound.Desktop.Rendering;

/// <summary>What the particle shader gets per particle: where it is, how big, and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleInstance
{
    /// <summary>xyz: world position; w: diameter in world units.</summary>
    public Vector4 PositionSize;

    /// <summary>(r, g, b, a), each 0 to 1.</summary>
    public Vector4 Color;

    public const int Size = 32;
}
