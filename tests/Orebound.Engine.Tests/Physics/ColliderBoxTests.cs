using System.Numerics;
using Orebound.Engine.Physics;
using Xunit;

namespace Orebound.Engine.Tests.Physics;

/// <summary>A collider tested against a box by itself, on objects that belong to no scene (as tools see scene data).</summary>
public class ColliderBoxTests
{
    private static readonly Quaternion EighthTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    // A 2x2x2 box at the origin turned 45 degrees about Y, against a box of half size 0.25 at (x, 0, z).
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.6f, 0f, 0f, true)]    // within the corner that reaches 1.414 out along X
    [InlineData(1.7f, 0f, 0f, false)]
    [InlineData(1f, 0f, 1f, false)]     // within its world-aligned bounds, but off the turned face
    [InlineData(0.8f, 0f, 0.8f, true)]
    public void A_turned_box_collider_is_tested_by_its_shape_not_its_bounds(float x, float y, float z, bool expected)
    {
        var obj = new SceneObject("turned");
        obj.Transform.Rotation = EighthTurnY;
        var box = new BoxCollider { Size = new Vector3(2f) };
        obj.AddComponent(box);

        Assert.False(box.IsInPhysics);
        Assert.Equal(expected, box.OverlapsBox(new Vector3(x, y, z), new Vector3(0.25f), Quaternion.Identity));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)] // the query box turned away from the sphere: its corner no longer reaches it
    public void The_query_box_turns_too(float degrees, bool expected)
    {
        var obj = new SceneObject("ball") { };
        obj.Transform.Position = new Vector3(1.3f, 0f, 1.3f);
        var sphere = new SphereCollider { Radius = 0.5f };
        obj.AddComponent(sphere);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Assert.Equal(expected, sphere.OverlapsBox(Vector3.Zero, new Vector3(1f, 1f, 1f), turn));
    }

    [Fact]
    public void A_child_collider_follows_its_parents_pose_and_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f); // at x = 12 in the world
        var box = new BoxCollider { Size = new Vector3(1f) };    // 2 wide once scaled: 11 to 13
        child.AddComponent(box);

        Assert.True(box.OverlapsBox(new Vector3(10.97f, 0f, 0f), new Vector3(0.05f), Quaternion.Identity));
        Assert.False(box.OverlapsBox(new Vector3(10.8f, 0f, 0f), new Vector3(0.05f), Quaternion.Identity));
    }
}
