/*
 * Checks how the audio system turns plays into calls on a sound device, with a recording device in
 * place of a real one. The constructor loads an empty scene and a clip of volume 0.5 and hands the
 * system the recorder; a test then spawns a source, plays it and reads the recorder's lists and
 * the system's counters. xUnit builds a new instance for each test, so those lists start empty.
 * Tests that call Restart look the audio system up again afterwards.
 */
using Orebound.Engine.Audio;
using Xunit;

namespace Orebound.Engine.Tests.Audio;

public sealed class AudioTests : TestWorld
{
    private readonly RecordingAudio _device = new();
    private readonly AudioClip _strike;

    public AudioTests()
    {
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);
        _strike = World.Assets.Load(new AudioClip { Name = "Strike", File = "sounds/strike.wav", Volume = 0.5f });
        Audio.ContentRoot = DataRoot;
        Audio.UseBackend(_device);
    }

    /// <summary>
    /// Looked up at each use instead of being kept in a field, so it comes from whatever World
    /// holds at that moment.
    /// </summary>
    private AudioSystem Audio => World.Get<AudioSystem>();

    private AudioSource Source(bool loop = false, bool playOnEnable = false)
    {
        var source = new AudioSource { Clip = _strike, Volume = 0.8f, Loop = loop, PlayOnEnable = playOnEnable };
        Spawn("Source", source);
        return source;
    }

    [Fact]
    public void A_clip_loads_once_and_plays_at_the_product_of_its_own_and_its_sources_volume()
    {
        var source = Source();
        source.Play();
        source.Play();

        Assert.Equal(new[] { "Strike" }, _device.Loaded);
        Assert.Equal(2, _device.Plays.Count);
        // The source's 0.8 times the clip's 0.5 gives 0.4.
        Assert.All(_device.Plays, p => Assert.Equal((0.4f, 1f, false), (p.Volume, p.Pitch, p.Loop)));
        Assert.Equal((2, 2), (Audio.PlayCount, Audio.HeardCount));
    }

    [Fact]
    public void Quick_one_shots_overlap_and_a_loop_plays_one_voice_that_stops_with_its_object()
    {
        var shot = Source();
        shot.Play();
        shot.Play();
        Assert.Empty(_device.Stops);

        var loop = Source(loop: true);
        loop.Play();
        loop.Play();
        // The second Play of a loop stops the first voice and starts another, so there is one stop
        // while the source still plays. Switching the object off below stops that second voice,
        // which makes two.
        Assert.Single(_device.Stops);
        Assert.True(loop.IsPlaying);

        loop.SceneObject.SetActive(false);
        Assert.Equal(2, _device.Stops.Count);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_source_set_to_play_on_enable_plays_each_time_it_is_enabled()
    {
        var source = Source(playOnEnable: true);
        source.Enabled = false;
        source.Enabled = true;
        // Spawning enables the source and gives the first play; switching it off and on again
        // gives the second.
        Assert.Equal(2, _device.Plays.Count);
    }

    [Fact]
    public void Pitch_jitter_varies_the_pitch_within_its_share_without_touching_the_games_random_numbers()
    {
        // The first number this world draws. After the restart and 50 jittered plays the next draw
        // must be the same number; had the jitter drawn from World.Random, the sequence would have
        // moved on.
        var before = World.Random.NextUInt();
        Restart();
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);
        var clip = World.Assets.Load(new AudioClip { Name = "Chip", File = "chip.wav" });
        var device = new RecordingAudio();
        World.Get<AudioSystem>().ContentRoot = DataRoot;
        World.Get<AudioSystem>().UseBackend(device);
        var source = new AudioSource { Clip = clip, PitchJitter = 0.1f };
        Spawn("Chips", source);

        for (var i = 0; i < 50; i++)
        {
            source.Play();
        }

        Assert.All(device.Plays, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        Assert.True(device.Plays.Select(p => p.Pitch).Distinct().Count() > 10);
        Assert.Equal(before, World.Random.NextUInt());
    }

    [Fact]
    public void A_clip_that_cannot_load_is_reported_once_and_stays_silent()
    {
        // The recorder compares paths as plain strings, so this must be the full path that the
        // clip's file has under the content root.
        _device.Broken.Add(Path.GetFullPath(Path.Combine(DataRoot, "sounds/strike.wav")));
        var source = Source();
        source.Play();
        source.Play();

        Assert.Empty(_device.Plays);
        Assert.Single(ErrorLines(), l => l.Contains("sound 'Strike' (sounds/strike.wav) cannot be played", StringComparison.Ordinal));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_game_says_once_that_it_is_silent_and_plays_on()
    {
        Audio.UseBackend(new SilentAudio("no audio device"));
        var source = Source();
        source.Play();
        source.Play();

        Assert.True(_device.Disposed);
        Assert.Single(Log, l => l == "Audio: no audio device; the game runs without sound.");
        Assert.Empty(ErrorLines());
        Assert.False(Audio.IsAudible);
        // PlayCount counts what was asked for, HeardCount what reached a device that sounds: two
        // plays, none heard.
        Assert.Equal((2, 0), (Audio.PlayCount, Audio.HeardCount));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(35, 0.35f)]
    [InlineData(250, 1f)]
    [InlineData(-5, 0f)]
    public void The_master_volume_starts_at_the_stored_setting_kept_between_0_and_100(int? stored, float volume)
    {
        // The null row writes no setting and so shows the default of 1. The others are
        // percentages: 35 gives 0.35, while 250 and -5 end at the limits 1 and 0.
        if (stored is { } percent)
        {
            World.Prefs.SetInt(AudioSystem.VolumeKey, percent);
            World.Prefs.Flush();
        }
        Restart();
        Assert.Equal(volume, World.Get<AudioSystem>().MasterVolume, 3);
    }

    [Fact]
    public void A_changed_master_volume_reaches_the_device_and_is_stored_when_asked()
    {
        Audio.MasterVolume = 0.6f;
        Assert.Equal(0.6f, _device.MasterVolume, 3);
        Audio.MasterVolume = 7f;
        Assert.Equal(1f, Audio.MasterVolume);

        Audio.MasterVolume = 0.25f;
        Audio.StoreMasterVolume();
        Restart();
        Assert.Equal(0.25f, World.Get<AudioSystem>().MasterVolume, 3);
    }

    [Fact]
    public void Playing_allocates_nothing_once_the_clip_is_loaded()
    {
        var source = Source();
        // This play loads the clip, so that cost falls before the measurement.
        source.Play();
        var silent = new AudioSource { Clip = _strike };
        Spawn("Quiet", silent);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // With the play above this makes 41, within the 64 plays and 128 voices the recorder
        // reserves, so its own collections do not grow and spoil the count.
        for (var i = 0; i < 40; i++)
        {
            source.Play();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
