using System.Runtime.InteropServices;

namespace Orebound.Bench.Window;

/// <summary>Waits until the graphics driver has drawn everything sent so far, so a part of a frame can be timed with its pixels.</summary>
internal static partial class GlFinish
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();

    public static void Wait()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Finish();
    }
}
