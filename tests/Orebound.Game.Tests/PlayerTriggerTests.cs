/*
 * Checks that a trigger pad raises Entered and Exited for a walker tagged Player and stays silent
 * for another tag. Build starts a scene holding the pad and records its events in _heard; the test
 * then moves a character motor onto the pad and off again, running frames between the moves. Build
 * has to come first, because Walker adds its object to the active scene.
 */
using System.Numerics;
using Game;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests;

public sealed class PlayerTriggerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _heard = new();
    private PlayerTrigger _pad = null!;

    public void Dispose() => _t.Dispose();

    private CharacterMotor Walker(string tag)
    {
        var walker = new SceneObject("Walker") { Tag = tag };
        walker.Transform.Position = new Vector3(0, 0, -5);
        var motor = walker.AddComponent<CharacterMotor>();
        _t.World.Scenes.ActiveScene.Add(walker);
        return motor;
    }

    private void Build()
    {
        _t.Start(0, new CodeScene("Pad", scene =>
        {
            var pad = new SceneObject("Pad");
            pad.AddComponent(new BoxCollider { IsTrigger = true }).Transform.LocalScale = new Vector3(2, 1, 2);
            _pad = pad.AddComponent<PlayerTrigger>();
            _pad.Entered.AddListener(() => _heard.Add("on"));
            _pad.Exited.AddListener(() => _heard.Add("off"));
            scene.Add(pad);
        }));
    }

    [Theory]
    [InlineData("Player", new[] { "on", "off" })]
    [InlineData("Untagged", new string[0])]
    public void Only_the_player_stepping_on_and_off_is_told(string tag, string[] expected)
    {
        Build();
        var motor = Walker(tag);
        _t.World.RunFrames(2, 0.02f);
        // From z = -5 this move ends at z = 0, the pad's centre, and the next one at z = 5, beyond
        // it. The frames after each move let the trigger notice the change.
        motor.Move(new Vector3(0, 0, 5));
        _t.World.RunFrames(2, 0.02f);
        motor.Move(new Vector3(0, 0, 5));
        _t.World.RunFrames(2, 0.02f);
        Assert.Equal(expected, _heard);
    }
}
