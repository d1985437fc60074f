namespace Orebound.Engine.Feedback;

/// <summary>
/// The feel of the five haptic patterns for the whole game (one asset in the content). Loading it makes it the
/// world's; without one, the built-in profiles apply.
/// </summary>
public sealed class HapticSettings : SharedAsset
{
    public HapticProfile LightImpact = HapticProfile.Light();
    public HapticProfile MediumImpact = HapticProfile.Medium();
    public HapticProfile Vibrate = HapticProfile.Vibration();
    public HapticProfile Warning = HapticProfile.Warning();
    public HapticProfile Success = HapticProfile.Success();

    public HapticProfile ProfileOf(HapticPattern pattern) => pattern switch
    {
        HapticPattern.LightImpact => LightImpact,
        HapticPattern.MediumImpact => MediumImpact,
        HapticPattern.Vibrate => Vibrate,
        HapticPattern.Warning => Warning,
        HapticPattern.Success => Success,
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    protected internal override void OnEnable()
    {
        if (World.CurrentOrNull is { } world)
        {
            world.Get<HapticFeedback>().Settings = this;
        }
    }
}
