using System.Numerics;

namespace Orebound.Autopilot;

/// <summary>
/// Where the thumb goes down: low on the left, where a thumb holds the stick and the stick never covers the miner in
/// the middle; if the stick does not answer there (something lies over the touch area), low on the right, then low
/// in the middle, then higher up. Shares of the screen's shorter side, so the spots suit every window size.
/// </summary>
internal sealed class PressSpots
{
    /// <summary>How far the thumb slides from where it went down, as a share of the screen's shorter side.</summary>
    public const float ReachShare = 0.1f;

    private const float Inset = 0.22f;

    private int _index;

    public int Index => _index;

    /// <summary>Tries the next spot.</summary>
    public void Next() => _index = (_index + 1) % 4;

    /// <summary>The spot in use, in screen pixels from the lower-left corner.</summary>
    public Vector2 Spot(int width, int height)
    {
        var side = MathF.Min(width, height);
        var inset = Inset * side;
        return _index switch
        {
            0 => new Vector2(inset, inset),
            1 => new Vector2(width - inset, inset),
            2 => new Vector2(width * 0.5f, inset),
            _ => new Vector2(inset, height * 0.5f),
        };
    }

    /// <summary>How far the thumb slides on a screen of this size, in pixels.</summary>
    public static float Reach(int width, int height) => ReachShare * MathF.Min(width, height);
}
