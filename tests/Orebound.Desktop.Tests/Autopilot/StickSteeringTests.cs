using System.Numerics;
using Orebound.Autopilot;
using Orebound.Engine;
using Xunit;

namespace Orebound.Desktop.Tests.Autopilot;

/// <summary>A wanted way over the ground becomes the push of the stick that walks it, for cameras turned every way.</summary>
public class StickSteeringTests
{
    private static Quaternion Camera(float pitch, float yaw, float roll = 0f) => Rotations.Euler(pitch, yaw, roll);

    public static TheoryData<float, float, float, float, float, float> Pushes => new()
    {
        // camera pitch and yaw (degrees), wanted way (x, z), the push (x right, y up)
        { 50f, 0f, 0f, 1f, 0f, 1f },     // the levels' camera, looking north: north is up
        { 50f, 0f, 1f, 0f, 1f, 0f },     // east is right
        { 50f, 0f, 0f, -1f, 0f, -1f },   // south, toward the camera, is down
        { 0f, 90f, 1f, 0f, 0f, 1f },     // a camera looking east: east is up
        { 0f, 90f, 0f, 1f, -1f, 0f },    // and north is to the left
        { 30f, 180f, 0f, -1f, 0f, 1f },  // looking south from the north: south is up
        { 50f, 0f, 1f, 1f, 0.5407f, 0.8412f }, // north-east: the tilt shortens up, so up weighs more
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_push_walks_the_wanted_way(float pitch, float yaw, float x, float z, float pushX, float pushY)
    {
        Assert.True(StickSteering.InputFor(new Vector2(x, z), Camera(pitch, yaw), out var input));

        Assert.Equal(pushX, input.X, 3);
        Assert.Equal(pushY, input.Y, 3);
    }

    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(50f, 37f, 0f)]
    [InlineData(75f, -120f, 10f)]
    [InlineData(20f, 200f, -25f)]
    public void Under_any_turned_camera_the_stick_sends_the_miner_along_the_wanted_way(float pitch, float yaw, float roll)
    {
        var camera = Camera(pitch, yaw, roll);
        for (var degrees = 0; degrees < 360; degrees += 15)
        {
            var wanted = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
            Assert.True(StickSteering.InputFor(wanted, camera, out var input));

            var walked = Vector2.Normalize(StickSteering.GroundFor(input, camera));
            Assert.True(Vector2.Dot(walked, wanted) > 0.9999f, $"wanted {wanted}, walked {walked}");
            Assert.Equal(1f, input.Length(), 4);
        }
    }

    [Fact]
    public void No_way_and_a_camera_looking_straight_down_with_its_axes_folded_give_no_push()
    {
        Assert.False(StickSteering.InputFor(Vector2.Zero, Camera(50f, 0f), out _));
        // Looking straight down, the stick's up turns into the vertical: it has no say over north and south.
        Assert.False(StickSteering.InputFor(new Vector2(0f, 1f), Camera(90f, 0f), out _));
    }
}
