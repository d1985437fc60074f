namespace Orebound.Tools.Mines.Noise;

/// <summary>
/// Integer mixing (SplitMix64's finaliser) for everything random in a generated mine. Written out here rather than
/// taken from System.Random so that a seed gives the same mine on every machine and every .NET version.
/// </summary>
internal static class StableHash
{
    public static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>One value for a seed and a cell; neighbouring cells get unrelated values.</summary>
    public static ulong OfCell(int seed, int x, int y, int z)
    {
        var h = Mix((ulong)(uint)seed);
        h = Mix(h ^ (uint)x);
        h = Mix(h ^ (uint)y);
        return Mix(h ^ (uint)z);
    }
}
