/*
 * Checks that stepping onto an ad pad freezes the game for an interstitial's notice and showing,
 * and that play goes on when none is due. The constructor starts a scene with the pad and two
 * walkers outside it. Each test then starts KelvaneManager with its own pacing before WalkOn moves
 * a walker onto the pad. Time advances in fixed quarter-second frames, so the frame counts stand
 * for real seconds even while the time scale is 0.
 */
using System.Numerics;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Physics;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.ads;

public sealed class AdsAreaTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly TestWorld _t = new();
    /// <summary>
    /// Filled in tag order, so index 0 is the player and index 1 the bot; the theory's rows rely on
    /// this.
    /// </summary>
    private readonly List<CharacterMotor> _walkers = new();

    public AdsAreaTests()
    {
        _t.Start(0, new CodeScene("Pad", scene =>
        {
            scene.Add(TestWorld.Make("Ad Pad", new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) }, new AdsArea()));
            foreach (var tag in new[] { "Player", "Bot" })
            {
                var walker = TestWorld.Make(tag, new CharacterMotor());
                walker.Tag = tag;
                // Ten units back along z, well clear of the two-unit trigger, so that the later
                // move is a real entry.
                walker.Transform.Position = new Vector3(tag == "Player" ? -4f : 4f, 0f, -10f);
                _walkers.Add(walker.GetComponent<CharacterMotor>()!);
                scene.Add(walker);
            }
        }));
    }

    public void Dispose() => _t.Dispose();

    private void WalkOn(CharacterMotor walker)
    {
        // Move is given an offset, not a target: from (-4, 0, -10) it is (4, 0, 10), which ends at
        // the origin.
        walker.Move(Vector3.Zero - walker.Transform.Position);
        _t.World.RunFrame(Frame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_player_or_a_bot_walking_in_stops_the_game_while_the_interstitial_shows(int walker)
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = true });

        WalkOn(_walkers[walker]);
        Assert.True(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(0f, _t.World.Time.TimeScale);

        // Its three seconds of notice, then its one second.
        _t.World.RunFrames(17, Frame);
        // 17 frames of 0.25 make 4.25 seconds, just past the 4 seconds of notice and showing.
        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void The_interstitial_comes_after_a_three_second_notice_while_the_game_stands_still()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = true });
        var ads = KelvaneManager.instance.adsManager;

        WalkOn(_walkers[0]);
        // Read after the frame that brought the walker in, so later frames must add nothing to it.
        var frozenAt = _t.World.Time.Time;
        _t.World.RunFrames(10, Frame);                  // 2.5 real seconds of the notice
        Assert.True(ads.Current is { IsVisible: false });
        // About 0.5 of the 3 seconds is left; the range allows a frame's difference either way.
        Assert.InRange(ads.Current!.StartsIn, 0.2f, 0.8f);

        // Three more frames bring the total to 3.25 seconds: past the notice, but before the
        // one-second advertisement ends.
        _t.World.RunFrames(3, Frame);
        Assert.True(ads.Current is { IsVisible: true }, "the advertisement shows once the notice has run");
        Assert.Equal(frozenAt, _t.World.Time.Time);     // no game time passed during the notice
    }

    [Fact]
    public void When_no_interstitial_is_due_the_game_goes_on()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 600f });
        WalkOn(_walkers[0]);
        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }
}
