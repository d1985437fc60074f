using System.Numerics;

namespace Orebound.Tools.Mines.Noise;

/// <summary>
/// One noise of a mine (its mask, or one resource layer) over the cells of the grid, and the threshold its value
/// must reach. A cell's value is strength × n^power, where n is the noise in [0, 1) at
/// (x × scale, y × scale × vertical multiplier, z × scale) + offset, x, y, z being the cell's indices.
/// </summary>
/// <remarks>
/// Scale sets the size of the patches: about 1 / scale cells across (0: one value for the whole grid, the noise at
/// the offset). The vertical multiplier stretches the noise in height: 0 gives every cell of a column the same
/// value, 1 makes it change as fast upwards as across, more makes thin flat bands. Power above 1 thins out the
/// high values (rarer, smaller patches), below 1 fattens them; strength scales the result. A cell passes when its
/// value is at least the threshold: threshold 0 passes every cell, threshold 1 (at strength 1) none.
/// </remarks>
internal sealed class NoiseField
{
    // The noise is kept below 1, so at strength 1 a threshold of 1 is never reached.
    private static readonly double BelowOne = Math.BitDecrement(1.0);

    private readonly PerlinNoise _noise;

    public NoiseField(PerlinNoise noise, float scale, Vector3 offset, float strength, float power, float verticalMultiplier, float threshold)
    {
        _noise = noise;
        Scale = scale;
        Offset = offset;
        Strength = strength;
        Power = power;
        VerticalMultiplier = verticalMultiplier;
        Threshold = threshold;
    }

    public float Scale { get; }
    public Vector3 Offset { get; }
    public float Strength { get; }
    public float Power { get; }
    public float VerticalMultiplier { get; }
    public float Threshold { get; }

    public double ValueAt(int x, int y, int z)
    {
        var n = _noise.At(
            x * (double)Scale + Offset.X,
            y * (double)Scale * VerticalMultiplier + Offset.Y,
            z * (double)Scale + Offset.Z);
        var unit = Math.Clamp((n + 1.0) * 0.5, 0.0, BelowOne);
        return Strength * Math.Pow(unit, Power);
    }

    public bool Passes(int x, int y, int z) => ValueAt(x, y, z) >= Threshold;
}
