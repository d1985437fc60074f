/*
 * Writes a small content folder to disk, loads it through the real content loader and checks what
 * the components hold afterwards. The constructor lays down the scene list and two assets; each
 * test then writes the level file itself, loads the content and opens scene 0. One test takes a
 * complete level as far as a finger drag that walks the miner, so broken references show up as
 * missing behaviour. The other names run-time members in a level and expects loading the scene to
 * fail.
 */
using System.Numerics;
using Game.ControlSystem;
using Orebound.Engine.Animation;
using Orebound.Engine.Content;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.control;

/// <summary>The control pieces as a level file describes them: the fields the scene data sets, and nothing else.</summary>
public sealed class ControlSceneDataTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _content;

    public ControlSceneDataTests()
    {
        _content = Path.Combine(_t.DataRoot, "content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "assets"));
        // Names the one scene, so index 0 in the tests is the file that Scene writes.
        File.WriteAllText(Path.Combine(_content, "scenes.json"), """{ "scenes": [ "Level" ] }""");
        // The level refers to this asset by its file name without the suffix, "ControlConfig". The
        // speed of 12 differs from the 15 that a config built in code gives, so reading 12 back
        // proves the file was applied.
        File.WriteAllText(Path.Combine(_content, "assets", "ControlConfig.asset.json"), """
            { "type": "ControlSystemConfig", "fields": { "_DefaultPlayerCurrentMoveSpeed": 12 } }
            """);
        // The parameter name has to match PlayerController.VerticalParameter, through which the
        // walking test reads the animator.
        File.WriteAllText(Path.Combine(_content, "assets", "MinerAnimations.asset.json"), """
            { "type": "AnimatorController", "fields": {
                "Parameters": [ { "Name": "Vertical", "Type": "Float" } ],
                "States": [ { "Name": "Idle" } ] } }
            """);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Wraps comma-separated JSON objects in the level's root list. The text goes in unescaped, so
    /// it must already be valid JSON, and it must be written before the scene is loaded.
    /// </summary>
    private void Scene(string objects)
        => File.WriteAllText(Path.Combine(_content, "scenes", "Level.scene.json"), "{ \"objects\": [" + objects + "] }");

    /// <summary>
    /// Root order matters: the test takes the miner as the first root and the health bar as the
    /// last. References appear in two forms, by id ("miner") and by name path from a root
    /// ("HUD/Touch Area/Body").
    /// </summary>
    private const string Miner = """
        { "id": "miner", "name": "Miner", "tag": "Player",
          "components": [
            { "type": "PlayerController", "fields": {
                "_Animator": { "object": "Miner/Model" }, "Config": "ControlConfig",
                "Velocity": [0, -20, 0], "Mass": 0.2 } },
            { "type": "CharacterMotor" } ],
          "children": [ { "name": "Model", "components": [ { "type": "Animator", "fields": { "Controller": "MinerAnimations" } } ] } ] },
        { "name": "Floor", "transform": { "position": [0, -0.5, 0] },
          "components": [ { "type": "BoxCollider", "fields": { "_Size": [40, 1, 40] } } ] },
        { "name": "Camera Rig",
          "components": [ { "type": "PlayerCamera", "fields": { "Config": "ControlConfig", "Target": { "object": "miner" } } } ],
          "children": [ { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 10, -7], "rotation": [55, 0, 0] },
                          "components": [ { "type": "Camera" } ] } ] },
        { "name": "HUD",
          "components": [ { "type": "Canvas", "fields": { "ReferenceResolution": [1280, 720] } }, { "type": "RectTransform" } ],
          "children": [
            { "name": "Touch Area",
              "components": [
                { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                { "type": "FloatingJoystick", "fields": {
                    "joystickBody": { "object": "HUD/Touch Area/Body" },
                    "joystickHandle": { "object": "HUD/Touch Area/Body/Knob" },
                    "canvas": { "object": "HUD" } } } ],
              "children": [
                { "name": "Body",
                  "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [180, 180] } }, { "type": "Image", "fields": { "Shape": "Circle" } } ],
                  "children": [ { "name": "Knob", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [70, 70] } },
                                                                  { "type": "Image", "fields": { "Shape": "Circle" } } ] } ] } ] } ] },
        { "name": "Health Bar", "components": [ { "type": "LookAtConstraintCustom" } ] }
        """;

    [Fact]
    public void A_level_file_wires_the_joystick_the_miner_the_camera_rig_and_a_facing_element()
    {
        Scene(Miner);
        ContentLoader.Load(_t.World, _content);
        var scene = _t.World.Scenes.LoadScene(0);
        // The joystick's radius and hidden body are set when it starts, so one frame has to run
        // before they are checked.
        _t.World.RunFrame(1f / 60f);

        var joystick = FloatingJoystick.Instanse!;
        Assert.NotNull(joystick);
        // Half of the body's SizeDelta of 180.
        Assert.Equal(new Vector2(90f, 90f), joystick._bodyRadius);
        Assert.False(joystick.joystickBody!.SceneObject.ActiveSelf);
        var player = scene.RootObjects[0].GetComponent<PlayerController>()!;
        Assert.Equal((new Vector3(0f, -20f, 0f), 0.2f), (player.Velocity, player.Mass));
        // The level never names the motor; the controller has to find the one on its own object.
        Assert.Same(scene.RootObjects[0].GetComponent<CharacterMotor>(), player._PlayerCharacterController);
        Assert.NotNull(player._Animator);
        Assert.Equal(12f, player.Config!.PlayerCurrentMoveSpeed);
        Assert.Same(_t.World.Get<RenderRegistry>().MainCamera, scene.RootObjects[^1].GetComponent<LookAtConstraintCustom>()!.main);

        var events = _t.World.Get<UIEventSystem>();
        // The press places the body's centre and the drag is measured from it: 290 - 200 = 90, one
        // full radius up at a canvas scale of 1.
        events.Enqueue(PointerEvent.Down(0, new Vector2(640f, 200f)));
        events.Enqueue(PointerEvent.Drag(0, new Vector2(640f, 290f)));
        _t.World.RunFrames(30, 1f / 60f);

        // Thirty frames at 12 units/s would cover 6 units, and the speed ramp costs about two
        // frames' travel, leaving roughly 5.6. The bound of 3 is loose on purpose, yet out of
        // reach for a miner that is not steered. The camera has no heading, so X stays at 0.
        Assert.True(player.Transform.Position.Z > 3f);
        Assert.Equal(0f, player.Transform.Position.X, 3);
        Assert.True(player._Animator!.GetFloat(PlayerController.VerticalParameter) > 0.9f);
    }

    /// <summary>
    /// Other tests read several of these members directly, so being reachable from code does not
    /// make a member a scene field.
    /// </summary>
    [Theory]
    [InlineData("PlayerController", "summaryMoveAxis")]
    [InlineData("PlayerController", "_PlayerCharacterController")]
    [InlineData("FloatingJoystick", "Cam")]
    [InlineData("FloatingJoystick", "_inputPosition")]
    [InlineData("LookAtConstraintCustom", "main")]
    public void Run_time_state_is_not_scene_data(string type, string field)
    {
        // With two dollar signs, single braces are literal JSON and double braces insert the
        // values.
        Scene($$"""{ "name": "Thing", "components": [ { "type": "{{type}}", "fields": { "{{field}}": null } } ] }""");
        ContentLoader.Load(_t.World, _content);

        // Loading the content must succeed; the unknown field is reported when the scene is built.
        var e = Assert.Throws<ContentException>(() => _t.World.Scenes.LoadScene(0));

        Assert.Contains($"has no field '{field}'", e.Message, StringComparison.Ordinal);
    }
}
