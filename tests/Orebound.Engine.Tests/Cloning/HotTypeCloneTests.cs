/*
 * Clones one template until its component type passes the copier's threshold and compares the
 * first clone with the last. The template's component holds references to objects inside and
 * outside it, nested values, plain fields and private fields, each of which has its own rule for
 * copying. Both clones go through the same assertions, so a rule that only one of the two ways
 * keeps fails the test.
 */
using System.Numerics;
using Orebound.Engine.Cloning;
using Orebound.Engine.Serialization;
using Orebound.Engine.Tests.Support;
using Xunit;

namespace Orebound.Engine.Tests.Cloning;

/// <summary>
/// A type is copied through reflection until it is cloned often, then through a compiled method: the clones of
/// both ways are the same.
/// </summary>
public sealed class HotTypeCloneTests : TestWorld
{
    // Cloned nowhere else, so its first copies here are the reflection's.
    public sealed class Lantern : Component
    {
        public SceneObject? Self;
        public Transform? Wick;
        public List<Transform> Hooks = new();
        public Slot Nested = new();
        public SlotPair Pair;
        public SceneObject? Outside;
        public Vector3 Offset;
        public string Label = "";
        /// <summary>
        /// The two private fields differ in the attribute: the marked one is copied, the other
        /// keeps its initial value in a clone.
        /// </summary>
        [SerializeField] private int _oil;
        private int _runTimeOnly = -1;

        public int Oil
        {
            get => _oil;
            set => _oil = value;
        }

        public int RunTimeOnly
        {
            get => _runTimeOnly;
            set => _runTimeOnly = value;
        }
    }

    [Fact]
    public void The_first_clones_and_the_hot_ones_are_the_same()
    {
        var lantern = new Lantern();
        var template = Make("lantern", lantern);
        var wick = Child(template, "wick");
        var outside = Spawn("shelf");
        lantern.Self = template;
        lantern.Wick = wick.Transform;
        lantern.Hooks = new List<Transform> { template.Transform, wick.Transform };
        lantern.Nested = new Slot { Anchor = wick.Transform, Count = 3 };
        lantern.Pair = new SlotPair { Anchor = wick.Transform, Count = 5 };
        lantern.Outside = outside;
        lantern.Offset = new Vector3(1, 2, 3);
        lantern.Label = "amber";
        lantern.Oil = 7;
        lantern.RunTimeOnly = 99;

        var clones = new List<SceneObject>();
        // The bound is inclusive, so this makes HotAfter + 1 clones.
        for (var i = 0; i <= FieldCopier.HotAfter; i++)
        {
            // Can fail only in the first round, where it makes sure that clones[0] is not made by
            // the compiled method.
            Assert.False(Cloner.IsCompiled(typeof(Lantern)) && i == 0);
            clones.Add(Cloner.Clone(template));
        }

        Assert.True(Cloner.IsCompiled(typeof(Lantern)));
        foreach (var clone in new[] { clones[0], clones[^1] })
        {
            var copy = clone.GetComponent<Lantern>()!;
            var cloneWick = clone.Transform.Find("wick")!;
            // References to objects within the template must lead to their counterparts in the
            // clone, also inside lists and nested values.
            Assert.Same(clone, copy.Self);
            Assert.Same(cloneWick, copy.Wick);
            Assert.Equal(new[] { clone.Transform, cloneWick }, copy.Hooks);
            Assert.NotSame(lantern.Hooks, copy.Hooks);
            Assert.NotSame(lantern.Nested, copy.Nested);
            Assert.Same(cloneWick, copy.Nested.Anchor);
            Assert.Equal(3, copy.Nested.Count);
            Assert.Same(cloneWick, copy.Pair.Anchor);
            Assert.Equal(5, copy.Pair.Count);
            // The shelf is not part of the template, so the clone refers to the same object.
            Assert.Same(outside, copy.Outside);
            Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
            Assert.Equal("amber", copy.Label);
            Assert.Equal(7, copy.Oil);
            // The template holds 99, but the clone has the -1 of the field's initializer.
            Assert.Equal(-1, copy.RunTimeOnly);
        }
    }
}
