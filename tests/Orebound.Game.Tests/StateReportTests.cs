/*
 * Checks the JSON state report of a running world by building a small scene, running three frames
 * and parsing the text. The player, camera and effect are placed so that the expected numbers
 * follow from the set-up.
 */
using System.Numerics;
using System.Text.Json;
using Orebound.Engine;
using Orebound.Engine.Effects;
using Orebound.Engine.Rendering;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests;

/// <summary>The run's account ("--state-file") read from a world without a window.</summary>
public sealed class StateReportTests : TestWorld
{
    [Fact]
    public void The_report_tells_the_scene_the_players_place_and_facing_and_where_the_effects_are_on_screen()
    {
        this.Start(0, new CodeScene("Yard", _ => { }));
        var player = Spawn("Miner");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(1f, 0f, 2f);
        // A quarter turn about Y carries the forward axis from +z to +x, so the first facing
        // component is 1, compared to four decimals to allow for rounding.
        player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var camera = Spawn("Camera", new Camera { IsMain = true });
        // Set back along z and not turned, the camera looks at the origin, where Sparks stays
        // because it is given no position.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Spawn("Sparks", new ParticleEffect());
        RunFrames(3, 1f / 60f);

        // The global:: prefix is needed because a bare Game inside this namespace means
        // Orebound.Game.
        using var json = JsonDocument.Parse(global::Game.StateReport.ToJson(World));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(3, root.GetProperty("frames").GetInt32());
        Assert.Equal([1f, 0f, 2f], root.GetProperty("player").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(1f, root.GetProperty("facing")[0].GetSingle(), 4); // turned to face +x
        var effect = root.GetProperty("effects")[0];
        Assert.Equal("Sparks", effect.GetProperty("name").GetString());
        var screen = effect.GetProperty("screen");
        // Straight ahead of the camera: the middle of the default screen.
        Assert.Equal(World.Screen.Width / 2f, screen[0].GetSingle(), 1);
        Assert.Equal(World.Screen.Height / 2f, screen[1].GetSingle(), 1);
        Assert.True(effect.GetProperty("particles").GetInt32() > 0);
    }
}
