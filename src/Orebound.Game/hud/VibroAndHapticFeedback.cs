using Orebound.Engine;
using Orebound.Engine.Feedback;

/// <summary>
/// Haptic pulses for the scene data to hang on the game's events. On the desktop each pattern is a short camera
/// shake of its own with a sound, and a gamepad rumble where there is a gamepad.
/// </summary>
public sealed class VibroAndHapticFeedback : Component
{
    /// <summary>A light knock.</summary>
    public void FeedbackLite() => Play(HapticPattern.LightImpact);

    /// <summary>A firmer knock.</summary>
    public void FeedBackMid() => Play(HapticPattern.MediumImpact);

    /// <summary>A plain buzz.</summary>
    public void FeedbackDanger() => Play(HapticPattern.Vibrate);

    /// <summary>The warning pattern: two heavy pulses.</summary>
    public void FeedbackStrong() => Play(HapticPattern.Warning);

    /// <summary>The success pattern: three quick taps.</summary>
    public void FeedbackDie() => Play(HapticPattern.Success);

    private void Play(HapticPattern pattern) => World.Get<HapticFeedback>().Play(pattern);
}
