using System.Numerics;
using Xunit;

namespace Orebound.Engine.Tests.Support;

/// <summary>Assertions for single-precision vectors and rotations.</summary>
public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }

    /// <summary>Same rotation: q and -q are the same turn.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        if (1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > tolerance)
        {
            Assert.Fail($"Expected rotation {expected}, got {actual}.");
        }
    }

    /// <summary>Same angle in degrees, modulo a full turn.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-2f)
    {
        var d = MathF.Abs((expected - actual) % 360f);
        if (MathF.Min(d, 360f - d) > tolerance)
        {
            Assert.Fail($"Expected {expected}°, got {actual}°.");
        }
    }
}
