using System.Numerics;

namespace Orebound.Autopilot;

/// <summary>
/// The sum a thumb does without thinking: which way to push the floating stick so the miner walks a wanted way on
/// the ground. The stick turns its input (x right, y up) by the camera's whole rotation and the miner walks along the
/// x and z of the result, so pushing up walks away from the camera. This inverts that turn on the ground plane.
/// </summary>
internal static class StickSteering
{
    /// <summary>
    /// The stick input of length 1 that walks along <paramref name="ground"/> (x and z of the world) under a camera
    /// turned by <paramref name="camera"/>; false when the camera cannot steer on the ground (it looks straight down
    /// with a roll that folds the axes, or the wanted way is zero).
    /// </summary>
    public static bool InputFor(Vector2 ground, Quaternion camera, out Vector2 input)
    {
        input = Vector2.Zero;
        if (!(ground.LengthSquared() > 1e-12f))
        {
            return false;
        }
        // Where a push right and a push up land on the ground: the columns of the map from stick to ground.
        var right = Vector3.Transform(Vector3.UnitX, camera);
        var up = Vector3.Transform(Vector3.UnitZ, camera);
        var det = right.X * up.Z - up.X * right.Z;
        if (MathF.Abs(det) < 1e-6f)
        {
            return false;
        }
        var x = (up.Z * ground.X - up.X * ground.Y) / det;
        var y = (-right.Z * ground.X + right.X * ground.Y) / det;
        input = Vector2.Normalize(new Vector2(x, y));
        return true;
    }

    /// <summary>
    /// Where a thumb that went down at <paramref name="pressedAt"/> slides to (screen pixels, y up) to walk along
    /// <paramref name="ground"/> under <paramref name="camera"/>, <paramref name="reach"/> pixels out; false when no push walks that way.
    /// </summary>
    public static bool DragPoint(Vector2 pressedAt, Vector2 ground, Quaternion camera, float reach, out Vector2 at)
    {
        var steerable = InputFor(ground, camera, out var input);
        at = pressedAt + input * reach;
        return steerable;
    }

    /// <summary>The ground way a stick input walks under <paramref name="camera"/>, as the stick and the miner compute it (not normalised).</summary>
    public static Vector2 GroundFor(Vector2 input, Quaternion camera)
    {
        var turned = Vector3.Transform(new Vector3(input.X, 0f, input.Y), camera);
        return new Vector2(turned.X, turned.Z);
    }
}
