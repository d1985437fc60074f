using System.Numerics;
using Game.ItemSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Game.Tests.hud;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>
/// The carried pile as the camera sees it from behind and above, with the miner walking away (the pile between the
/// camera and the body): however full the bag, the head stays in sight, and the body too up to the first level's
/// biggest bag.
/// </summary>
public sealed class PileInSightTests
{
    [Theory]
    [InlineData(64, true)]
    [InlineData(128, true)]
    [InlineData(192, false)] // the second level's deepest bag: the head still shows over it
    public void The_pile_never_hides_the_miners_head_nor_up_to_a_big_bag_its_body(int carried, bool bodyInSight)
    {
        using var s = new FirstLevelScreen("PlayerDefault");
        var config = s.World.Assets.OfType<PickableColectorConfig>().Single();
        config.Limit = carried;
        var stones = s.World.Assets.OfType<PickableStorage>().Single(x => x.Name == "Stones");
        stones.AddResorse(stones.Members[0], carried, null);
        s.World.RunFrames(30, FirstLevelScreen.Frame);

        var camera = s.World.Get<RenderRegistry>().MainCamera!;
        var miner = s.Miner.Transform;
        var pile = new List<MeshRenderer>();
        miner.Find("Back")!.SceneObject.GetComponentsInChildren(pile);
        Assert.Equal(carried, pile.Count);
        // The pile's top edge on the screen: the highest corner of any of its models (screen y grows up).
        var pileTop = pile.SelectMany(Corners).Select(c => camera.WorldToScreenPoint(c).Y).Max();

        float ScreenY(string part)
        {
            var renderer = miner.Find("Model")!.Find(part)!.SceneObject.GetComponent<MeshRenderer>()!;
            return camera.WorldToScreenPoint(renderer.WorldBounds.Center).Y;
        }
        Assert.True(ScreenY("Head") > pileTop, $"the head ({ScreenY("Head")}) shows over the pile ({pileTop})");
        Assert.Equal(bodyInSight, ScreenY("Torso") > pileTop);
    }

    private static IEnumerable<Vector3> Corners(MeshRenderer renderer)
    {
        var m = renderer.LocalToWorldMatrix;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            yield return Vector3.Transform(corner, m);
        }
    }
}
