/*
 * Plays haptic patterns through HapticFeedback and measures what reaches the camera, the Played
 * event and the audio device. The constructor loads an empty scene and spawns a camera that
 * carries the shared CameraShake, so each test starts with the camera at Rest. Trace runs a
 * pattern frame by frame and returns the offsets from Rest, from which the tests take duration,
 * strength and the return to rest. Other tests sample a profile's envelope directly, with no
 * frames run.
 */
using System.Numerics;
using Orebound.Engine.Audio;
using Orebound.Engine.Feedback;
using Orebound.Engine.Tests.Audio;
using Xunit;

namespace Orebound.Engine.Tests.Feedback;

public sealed class HapticFeedbackTests : TestWorld
{
    /// <summary>
    /// Seconds per frame, so a trace of 41 frames stands for 0.41 s.
    /// </summary>
    private const float Frame = 0.01f;
    private static readonly Vector3 Rest = new(0f, 9f, -7f);
    private readonly CameraShake _shake = new();

    public HapticFeedbackTests()
    {
        World.Scenes.SetSceneList(new[] { new Orebound.Engine.Scenes.CodeScene("Level", _ => { }) });
        World.Scenes.LoadScene(0);
        var camera = Spawn("Main Camera", _shake);
        camera.Transform.LocalPosition = Rest;
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.87f, 0f);
    }

    private HapticFeedback Haptics => World.Get<HapticFeedback>();

    /// <summary>The camera's offsets from rest, frame by frame, until it has settled.</summary>
    private List<Vector3> Trace(HapticPattern pattern)
    {
        // Puts the play in a frame of its own, because a pattern repeated within one frame is not
        // played again.
        World.RunFrame(Frame);
        Haptics.Play(pattern);
        var trace = new List<Vector3>();
        // At least one frame runs even if Current is still null right after Play. The last offset
        // is taken after the frame that ended the shake, and the cap of 200 frames (2 s) keeps a
        // shake that never ends from hanging the test.
        for (var i = 0; i < 200 && (_shake.Current != null || trace.Count == 0); i++)
        {
            World.RunFrame(Frame);
            trace.Add(_shake.Transform.LocalPosition - Rest);
        }
        return trace;
    }

    [Fact]
    public void Each_pattern_shakes_the_camera_its_own_way_and_leaves_it_where_it_was()
    {
        // The patterns run one after another on the same camera, so one that left it displaced
        // would spoil the next trace too.
        var traces = Enum.GetValues<HapticPattern>().ToDictionary(p => p, Trace);

        foreach (var (pattern, trace) in traces)
        {
            Assert.Equal(Vector3.Zero, trace[^1]);
            Assert.True(trace.Max(v => v.Length()) > 0.01f, $"{pattern} moves the camera");
            var duration = Haptics.ProfileOf(pattern).Duration;
            // Up to two frames of overrun are allowed: a pattern of 0.05 s may take 5 to 7 frames.
            Assert.InRange(trace.Count * Frame, duration, duration + 2 * Frame);
        }
        // Told apart by how long they last and how hard they shake.
        var signatures = traces.Values.Select(t => (t.Count, MathF.Round(t.Max(v => v.Length()), 2))).ToList();
        // Two patterns may share a length or a peak, but not both: Distinct drops a repeated pair
        // and the counts would differ.
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Theory]
    [InlineData(HapticPattern.LightImpact, 1)]
    [InlineData(HapticPattern.MediumImpact, 1)]
    [InlineData(HapticPattern.Vibrate, 1)]
    [InlineData(HapticPattern.Warning, 2)]
    [InlineData(HapticPattern.Success, 3)]
    public void A_pattern_is_its_number_of_pulses_with_stillness_between(HapticPattern pattern, int pulses)
    {
        var profile = Haptics.ProfileOf(pattern);
        var rises = 0;
        // Starting as still makes a pattern that is strong at time zero count as a rise.
        var wasStill = true;
        for (var t = 0f; t < profile.Duration; t += 0.002f)
        {
            // A pulse is counted where the envelope climbs past 0.05, so two pulses with no dip to
            // 0.05 or below between them would count as one.
            var moving = profile.Envelope(t) > 0.05f;
            if (moving && wasStill)
            {
                rises++;
            }
            wasStill = !moving;
        }
        Assert.Equal(pulses, rises);
        Assert.Equal(0f, profile.Envelope(profile.Duration + 0.01f));
    }

    [Fact]
    public void A_shake_plays_out_in_real_time_while_the_game_stands_still()
    {
        World.Time.TimeScale = 0f;
        var trace = Trace(HapticPattern.Warning);
        // If the shake followed game time it would not advance at scale zero, and the trace would
        // run to its cap of 2 s, far outside this range.
        Assert.InRange(trace.Count * Frame, 0.41f, 0.45f);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_pattern_asked_for_again_in_the_same_frame_plays_once()
    {
        var heard = 0;
        Haptics.Played += (_, _) => heard++;
        World.RunFrame(Frame);
        Haptics.Play(HapticPattern.Vibrate);
        Haptics.Play(HapticPattern.Vibrate);
        Haptics.Play(HapticPattern.Warning);
        World.RunFrame(Frame);
        Haptics.Play(HapticPattern.Vibrate);
        // Vibrate and Warning count once each in the first frame and Vibrate once more in the
        // next, so the limit holds per pattern and per frame.
        Assert.Equal(3, heard);
    }

    [Fact]
    public void A_pattern_plays_its_sound_and_the_content_settings_take_over_once_loaded()
    {
        var device = new RecordingAudio();
        World.Get<AudioSystem>().ContentRoot = DataRoot;
        // The recording device has to be in place before Play, or it would miss the sound.
        World.Get<AudioSystem>().UseBackend(device);
        var buzz = World.Assets.Load(new AudioClip { Name = "Buzz", File = "buzz.wav" });
        var settings = new HapticSettings { Name = "Haptics" };
        settings.Vibrate.Sound = buzz;
        settings.Vibrate.PulseSeconds = 0.05f;
        World.Assets.Load(settings);

        World.RunFrame(Frame);
        Haptics.Play(HapticPattern.Vibrate);

        Assert.Same(settings, Haptics.Settings);
        Assert.Single(device.Plays);
        Assert.Equal(0.05f, Haptics.ProfileOf(HapticPattern.Vibrate).Duration);
    }

    [Fact]
    public void A_camera_shake_switched_off_stands_still_and_a_disabled_one_returns_to_rest()
    {
        World.RunFrame(Frame);
        Haptics.Play(HapticPattern.Warning);
        World.RunFrames(5, Frame);
        Assert.NotEqual(Rest, _shake.Transform.LocalPosition);
        _shake.Enabled = false;
        // No frame runs after the switch, so disabling must itself put the camera back.
        Assert.Equal(Rest, _shake.Transform.LocalPosition);

        _shake.Enabled = true;
        _shake.Strength = 0f;
        World.RunFrame(Frame);
        Haptics.Play(HapticPattern.Warning);
        World.RunFrames(5, Frame);
        Assert.Equal(Rest, _shake.Transform.LocalPosition);
    }

    [Fact]
    public void Shaking_allocates_nothing()
    {
        // A first run outside the measurement takes the one-time allocations, such as those of
        // first use.
        Trace(HapticPattern.Success);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Haptics.Play(HapticPattern.Success);
            World.RunFrames(50, Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
