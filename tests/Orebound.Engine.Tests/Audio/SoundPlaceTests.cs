/*
 * Checks where a sound is heard from, first the maths alone and then through real sources. The
 * listener is the point where the camera's view meets the ground, and pan and loudness are worked
 * out from a sound's place relative to it. The first three tests call SoundPlace with plain
 * vectors; the later ones play sources into a recording device and read the pan, volume and pitch
 * that arrive there.
 */
using System.Numerics;
using Orebound.Engine.Audio;
using Orebound.Engine.Rendering;
using Xunit;

namespace Orebound.Engine.Tests.Audio;

/// <summary>Where a sound is heard from: the pan and loudness maths, and a source's plays under a camera.</summary>
public sealed class SoundPlaceTests : TestWorld
{
    // The levels' camera: 10 m up, 8 m behind, looking north and down at the miner at the origin.
    private static readonly Vector3 Eye = new(0f, 10f, -8f);
    /// <summary>
    /// Points from Eye straight at the origin, so the tests can take the origin as the listener's
    /// place.
    /// </summary>
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0f, -10f, 8f));

    [Fact]
    public void The_listener_stands_where_the_cameras_view_meets_the_ground()
    {
        var listener = SoundPlace.Listener(Eye, Forward);
        Assert.True(Vector3.Distance(Vector3.Zero, listener) < 1e-4f, $"{listener}");
        Assert.Equal(Eye, SoundPlace.Listener(Eye, Vector3.UnitZ)); // looking level: the camera itself
    }

    /// <summary>
    /// The rows fit x / (1 + distance along the ground): 4 m right and 3 m ahead is 5 m away, so 4
    /// / 6 = 0.6667. The sound's height of 0.5 m does not count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]       // at the listener: the middle
    [InlineData(-1f, 0f, -0.5f)]   // a metre to the left: half left
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1.5f, 0f, -0.6f)] // the ear shot's blocks
    [InlineData(0f, 6f, 0f)]       // straight ahead: the middle
    [InlineData(-30f, 0f, -0.9677f)]
    [InlineData(4f, 3f, 0.6667f)]
    public void A_sound_is_panned_toward_its_side_of_the_view_and_softly_near_the_listener(float x, float z, float pan)
        => Assert.Equal(pan, SoundPlace.Pan(new Vector3(x, 0.5f, z), Vector3.Zero, Vector3.UnitX, Forward), 3);

    /// <summary>
    /// The rows fit full loudness up to 8 m and 16 / (distance + 8) beyond: 16 / 32 = 0.5 at 24 m
    /// and 16 / 48 = 0.3333 at 40 m. The 3 m of height is left out here too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(8f, 1f)]
    [InlineData(24f, 0.5f)]
    [InlineData(40f, 0.3333f)]
    public void A_sound_is_full_near_the_listener_and_half_as_loud_at_24_m(float distance, float loudness)
        => Assert.Equal(loudness, SoundPlace.Loudness(new Vector3(0f, 3f, distance), Vector3.Zero), 3);

    [Fact]
    public void A_source_in_the_world_plays_panned_and_one_on_the_screens_ui_in_the_middle()
    {
        var device = new RecordingAudio();
        var audio = World.Get<AudioSystem>();
        audio.ContentRoot = DataRoot;
        audio.UseBackend(device);
        var clip = World.Assets.Load(new AudioClip { Name = "Strike", File = "sounds/strike.wav" });
        var camera = Spawn("Camera", new Camera { IsMain = true });
        camera.Transform.Position = Eye;
        camera.Transform.Rotation = Rotations.LookRotation(Forward, Vector3.UnitY);
        var left = new AudioSource { Clip = clip };
        Spawn("Strike", left).Transform.Position = new Vector3(-1f, 0f, 0f);
        var far = new AudioSource { Clip = clip };
        Spawn("Far", far).Transform.Position = new Vector3(0f, 0f, 24f);
        var menu = new AudioSource { Clip = clip };
        // The third source sits under a canvas, so neither the camera nor a position may change
        // its pan or volume.
        var canvas = Spawn("Menu", new Orebound.Engine.UI.RectTransform(), new Orebound.Engine.UI.Canvas());
        TestWorld.Child(canvas, "Click", menu);

        left.Play();
        far.Play();
        menu.Play();

        // Plays are recorded in the order of the calls above: left, far, menu. The left one is 1 m
        // away, near enough for full volume.
        Assert.Equal(-0.5f, device.Plays[0].Pan, 3);
        Assert.Equal(1f, device.Plays[0].Volume, 3);
        Assert.Equal(0.5f, device.Plays[1].Volume, 3);
        Assert.Equal((0f, 1f), (device.Plays[2].Pan, device.Plays[2].Volume));
    }

    [Fact]
    public void Repeated_plays_vary_in_loudness_within_their_share_and_leave_the_games_numbers_alone()
    {
        // Taken before the restart and compared with the first draw after the 60 plays, which
        // shows that neither jitter uses World.Random.
        var before = World.Random.NextUInt();
        Restart();
        var device = new RecordingAudio();
        var audio = World.Get<AudioSystem>();
        audio.ContentRoot = DataRoot;
        audio.UseBackend(device);
        var clip = World.Assets.Load(new AudioClip { Name = "Strike", File = "sounds/strike.wav" });
        var source = new AudioSource { Clip = clip, Volume = 0.8f, VolumeJitter = 0.15f, PitchJitter = 0.08f };
        Spawn("Pick", source);

        for (var i = 0; i < 60; i++)
        {
            source.Play();
        }

        // A share of 0.15 around 0.8 allows 0.68 to 0.92. The count of distinct values below makes
        // sure the volume really varies, since a constant 0.8 would pass the range as well.
        Assert.All(device.Plays, p => Assert.InRange(p.Volume, 0.8f * 0.85f, 0.8f * 1.15f));
        Assert.All(device.Plays, p => Assert.InRange(p.Pitch, 0.92f, 1.08f));
        Assert.True(device.Plays.Select(p => p.Volume).Distinct().Count() > 20);
        Assert.Equal(before, World.Random.NextUInt());
    }
}
