using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Raylib's buffer of 2D and UI vertices, several deep. Raylib keeps one, so every flush after the first in a frame
/// (the world-space labels, then the screen's interface, then the readout) rewrites a buffer the driver has not yet
/// drawn from, and a software driver stops to finish the whole frame so far first. With a few in turn, each flush
/// of a frame writes a buffer of its own.
/// </summary>
internal sealed unsafe class FrameBatches : IDisposable
{
    // More than the flushes of one frame: the scene's start, the labels, the interface, the readout, the end.
    private const int Buffers = 6;

    // Raylib's own size: quads of 4 vertices each.
    private const int QuadsPerBuffer = 8192;

    // Raylib keeps the pointer, so the batch lives outside the managed heap, where it never moves.
    private RenderBatch* _batch;

    /// <summary>Takes over from Raylib's own batch; call with the window open.</summary>
    public FrameBatches()
    {
        _batch = (RenderBatch*)Raylib.MemAlloc((uint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Gives Raylib its own batch back; call before the window closes.</summary>
    public void Dispose()
    {
        if (_batch == null)
        {
            return;
        }
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        Raylib.MemFree(_batch);
        _batch = null;
    }
}
