namespace Orebound.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes going in and out of it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A keyframed function of one float: cubic Hermite between keys, using each key's tangents; before the first
/// key and after the last the curve holds the end values. No keys: 0 everywhere.
/// </summary>
public sealed class Curve
{
    public List<Keyframe> keys = new();

    public Curve()
    {
    }

    public Curve(params Keyframe[] keyframes)
    {
        keys.AddRange(keyframes);
        Sort();
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Makes every key's tangents follow the straight lines to its neighbours.</summary>
    public void MakeLinear()
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            k.inTangent = i > 0 ? Slope(keys[i - 1], k) : (keys.Count > 1 ? Slope(k, keys[1]) : 0f);
            k.outTangent = i < keys.Count - 1 ? Slope(k, keys[i + 1]) : k.inTangent;
            keys[i] = k;
        }
    }

    /// <summary>Makes every key's tangents smooth (the average slope of its neighbours; flat at the ends).</summary>
    public void MakeSmooth()
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            var t = i > 0 && i < keys.Count - 1 ? (Slope(keys[i - 1], k) + Slope(k, keys[i + 1])) * 0.5f : 0f;
            k.inTangent = t;
            k.outTangent = t;
            keys[i] = k;
        }
    }

    public float Duration => keys.Count == 0 ? 0f : keys[^1].time - keys[0].time;

    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0)
        {
            return 0f;
        }
        if (n == 1 || t <= keys[0].time)
        {
            return keys[0].value;
        }
        if (t >= keys[n - 1].time)
        {
            return keys[n - 1].value;
        }
        // Binary search for the segment holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var a = keys[lo];
        var b = keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    public void Sort() => keys.Sort(static (x, y) => x.time.CompareTo(y.time));

    private static float Slope(Keyframe a, Keyframe b) => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);
}
