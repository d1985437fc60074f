using Orebound.Engine.Physics;
using Orebound.Tools.Mines.Noise;

namespace Orebound.Tools.Mines;

/// <summary>A mine's parameters, checked: what the generator fills its grid from.</summary>
internal sealed record MineSettings(
    MineGrid Grid,
    BlockTemplate MainBlock,
    NoiseField Mask,
    IReadOnlyList<MineLayer> Layers,
    LayerMask IgnoreMask,
    int Seed);
