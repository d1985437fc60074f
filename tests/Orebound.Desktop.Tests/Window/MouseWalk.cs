using System.Globalization;

namespace Orebound.Desktop.Tests.Window;

/// <summary>A person walking the miner with the mouse: a press, a drag that slides the stick, a hold, the lift.</summary>
internal static class MouseWalk
{
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Presses at window pixel (<paramref name="x"/>, <paramref name="y"/>), drags by (<paramref name="dx"/>,
    /// <paramref name="dy"/>) pixels in eight steps, holds for <paramref name="holdMilliseconds"/> and lets go: the miner
    /// walks that way meanwhile (up the window is away from the camera) and stops at the lift.
    /// </summary>
    public static void Walk(VirtualDisplay display, string window, int dx, int dy, int holdMilliseconds, int x = 640, int y = 420)
    {
        display.XDoTool("mousemove", "--window", window, Text(x), Text(y));
        Thread.Sleep(200);
        display.XDoTool("mousedown", "1");
        Thread.Sleep(400); // a frame must see the press before the moves, or they fold into it
        for (var i = 0; i < 8; i++)
        {
            display.XDoTool("mousemove_relative", "--", Text(dx / 8), Text(dy / 8));
            Thread.Sleep(60);
        }
        Thread.Sleep(holdMilliseconds);
        display.XDoTool("mouseup", "1");
    }
}
