namespace Orebound.Bench.Window;

/// <summary>The parts a game frame in the window is timed in, in the order they run.</summary>
internal enum FramePart
{
    World,
    Scene,
    Interface,
    Readout,
    Present,
}

internal static class FrameParts
{
    public static readonly int Count = Enum.GetValues<FramePart>().Length;

    public static string Describe(FramePart part) => part switch
    {
        FramePart.World => "world frame (input, game, physics)",
        FramePart.Scene => "3D view (shapes, particles)",
        FramePart.Interface => "interface (world-space canvases, HUD, menus)",
        FramePart.Readout => "frame-rate readout, advertisement",
        _ => "present (end of frame, swap)",
    };
}
