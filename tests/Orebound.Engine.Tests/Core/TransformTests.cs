/*
 * Checks how a transform derives world position, rotation and scale from its chain of parents, and
 * how the rotation helpers convert between Euler angles, quaternions and directions. Tests build
 * small hierarchies directly from scene objects and compare the results with values worked out by
 * hand. World values are read back after a local value, a world value or the parent has changed,
 * so both directions of the conversion are covered. The expected numbers rest on one convention:
 * left-handed axes with Y up and Z forward.
 */
using System.Numerics;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Core;

public sealed class TransformTests : TestWorld
{
    /// <summary>
    /// The sine of 60°, about 0.866, which is also the cosine of 30°; the axis table needs it in
    /// both roles.
    /// </summary>
    private static readonly float Sin60 = MathF.Sqrt(3f) / 2f;

    [Fact]
    public void WorldValuesComeFromTheParentChain()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var grandChild = new SceneObject("grandChild");
        grandChild.Transform.SetParent(child.Transform, keepWorld: false);
        grandChild.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's yaw of 90° turns its +X into -Z, and its scale doubles the offset.
        Approx.Equal(new Vector3(10, 0, -2), child.Transform.Position);
        Approx.SameRotation(Rotations.Euler(0, 90, 0), child.Transform.Rotation);
        // Scales multiply per axis down the chain: 2 × 1, 2 × 3, 2 × 1.
        Approx.Equal(new Vector3(2, 6, 2), child.Transform.LossyScale);
        // Worked from the inside out: the child's scale leaves (0, 0, 1) alone, its offset makes
        // that (1, 0, 1), the root's scale makes it (2, 0, 2), the yaw turns it to (2, 0, -2), and
        // the root's position adds 10 to X.
        Approx.Equal(new Vector3(12, 0, -2), grandChild.Transform.Position);

        // Moving the root moves the descendants.
        root.Transform.Position = new Vector3(0, 5, 0);
        Approx.Equal(new Vector3(2, 5, -2), grandChild.Transform.Position);
    }

    [Fact]
    public void SettingWorldValuesUnderAParentStoresTheMatchingLocalValues()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);

        // The setter has to undo the parent in reverse order: subtracting (10, 0, 0) leaves (0, 0,
        // -4), undoing the yaw gives (4, 0, 0), and dividing by the scale gives the local (2, 0,
        // 0).
        child.Transform.Position = new Vector3(10, 0, -4);
        child.Transform.Rotation = Quaternion.Identity;

        Approx.Equal(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        // An unrotated world pose under a parent yawed by 90° needs a local yaw of -90° to cancel
        // it.
        Approx.SameRotation(Rotations.Euler(0, -90, 0), child.Transform.LocalRotation);
        // Setting the rotation after the position must not have moved the child.
        Approx.Equal(new Vector3(10, 0, -4), child.Transform.Position);
        Approx.Equal(new Vector3(0, 0, 1), child.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldOrTheLocalPose(bool keepWorld)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 180, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = new SceneObject("obj");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.EulerAngles = new Vector3(0, 30, 0);

        obj.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            Approx.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
            Approx.SameRotation(Rotations.Euler(0, 30, 0), obj.Transform.Rotation);
            Approx.Equal(Vector3.One, obj.Transform.LossyScale);
            // The world offset from the parent is (1, 2, -2); undoing the half turn gives (-1, 2,
            // 2), and halving that for the scale gives this value.
            Approx.Equal(new Vector3(-0.5f, 1, 1), obj.Transform.LocalPosition);
        }
        else
        {
            Approx.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
            // The local position doubles to (2, 4, 6), the half turn makes it (-2, 4, -6), and the
            // parent's Z of 5 is added.
            Approx.Equal(new Vector3(-2, 4, -1), obj.Transform.Position);
            Approx.SameRotation(Rotations.Euler(0, 210, 0), obj.Transform.Rotation);
        }
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Contains(obj.Transform, parent.Transform.Children);
    }

    /// <summary>
    /// Covers the first, a middle and the last of five children, because removal from a list can go
    /// wrong differently at its ends. Filling the gap with the last child, for instance, would
    /// break the order for the first two cases.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_child_leaving_keeps_its_siblings_in_their_order(int leaving)
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 5).Select(i => new SceneObject($"c{i}")).ToArray();
        foreach (var c in children)
        {
            c.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        children[leaving].Transform.SetParent(null);

        Assert.Equal(children.Where((_, i) => i != leaving).Select(c => c.Transform), parent.Transform.Children);
        Assert.Null(children[leaving].Transform.Parent);
    }

    /// <summary>
    /// World values are computed through the parents, so a loop in the hierarchy would leave that
    /// chain without an end. The refusal must come as an exception.
    /// </summary>
    [Fact]
    public void AnObjectCannotBecomeAChildOfItsOwnDescendant()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);

        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// The rows with a single angle fix the sign of each axis, and those with two fix the order.
    /// With (90, 90, 0), the pitch takes forward to -Y and the yaw leaves it there; in the opposite
    /// order forward would end up at +X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TurnedAxes => new()
    {
        // Euler angles, axis, where the axis ends up.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX }, // a yaw of 90° turns forward into right
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(60, 0, 0), Vector3.UnitZ, new Vector3(0, -Sin60, 0.5f) }, // a positive pitch tilts forward down
        { new Vector3(0, 0, 90), Vector3.UnitY, -Vector3.UnitX }, // a roll of 90° leans up to the left
        // Applied Z, then X, then Y: the order shows when two angles are set.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(30, 0, 90), Vector3.UnitX, new Vector3(0, Sin60, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(TurnedAxes))]
    public void EulerAnglesTurnTheAxesOfALeftHandedYUpWorld(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = euler;

        Approx.Equal(expected, Vector3.Transform(axis, t.Rotation));
        // The Forward property is the rotated Z axis, so only rows that turn Z can check it.
        if (axis == Vector3.UnitZ)
        {
            Approx.Equal(expected, t.Forward);
        }
    }

    /// <summary>
    /// Each pitch here stays clear of straight up and straight down, where yaw and roll can no
    /// longer be told apart and the three angles would not come back one by one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(330f, 200f, 90f)]
    [InlineData(10f, 350f, 180f)]
    [InlineData(85f, 120f, 300f)]
    [InlineData(275f, 5f, 1f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);

        var back = Rotations.ToEuler(q);

        Approx.SameAngle(x, back.X);
        Approx.SameAngle(y, back.Y);
        Approx.SameAngle(z, back.Z);
        // Angles are handed back without a sign: a pitch of 330° returned as -30° would be the
        // same turn but would fail here. Both ends of the range are accepted.
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    /// <summary>
    /// At a pitch of ±90° yaw and roll turn about the same line, so many pairs describe one
    /// rotation. The test therefore compares the rebuilt rotation and not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 25f)]
    [InlineData(-90f, 40f, 25f)]
    public void EulerAnglesStraightUpOrDownStillGiveTheSameRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);

        Approx.SameRotation(q, Rotations.Euler(Rotations.ToEuler(q)));
    }

    /// <summary>
    /// Holds directions that are not of unit length, and straight up and down, which are parallel
    /// to the up hint and leave it unable to settle the roll.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        Vector3.UnitZ,
        new Vector3(1, 0, 1),
        new Vector3(0, 0, -3),
        new Vector3(-2, 1, 0.5f),
        new Vector3(0, -1, 0),
        new Vector3(0, 4, 0),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void SettingForwardPointsTheTransformThatWayWithoutRoll(Vector3 direction)
    {
        var t = new SceneObject().Transform;

        t.Forward = direction;

        Approx.Equal(Vector3.Normalize(direction), t.Forward);
        Approx.Equal(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(direction, Vector3.UnitY)));
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            Approx.Equal(Vector3.UnitY, t.Up); // level directions keep up as up
        }
        // Having no roll means that the right axis has no vertical part, which must hold for
        // tilted and vertical directions too.
        Assert.True(MathF.Abs(Vector3.Dot(t.Right, Vector3.UnitY)) < 1e-4f, "right stays level");
    }

    [Fact]
    public void LookRotationOfForwardIsTheIdentityAndOfBackwardAHalfTurn()
    {
        Approx.SameRotation(Quaternion.Identity, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        Approx.SameAngle(180f, Rotations.ToEuler(Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY)).Y);
        Approx.SameAngle(90f, Rotations.ToEuler(Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY)).Y);
        // A zero vector has no direction, so the result falls back to no rotation instead of NaN
        // values from normalising it.
        Approx.SameRotation(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void LookAtTurnsForwardTowardsThePoint()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);

        // The target lies at an offset of (0, 0, -5), so its distance must drop out and leave the
        // unit vector -Z.
        t.LookAt(new Vector3(1, 0, -4));

        Approx.Equal(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void TransformPointAndInverseTransformPointAreInverses()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(3, -1, 2);
        parent.Transform.EulerAngles = new Vector3(20, 70, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var local = new Vector3(0.5f, 1.5f, -2f);

        var world = parent.Transform.TransformPoint(local);

        Approx.Equal(local, parent.Transform.InverseTransformPoint(world));
        // The round trip alone would also pass if both methods shared the same mistake, so the
        // world point is rebuilt here independently: scale, then rotate, then move.
        Approx.Equal(parent.Transform.Position + Vector3.Transform(local * 2f, parent.Transform.Rotation), world);
    }
}
