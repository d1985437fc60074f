using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orebound.Engine;

namespace Orebound.Bench.Frames;

/// <summary>
/// Where a frame's time went, by the world's steps: two watching systems, one first and one last at every step,
/// stamp the clock as the frame passes them. For finding what a slow frame spent its time on (<c>--spikes US</c>), and
/// which step the main thread's bytes were allocated in, over all the frames measured.
/// </summary>
internal sealed class FrameSplit
{
    private static readonly string[] Parts = { "before", "input", "fixed", "physics", "update", "poll", "late", "destroy" };

    private readonly double[] _spent = new double[Parts.Length];
    private readonly long[] _bytes = new long[Parts.Length];
    private long _mark;
    private long _bytesMark;

    public FrameSplit(World world)
    {
        world.AddSystem(new Stamp(this, first: true));
        world.AddSystem(new Stamp(this, first: false));
    }

    public void Begin()
    {
        Array.Clear(_spent);
        _mark = Stopwatch.GetTimestamp();
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The main thread's bytes by step over every frame measured so far, and their sum.</summary>
    public string DescribeBytes(out long sum)
    {
        sum = 0;
        var text = new StringBuilder();
        for (var i = 0; i < Parts.Length; i++)
        {
            sum += _bytes[i];
            if (_bytes[i] > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{Parts[i]} {_bytes[i]:N0} B ");
            }
        }
        return text.Length > 0 ? text.ToString().TrimEnd() : "none";
    }

    public void End() => Charge(Part.Destroy);

    public string Describe()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Parts.Length; i++)
        {
            if (_spent[i] >= 1.0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{Parts[i]} {_spent[i]:0} ");
            }
        }
        return text.ToString().TrimEnd();
    }

    private void Charge(Part part)
    {
        var now = Stopwatch.GetTimestamp();
        _spent[(int)part] += (now - _mark) * 1e6 / Stopwatch.Frequency;
        _mark = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)part] += bytes - _bytesMark;
        _bytesMark = bytes;
    }

    private enum Part
    {
        Before,
        Input,
        Fixed,
        Physics,
        Update,
        Poll,
        Late,
        Destroy,
    }

    private sealed class Stamp : IWorldSystem
    {
        private readonly FrameSplit _split;
        private readonly bool _first;

        public Stamp(FrameSplit split, bool first)
        {
            _split = split;
            _first = first;
        }

        public int Order => _first ? int.MinValue : int.MaxValue;

        public void OnInput(World world) => _split.Charge(_first ? Part.Before : Part.Input);

        public void OnPhysicsStep(World world, float fixedDeltaTime) => _split.Charge(_first ? Part.Fixed : Part.Physics);

        public void OnPoll(World world) => _split.Charge(_first ? Part.Update : Part.Poll);

        public void OnLateFrame(World world) => _split.Charge(_first ? Part.Late : Part.Late);
    }
}
