using System.Numerics;
using Game.BuildingSystem;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Game.Tests.hud;
using Xunit;

namespace Orebound.Game.Tests.content;

/// <summary>The first level's tall things fade while the miner is behind them, as the camera sees it, and come back.</summary>
public sealed class SeeThroughContentTests : IDisposable
{
    private readonly FirstLevelScreen _s = new("PlayerDefault");

    public void Dispose() => _s.Dispose();

    private void Seconds(float seconds) => _s.World.RunFrames((int)(seconds * 60), FirstLevelScreen.Frame);

    private static float LeastOpacity(SceneObject obj)
    {
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers);
        return renderers.Where(r => r.IsActiveAndEnabled).Min(r => r.Color.a);
    }

    [Theory]
    [InlineData("Trading Post", 0f, 1.4f)]   // just north of it: the camera looks over the post at the miner
    [InlineData("Upgrade Station", 0f, 1.6f)] // behind its anvil
    [InlineData("Watchtower", 0f, 1.6f)]     // finished first: the tall tower
    [InlineData("Wall South", 8f, 0.9f)]     // right at the foot of the wall, the camera outside it
    public void A_tall_thing_between_the_camera_and_the_miner_fades_and_comes_back_when_the_miner_walks_away(string name, float dx, float dz)
    {
        var thing = _s.Root(name);
        if (thing.GetComponent<ManagerStagesBuilding>() is { } building)
        {
            building.ChooseStage(2);
        }
        var seeThrough = _s.Root("Camera Rig").Transform.Find("Main Camera")!.SceneObject.GetComponent<SeeThroughCamera>()!;
        var solid = LeastOpacity(thing);

        _s.Miner.Transform.Position = new Vector3(thing.Transform.Position.X + dx, 0f, thing.Transform.Position.Z + dz);
        Seconds(2f); // the camera rig catches up, the fade runs

        Assert.True(LeastOpacity(thing) < 0.5f * solid, $"{name} faded: {LeastOpacity(thing)}");
        Assert.NotEmpty(seeThrough.Fading);

        _s.Miner.Transform.Position = new Vector3(0f, 0f, 0f);
        Seconds(2f);
        Assert.Equal(solid, LeastOpacity(thing));
        Assert.Empty(seeThrough.Fading);
    }

    [Fact]
    public void A_block_the_miner_mines_from_its_far_side_fades_while_it_stands_behind_it()
    {
        // The rock's north face: the miner stands against the block's far side, the camera looks over the block at it.
        var block = _s.Root("Stone 0,0,9");
        var solid = LeastOpacity(block);
        _s.Miner.Transform.Position = block.Transform.Position + new Vector3(0f, 0f, 0.9f);
        Seconds(2f);

        Assert.True(LeastOpacity(block) < 0.5f * solid, $"the block faded: {LeastOpacity(block)}");
        Assert.False(block.IsDestroyed, "still being mined");
        Assert.Equal(solid, LeastOpacity(_s.Root("Stone 0,0,4")));   // the rock's near face, out of the way, stays solid

        _s.Miner.Transform.Position = new Vector3(0f, 0f, 0f);
        Seconds(2f);
        Assert.Equal(solid, LeastOpacity(block));
    }
}
