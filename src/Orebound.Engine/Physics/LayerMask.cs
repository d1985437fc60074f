/*
 * Holds a set of layers in one int, with equality and hashing taken from its bits; it converts
 * implicitly to int.
 */
namespace Orebound.Engine.Physics;

/// <summary>A set of physics layers (0 to 31) as bits: layer n is in the mask when bit n is set.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static LayerMask Nothing => new(0);
    public static LayerMask Everything => new(-1);

    public static LayerMask Of(int layer) => new(1 << layer);

    /// <summary>
    /// The range check comes first because C# shifts an int by the low five bits only, so layer 32
    /// would test bit 0. Layer 31 is the sign bit, hence != 0 rather than &gt; 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask x, LayerMask y) => x.Equals(y);
    public static bool operator !=(LayerMask x, LayerMask y) => !x.Equals(y);

    public override readonly string ToString() => $"LayerMask(0x{Value:x8})";
}
