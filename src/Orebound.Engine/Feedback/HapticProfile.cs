using System.Numerics;
using Orebound.Engine.Audio;

namespace Orebound.Engine.Feedback;

/// <summary>
/// How one haptic pattern feels: a number of pulses of the camera (each fading out, or held steady like a buzz),
/// the rumble of a gamepad, and a sound. The shake is a pure function of time, so a pattern always feels the same.
/// </summary>
[Serializable]
public sealed class HapticProfile
{
    public int Pulses = 1;
    public float PulseSeconds = 0.1f;
    public float GapSeconds;

    /// <summary>Largest camera offset, in metres.</summary>
    public float Amplitude = 0.05f;

    /// <summary>Shakes per second.</summary>
    public float Frequency = 30f;

    /// <summary>Held at full strength through each pulse (a buzz) instead of fading from a knock.</summary>
    public bool Steady;

    /// <summary>Gamepad motor strength, 0 to 1.</summary>
    public float Rumble = 0.5f;

    public AudioClip? Sound;
    public float Volume = 1f;

    /// <summary>Seconds from the first pulse's start to the last one's end.</summary>
    public float Duration => Math.Max(0, Pulses) * Math.Max(0f, PulseSeconds) + Math.Max(0, Pulses - 1) * Math.Max(0f, GapSeconds);

    /// <summary>Strength at <paramref name="t"/> seconds, 0 to 1: 0 between pulses and after the end.</summary>
    public float Envelope(float t)
    {
        if (t < 0f || t >= Duration || PulseSeconds <= 0f)
        {
            return 0f;
        }
        var period = PulseSeconds + Math.Max(0f, GapSeconds);
        var within = t % period;
        if (within >= PulseSeconds)
        {
            return 0f;
        }
        var u = within / PulseSeconds;
        if (Steady)
        {
            // Short ramps at both ends so the buzz does not click in and out.
            return Math.Clamp(Math.Min(u, 1f - u) * 10f, 0f, 1f);
        }
        var fade = 1f - u;
        return fade * fade;
    }

    /// <summary>The camera's offset in its own right/up plane at <paramref name="t"/> seconds.</summary>
    public Vector2 Offset(float t)
    {
        var strength = Amplitude * Envelope(t);
        if (strength == 0f)
        {
            return Vector2.Zero;
        }
        var phase = MathF.Tau * Frequency * t;
        return new Vector2(MathF.Sin(phase), MathF.Sin(phase * 1.37f + 1.7f) * 0.8f) * strength;
    }

    public static HapticProfile Light() => new() { Pulses = 1, PulseSeconds = 0.09f, Amplitude = 0.025f, Frequency = 38f, Rumble = 0.25f };

    public static HapticProfile Medium() => new() { Pulses = 1, PulseSeconds = 0.16f, Amplitude = 0.06f, Frequency = 28f, Rumble = 0.5f };

    public static HapticProfile Vibration() => new() { Pulses = 1, PulseSeconds = 0.4f, Amplitude = 0.035f, Frequency = 46f, Steady = true, Rumble = 0.7f };

    public static HapticProfile Warning() => new() { Pulses = 2, PulseSeconds = 0.16f, GapSeconds = 0.1f, Amplitude = 0.11f, Frequency = 22f, Rumble = 0.9f };

    public static HapticProfile Success() => new() { Pulses = 3, PulseSeconds = 0.07f, GapSeconds = 0.05f, Amplitude = 0.045f, Frequency = 32f, Rumble = 0.4f };
}
