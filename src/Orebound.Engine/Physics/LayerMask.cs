namespace Orebound.Engine.Physics;

/// <summary>
/// A set of physics layers, one bit per layer (bit n = layer n). Converts to and from its bits, so scene data can
/// give a mask as a number; layer names go through the world's <see cref="PhysicsLayers"/> table.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits; public so scene data and saved records can hold a mask as a plain number.</summary>
    public int Value;

    public LayerMask(int value) => Value = value;

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>True when layer <paramref name="layer"/> is in the set; layers outside 0..31 are in no set.</summary>
    public readonly bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask of the named layers of the current world's table; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var layers = World.Current.Get<PhysicsWorld>().Layers;
        var bits = 0;
        foreach (var name in layerNames)
        {
            var layer = layers.NameToLayer(name);
            if (layer >= 0)
            {
                bits |= 1 << layer;
            }
        }
        return new LayerMask(bits);
    }

    /// <summary>The number of the named layer in the current world's table, or -1.</summary>
    public static int NameToLayer(string layerName) => World.Current.Get<PhysicsWorld>().Layers.NameToLayer(layerName);

    /// <summary>The name of a layer in the current world's table; empty for an unnamed layer.</summary>
    public static string LayerToName(int layer) => World.Current.Get<PhysicsWorld>().Layers.LayerToName(layer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int bits) => new(bits);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
