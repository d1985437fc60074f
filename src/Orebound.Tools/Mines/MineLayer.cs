using Orebound.Tools.Mines.Noise;

namespace Orebound.Tools.Mines;

/// <summary>A resource layer of a mine: the block it places and the noise that says where.</summary>
internal sealed record MineLayer(BlockTemplate Block, NoiseField Noise);
