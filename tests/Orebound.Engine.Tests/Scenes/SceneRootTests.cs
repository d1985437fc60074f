/*
 * Compares the active scene's root list with a plain list that the long test maintains by hand.
 * Seeded random changes are applied to both, and the names are compared at intervals and again at
 * the end. The two shorter tests fix what re-parenting does to one root's place and what happens
 * when the list changes during a foreach.
 */
using Xunit;

namespace Orebound.Engine.Tests.Scenes;

/// <summary>A scene's root objects stay in the order they became roots, through destruction, re-parenting and moves.</summary>
public sealed class SceneRootTests : TestWorld
{
    /// <summary>
    /// Lazy: each use walks the scene's current roots again, so nothing is remembered between two
    /// asserts.
    /// </summary>
    private IEnumerable<string> RootNames => World.Scenes.ActiveScene.RootObjects.Select(o => o.Name);

    private enum Change { Add, Destroy, UnderAnotherAndBack, KeptAcrossLoads, DestroyAChild }

    // Growing for two thirds of the run, then mostly destroying, so that gaps pile up and get closed.
    private static Change NextChange(Random random, bool growing) => random.Next(10) switch
    {
        < 5 when growing => Change.Add,
        0 => Change.Add,
        < 7 => Change.Destroy,
        7 => Change.UnderAnotherAndBack,
        8 => Change.KeptAcrossLoads,
        _ => Change.DestroyAChild,
    };

    [Fact]
    public void Roots_keep_the_order_they_became_roots_in_through_thousands_of_changes()
    {
        // The fixed seed repeats the same changes on each run, so a failure comes back at the same
        // step.
        var random = new Random(7);
        var expected = new List<SceneObject>();
        var holder = Spawn("holder");
        expected.Add(holder);
        for (var step = 0; step < 3000; step++)
        {
            // Skips the holder at index 0, which must survive as the parent used below. With no
            // other root left, pick is null and the step becomes an Add.
            var roots = expected.Skip(1).ToList();
            var pick = roots.Count == 0 ? null : roots[random.Next(roots.Count)];
            switch (pick == null ? Change.Add : NextChange(random, growing: step < 2000))
            {
                case Change.Add:
                    expected.Add(Spawn($"obj {step}"));
                    break;
                case Change.Destroy:
                    pick!.Destroy();
                    World.FlushDestroyed();
                    expected.Remove(pick);
                    break;
                case Change.UnderAnotherAndBack:
                    pick!.Transform.SetParent(holder.Transform);
                    pick.Transform.SetParent(null);
                    expected.Remove(pick); // back as the newest root
                    expected.Add(pick);
                    break;
                case Change.KeptAcrossLoads:
                    pick!.KeepAcrossSceneLoads();
                    expected.Remove(pick);
                    break;
                // The child goes straight under the holder and is never a root, so expected stays
                // untouched.
                case Change.DestroyAChild:
                    var child = Child(holder, $"child {step}");
                    child.Destroy();
                    World.FlushDestroyed();
                    break;
            }
            // Compares at steps 0, 97, 194 and so on up to 2910; the asserts after the loop cover
            // the rest.
            if (step % 97 == 0)
            {
                Assert.Equal(expected.Select(o => o.Name), RootNames);
            }
        }

        Assert.Equal(expected.Count, World.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal(expected.Select(o => o.Name), RootNames);
        // Reads by index as well, since enumeration alone would not show an index that is off
        // after removals.
        Assert.Equal(expected.Select(o => o.Name), Enumerable.Range(0, expected.Count).Select(i => World.Scenes.ActiveScene.RootObjects[i].Name));
    }

    [Fact]
    public void A_root_is_listed_once_and_a_child_not_at_all()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        var c = Child(b, "c");

        // Becoming a root twice must leave c listed once, behind b.
        c.Transform.SetParent(null);
        c.Transform.SetParent(a.Transform);
        c.Transform.SetParent(null);
        b.Transform.SetParent(null); // already a root: nothing changes

        Assert.Equal(new[] { "a", "b", "c" }, RootNames);
    }

    [Fact]
    public void Changing_the_roots_while_enumerating_them_fails_as_a_list_would()
    {
        Spawn("a");
        Spawn("b");

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var root in World.Scenes.ActiveScene.RootObjects)
            {
                Spawn($"after {root.Name}");
            }
        });
    }
}
