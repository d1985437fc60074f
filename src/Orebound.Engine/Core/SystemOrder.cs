namespace Orebound.Engine;

/// <summary>
/// The places of the world's systems in a frame. Outside services answer first, so what they decided between
/// frames (an advertisement closed) holds before the player's input of the frame is handled; then the UI hears the
/// pointers; physics and navigation follow.
/// </summary>
public static class SystemOrder
{
    /// <summary>Services outside the game (advertising, analytics) that settle their replies.</summary>
    public const int Services = 100;

    /// <summary>Pointer events reach the UI.</summary>
    public const int UIInput = 200;

    public const int Physics = 300;

    public const int Navigation = 400;

    /// <summary>What the player hears and feels (sounds, haptic patterns), once the frame's game has run.</summary>
    public const int Feedback = 500;

    /// <summary>The game's saves, written in the background: a write seen done is taken in here.</summary>
    public const int Persistence = 600;

    /// <summary>For systems that only watch the frame (tests, diagnostics).</summary>
    public const int Observers = 1000;
}
