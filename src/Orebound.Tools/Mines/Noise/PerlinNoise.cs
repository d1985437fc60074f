namespace Orebound.Tools.Mines.Noise;

/// <summary>
/// Ken Perlin's improved gradient noise in three dimensions (2002), with its lattice shuffled by a seed. Smooth,
/// about -1 to 1, 0 at every whole-numbered point; features are about one unit across.
/// </summary>
internal sealed class PerlinNoise
{
    private readonly byte[] _lattice = new byte[512];

    public PerlinNoise(int seed)
    {
        var order = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            order[i] = (byte)i;
        }
        // Fisher-Yates with the stable hash as its source, so a seed means the same lattice everywhere.
        var state = StableHash.Mix((ulong)(uint)seed ^ 0x5EEDUL);
        for (var i = 255; i > 0; i--)
        {
            state = StableHash.Mix(state);
            var j = (int)(state % (ulong)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (var i = 0; i < 512; i++)
        {
            _lattice[i] = order[i & 255];
        }
    }

    public double At(double x, double y, double z)
    {
        var fx = Math.Floor(x);
        var fy = Math.Floor(y);
        var fz = Math.Floor(z);
        var xi = (int)((long)fx & 255);
        var yi = (int)((long)fy & 255);
        var zi = (int)((long)fz & 255);
        x -= fx;
        y -= fy;
        z -= fz;
        var u = Fade(x);
        var v = Fade(y);
        var w = Fade(z);

        var p = _lattice;
        var a = p[xi] + yi;
        var aa = p[a] + zi;
        var ab = p[a + 1] + zi;
        var b = p[xi + 1] + yi;
        var ba = p[b] + zi;
        var bb = p[b + 1] + zi;

        return Lerp(w,
            Lerp(v,
                Lerp(u, Gradient(p[aa], x, y, z), Gradient(p[ba], x - 1, y, z)),
                Lerp(u, Gradient(p[ab], x, y - 1, z), Gradient(p[bb], x - 1, y - 1, z))),
            Lerp(v,
                Lerp(u, Gradient(p[aa + 1], x, y, z - 1), Gradient(p[ba + 1], x - 1, y, z - 1)),
                Lerp(u, Gradient(p[ab + 1], x, y - 1, z - 1), Gradient(p[bb + 1], x - 1, y - 1, z - 1))));
    }

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static double Lerp(double t, double a, double b) => a + t * (b - a);

    // One of the twelve directions to the edges of a cube, picked by the low four bits of the hash.
    private static double Gradient(int hash, double x, double y, double z)
    {
        var h = hash & 15;
        var u = h < 8 ? x : y;
        var v = h < 4 ? y : h is 12 or 14 ? x : z;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }
}
