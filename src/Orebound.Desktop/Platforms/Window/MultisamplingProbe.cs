using System.Diagnostics;
using Orebound.Engine;
using Orebound.Engine.Rendering;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The first start's choice of multisampling, for the later starts (a window gets it only as it opens). This window
/// opened without it; once play has begun and a few frames have settled, some frames are timed from the start of their
/// drawing to the end of the buffer swap, run free of vertical sync and of the frame-rate cap so only the frame's own
/// work counts. 4x is kept only where the median frame leaves it room: a graphics card pays little for it, software
/// OpenGL about doubles a frame, and the later levels draw more than the first frames do.
/// </summary>
internal sealed class MultisamplingProbe
{
    public const int SettleFrames = 10;
    public const int TimedFrames = 30;

    /// <summary>The median frame, without multisampling, at most which 4x is kept (an eighth of a 60 Hz frame).</summary>
    public const double RoomMilliseconds = 2.0;

    private readonly double[] _milliseconds = new double[TimedFrames];
    private int _framesOfPlay;
    private long _drawingBegan;

    /// <summary>True once the choice is made (or none is to be made).</summary>
    public bool Done { get; private set; }

    /// <summary>True for the frames being timed: the window runs them unpaced.</summary>
    public bool Timing => !Done && _framesOfPlay >= SettleFrames;

    public static MultisamplingProbe Finished() => new() { Done = true };

    public void BeginDrawing() => _drawingBegan = Stopwatch.GetTimestamp();

    /// <summary>After the swap: counts the frame, and once enough are timed chooses and keeps the choice.</summary>
    public void EndDrawing(World world)
    {
        if (Done || !world.App.HasStarted)
        {
            return;
        }
        if (Timing)
        {
            _milliseconds[_framesOfPlay - SettleFrames] = Stopwatch.GetElapsedTime(_drawingBegan).TotalMilliseconds;
        }
        if (++_framesOfPlay < SettleFrames + TimedFrames)
        {
            return;
        }
        Done = true;
        Array.Sort(_milliseconds);
        var median = _milliseconds[TimedFrames / 2];
        var display = world.Get<DisplaySettings>();
        display.Multisampling = Choose(median);
        display.StoreMultisampling();
        world.Log.Info(display.Multisampling == DisplaySettings.FourSamples
            ? $"Display: 4x multisampling from the next start (a frame of play took {median:F1} ms without it)"
            : $"Display: no multisampling (a frame of play took {median:F1} ms without it; 4x is kept where it takes at most {RoomMilliseconds:F1} ms)");
    }

    public static int Choose(double medianMilliseconds)
        => medianMilliseconds <= RoomMilliseconds ? DisplaySettings.FourSamples : 0;
}
