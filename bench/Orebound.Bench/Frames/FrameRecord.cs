using System.Globalization;

namespace Orebound.Bench.Frames;

/// <summary>
/// What a run of frames took: each frame's time, the bytes allocated meanwhile on every thread (the background
/// builds and the thread pool's own included) and the collections of each generation.
/// </summary>
internal sealed class FrameRecord
{
    public FrameRecord(string load, double[] microseconds, long bytes, int gen0, int gen1, int gen2)
    {
        Load = load;
        Microseconds = microseconds;
        Bytes = bytes;
        Gen0 = gen0;
        Gen1 = gen1;
        Gen2 = gen2;
        Sorted = (double[])microseconds.Clone();
        Array.Sort(Sorted);
    }

    public string Load { get; }
    public double[] Microseconds { get; }
    public double[] Sorted { get; }
    public long Bytes { get; }
    public int Gen0 { get; }
    public int Gen1 { get; }
    public int Gen2 { get; }

    public int Frames => Microseconds.Length;
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Max => Sorted[^1];
    public double Mean => Microseconds.Average();
    public double BytesPerFrame => Bytes / (double)Frames;
    public int Collections => Gen0 + Gen1 + Gen2;

    public double Percentile(double p) => Sorted[Math.Min(Sorted.Length - 1, (int)(p * Sorted.Length))];

    /// <summary>Frames that took longer than <paramref name="microseconds"/>.</summary>
    public int Over(double microseconds) => Sorted.Length - UpperBound(microseconds);

    public string Summary() => FormattableString.Invariant(
        $"{Load,-22} {Frames} frames: mean {Mean,7:0.0} µs, median {Median,7:0.0} µs, p99 {P99,7:0.0} µs, max {Max,8:0.0} µs, over 1 ms {Over(1000),3}; {BytesPerFrame,7:0.00} B a frame ({Bytes} B), collections {Gen0}/{Gen1}/{Gen2}");

    /// <summary>One line per frame: its number and its time in microseconds.</summary>
    public void WriteCsv(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("frame,microseconds");
        for (var i = 0; i < Microseconds.Length; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i},{Microseconds[i]:0.###}"));
        }
    }

    private int UpperBound(double value)
    {
        var low = 0;
        var high = Sorted.Length;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (Sorted[mid] <= value)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }
        return low;
    }
}
