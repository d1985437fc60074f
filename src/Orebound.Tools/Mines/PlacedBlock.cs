namespace Orebound.Tools.Mines;

/// <summary>A block the generator put into cell (X, Y, Z), turned by <see cref="QuarterTurns"/> × 90 degrees about Y.</summary>
internal readonly record struct PlacedBlock(int X, int Y, int Z, BlockTemplate Block, int QuarterTurns);
