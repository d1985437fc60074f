using System.Numerics;

namespace Orebound.Engine.Audio;

/// <summary>
/// Where a sound is heard from. The listener stands where the camera's view meets the ground (the miner, under the
/// levels' cameras) with its ears along the camera's right: a strike left of the miner is heard on the left, one far
/// off is quieter. Pure functions of the places, so the maths is tested without a sound device.
/// </summary>
public static class SoundPlace
{
    /// <summary>Metres that soften the pan near the listener: a sound at its feet is heard in the middle, one a metre aside half to that side.</summary>
    public const float Softening = 1f;

    /// <summary>Sounds within this many metres of the listener are heard at full loudness.</summary>
    public const float FullWithin = 8f;

    /// <summary>Past <see cref="FullWithin"/>, a sound this many metres from the listener is heard at half its loudness.</summary>
    public const float HalfAt = 24f;

    /// <summary>Where the camera's view meets the ground (height 0); the camera itself when it looks level or up.</summary>
    public static Vector3 Listener(Vector3 cameraPosition, Vector3 cameraForward)
    {
        if (cameraForward.Y > -0.05f || cameraPosition.Y <= 0f)
        {
            return cameraPosition;
        }
        return cameraPosition + cameraForward * (-cameraPosition.Y / cameraForward.Y);
    }

    /// <summary>-1 (all left) to 1 (all right): how far to the side of the listener the sound is, over the ground.</summary>
    public static float Pan(Vector3 source, Vector3 listener, Vector3 cameraRight, Vector3 cameraForward)
    {
        var toSource = source - listener;
        var right = Flat(cameraRight);
        var ahead = Flat(cameraForward);
        if (right == Vector3.Zero)
        {
            return 0f;
        }
        var side = Vector3.Dot(toSource, right);
        var front = ahead == Vector3.Zero ? 0f : Vector3.Dot(toSource, ahead);
        var pan = side / (MathF.Sqrt(side * side + front * front) + Softening);
        return float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
    }

    /// <summary>0 to 1: full near the listener, half at <see cref="HalfAt"/> metres over the ground, less beyond.</summary>
    public static float Loudness(Vector3 source, Vector3 listener)
    {
        var d = source - listener;
        var distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (!float.IsFinite(distance))
        {
            return 1f;
        }
        return distance <= FullWithin ? 1f : 1f / (1f + (distance - FullWithin) / (HalfAt - FullWithin));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        var length = flat.Length();
        return length > 1e-5f ? flat / length : Vector3.Zero;
    }
}
