namespace Orebound.Engine.Feedback;

/// <summary>The five pulses a phone's haptic engine offers; on the desktop each is a camera shake, a sound and a gamepad rumble.</summary>
public enum HapticPattern
{
    LightImpact,
    MediumImpact,
    Vibrate,
    Warning,
    Success,
}
