using System.Numerics;
using Orebound.Engine.Physics;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Rendering;

/// <summary>
/// The camera looks down at 50° from 9 m up and 7 m behind its target; a wall just behind the target hides its
/// body. The wall fades while in the way and comes back once the target has walked out from behind it.
/// </summary>
public sealed class OccluderTests : TestWorld
{
    private const float Dt = 0.05f; // a quarter of a fade a frame
    private static readonly Color WallColor = new(0.3f, 0.25f, 0.2f);

    private readonly SceneObject _target;
    private readonly SeeThroughCamera _camera;

    public OccluderTests()
    {
        _target = Spawn("Miner");
        _camera = new SeeThroughCamera { Target = _target.Transform, Mask = LayerMask.Everything };
        var eye = Spawn("Main Camera", new Camera { IsMain = true }, _camera);
        eye.Transform.Position = new Vector3(0f, 9f, -7f);
        eye.Transform.LocalRotation = Rotations.Euler(new Vector3(50f, 0f, 0f));
    }

    /// <summary>A wall 6 m wide, 2.5 m high and 1 m thick at (x, z), with a see-through trim on top.</summary>
    private (Occluder Wall, MeshRenderer Body, MeshRenderer Trim) Wall(string name, float x, float z)
    {
        var occluder = new Occluder { FadedAlpha = 0.25f, FadeSeconds = 0.2f };
        var body = new MeshRenderer { Color = WallColor, Scale = new Vector3(6f, 2.5f, 1f) };
        var wall = Spawn(name, occluder, new BoxCollider { Size = new Vector3(6f, 2.5f, 1f) }, body);
        wall.Transform.Position = new Vector3(x, 1.25f, z);
        var trim = new MeshRenderer { Color = new Color(1f, 1f, 1f, 0.5f) };
        Child(wall, "Trim", trim);
        return (occluder, body, trim);
    }

    [Fact]
    public void A_wall_in_the_way_fades_smoothly_and_comes_back_whole_once_clear_while_one_elsewhere_is_never_touched()
    {
        var (wall, body, trim) = Wall("Wall", 0f, -1f);
        var (aside, asideBody, _) = Wall("Wall Aside", 20f, -1f);

        RunFrames(1, Dt);
        Assert.Equal(0.75f, body.Color.a, 4); // a step of the fade, not a jump
        RunFrames(5, Dt);
        Assert.Equal(0.25f, wall.Visibility, 4);
        Assert.Equal((0.25f, 0.125f), (body.Color.a, trim.Color.a)); // each keeps its share of its own opacity
        Assert.Equal((WallColor.r, WallColor.g, WallColor.b), (body.Color.r, body.Color.g, body.Color.b));
        Assert.False(aside.IsFading);
        Assert.Equal(1f, asideBody.Color.a);
        Assert.Single(_camera.Fading);

        _target.Transform.Position = new Vector3(10f, 0f, 0f); // out from behind it
        RunFrames(2, Dt);
        Assert.True(body.Color.a is > 0.25f and < 1f, $"on its way back: {body.Color.a}");
        RunFrames(2, Dt);
        Assert.Equal((WallColor, 0.5f), (body.Color, trim.Color.a));
        Assert.False(wall.IsFading);
        Assert.Empty(_camera.Fading);
    }

    [Fact]
    public void Colliders_the_camera_looks_through_without_an_occluder_neither_fade_nor_stop_the_look()
    {
        var block = new MeshRenderer { Color = WallColor };
        var near = Spawn("Block", new BoxCollider { Size = new Vector3(6f, 1f, 0.5f) }, block);
        near.Transform.Position = new Vector3(0f, 4.5f, -3.5f); // between the camera and the wall
        var (wall, body, _) = Wall("Wall", 0f, -1f);

        RunFrames(6, Dt);

        Assert.Equal(1f, block.Color.a);
        Assert.Equal(0.25f, body.Color.a, 4);
        Assert.True(wall.IsFading);
    }

    [Fact]
    public void A_wall_switched_off_mid_fade_is_whole_again_and_the_camera_forgets_it()
    {
        var (wall, body, trim) = Wall("Wall", 0f, -1f);
        RunFrames(2, Dt);
        Assert.True(body.Color.a < 1f);

        wall.SceneObject.SetActive(false);

        Assert.Equal((1f, 0.5f), (body.Color.a, trim.Color.a));
        Assert.Empty(_camera.Fading);
        RunFrames(1, Dt); // nothing left that would touch it
        Assert.Equal(1f, body.Color.a);
    }

    [Fact]
    public void The_camera_switched_off_gives_back_everything_it_faded()
    {
        var (_, body, _) = Wall("Wall", 0f, -1f);
        RunFrames(6, Dt);
        _camera.Enabled = false;
        Assert.Equal(1f, body.Color.a);
    }
}
