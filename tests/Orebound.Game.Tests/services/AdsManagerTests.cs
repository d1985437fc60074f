/*
 * Checks when KelvaneAdsManager shows interstitial and rewarded advertisements, and that each
 * callback is answered once. A test calls KelvaneManager.Start with its settings, which must come
 * before Ads is used, then asks for an advertisement and advances the world frame by frame. A
 * refused request returns false and calls back inside the call; one that is shown returns true and
 * calls back in a later frame, when it closes.
 */
using Kelvane;
using Orebound.Engine;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.services;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so frame sums hit the limits without
    /// rounding: 59 frames are 14.75 s and 60 are 15 s.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private World World => _test.World;

    private static KelvaneAdsManager Ads => KelvaneManager.instance.adsManager;

    public enum Setting { Due, NotDue, NoAds }

    /// <summary>
    /// Attributes take only constants, so the test rows name a Setting and this turns it into the
    /// settings object. NotDue has a pacing of 30 s, which a test asking right after the start has
    /// not waited out; force gets past that, but not past NoAds.
    /// </summary>
    private static KelvaneSettings Make(Setting setting) => setting switch
    {
        Setting.Due => KelvaneSettings.Instant,
        Setting.NotDue => new KelvaneSettings { InterstitialPacingSeconds = 30f, InterstitialSeconds = 0f },
        _ => KelvaneSettings.NoAds,
    };

    [Theory]
    // setting, force, shown (the result), callback calls inside the call
    [InlineData(Setting.Due, false, true, 0)]
    [InlineData(Setting.NotDue, false, false, 1)]
    [InlineData(Setting.NotDue, true, true, 0)]
    [InlineData(Setting.NoAds, false, false, 1)]
    [InlineData(Setting.NoAds, true, false, 1)]
    public void AnInterstitialIsShownWhenDueOrForcedAndItsCallbackRunsExactlyOnce(Setting setting, bool force, bool shown, int callsAtOnce)
    {
        KelvaneManager.Start(Make(setting));
        var calls = 0;

        Assert.Equal(shown, Ads.IsInterstitial(force));
        var result = Ads.ShowInterstitial(() => calls++, -1f, force);

        Assert.Equal(shown, result);
        Assert.Equal(callsAtOnce, calls);
        Assert.Equal(shown, Ads.IsShowing);
        // More frames than the closing needs, so a callback that ran twice would be counted.
        World.RunFrames(5, Frame);
        Assert.Equal(1, calls);
        Assert.False(Ads.IsShowing);
    }

    [Theory]
    // setting, reward given, callback calls inside the call
    [InlineData(Setting.Due, true, 0)]
    [InlineData(Setting.NoAds, false, 1)]
    public void ARewardedAdvertisementAnswersOnceWithWhetherItWasWatched(Setting setting, bool rewarded, int callsAtOnce)
    {
        KelvaneManager.Start(Make(setting));
        var answers = new List<bool>();

        var shown = Ads.ShowRewarded(answers.Add);

        Assert.Equal(callsAtOnce == 0, shown);
        Assert.Equal(callsAtOnce, answers.Count);
        World.RunFrames(5, Frame);
        Assert.Equal(new[] { rewarded }, answers);
    }

    [Theory]
    // seconds watched before closing, reward
    [InlineData(5f, false)]
    [InlineData(14.75f, false)]
    [InlineData(15f, true)]
    [InlineData(20f, true)]
    public void ClosingARewardedAdvertisementBeforeItsEndForfeitsTheReward(float watched, bool rewarded)
    {
        // Without AutoClose the advertisement stays open past its 15 s, which the 20 s case needs.
        // Closing is allowed from early on, as at 5 s, but only 60 full frames earn the reward.
        KelvaneManager.Start(new KelvaneSettings { RewardedSeconds = 15f, AutoClose = false });
        var answers = new List<bool>();
        Ads.ShowRewarded(answers.Add);

        World.RunFrames((int)(watched / Frame), Frame);
        Assert.Empty(answers);
        Assert.True(Ads.Current!.CanClose);
        Ads.Current.Close();
        World.RunFrames(1, Frame);

        Assert.Equal(new[] { rewarded }, answers);
    }

    [Fact]
    public void FinishRunsARewardedAdvertisementToItsEnd()
    {
        KelvaneManager.Start(new KelvaneSettings { RewardedSeconds = 15f, AutoClose = false });
        var answers = new List<bool>();
        Ads.ShowRewarded(answers.Add);

        Ads.Current!.Finish();
        // This frame is only 0.25 s of the 15, so the reward comes from Finish and not from the
        // clock.
        World.RunFrames(1, Frame);

        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void TheCountdownRunsInRealTimeWhileTheGameStandsStill()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 2f });
        var calls = 0;
        Ads.ShowInterstitial(() => calls++, -1f, false);
        World.Time.TimeScale = 0f;

        // Seven frames make 1.75 of the 2 seconds; the eighth below completes them, closes the
        // advertisement and runs the callback, although the time scale is 0.
        World.RunFrames(7, Frame);
        Assert.Equal(0, calls);
        Assert.False(Ads.Current!.CanClose);
        Assert.Equal(0.25f, Ads.Current.SecondsLeft);

        World.RunFrames(1, Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WithoutAutoCloseAnInterstitialWaitsForItsCloseControl()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = false });
        var calls = 0;
        Ads.ShowInterstitial(() => calls++, -1f, false);

        World.RunFrames(20, Frame);
        Assert.Equal(0, calls);
        Assert.True(Ads.Current!.CanClose);

        Ads.Current.Close();
        Assert.Equal(0, calls); // carried out in the frame, not inside the presenter's call
        World.RunFrames(1, Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ADelayKeepsTheAdvertisementOffScreenForThatLong()
    {
        KelvaneManager.Start(KelvaneSettings.Instant);
        var calls = 0;

        Assert.True(Ads.ShowInterstitial(() => calls++, 1f, false));
        // Three frames are 0.75 s of the 1 s delay, and the fourth completes it. The advertisement
        // is already Current while hidden, and closes one frame after it appears.
        World.RunFrames(3, Frame);
        Assert.False(Ads.Current!.IsVisible);
        World.RunFrames(1, Frame);
        Assert.True(Ads.Current!.IsVisible);
        World.RunFrames(1, Frame);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void InterstitialsArePacedFromTheStartAndFromTheLastClose()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 10f, InterstitialSeconds = 0f });
        World.RunFrames(39, Frame);
        Assert.False(Ads.IsInterstitial(false));
        World.RunFrames(1, Frame);
        Assert.True(Ads.IsInterstitial(false));

        Ads.ShowInterstitial(() => { }, -1f, false);
        World.RunFrames(1, Frame); // closes

        Assert.False(Ads.IsInterstitial(false));
        // Counted from the close one frame after showing: 39 frames later it is 9.75 s since the
        // close but 10 s since the show, so a count from the show would already be due here.
        World.RunFrames(39, Frame);
        Assert.False(Ads.IsInterstitial(false));
        World.RunFrames(1, Frame);
        Assert.True(Ads.IsInterstitial(false));
    }

    [Fact]
    public void ARewardedAdvertisementDoesNotRestartTheInterstitialPacing()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 10f, RewardedSeconds = 0f });
        World.RunFrames(39, Frame);
        Ads.ShowRewarded(_ => { });
        World.RunFrames(1, Frame); // closes at 10 s

        Assert.True(Ads.IsInterstitial(false));
    }

    [Fact]
    public void WhileOneAdvertisementShowsNoOtherIsShownAndItsCallbackRunsAtOnce()
    {
        KelvaneManager.Start(new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, RewardedSeconds = 1f });
        var first = 0;
        var second = 0;
        var answers = new List<bool>();

        Assert.True(Ads.ShowInterstitial(() => first++, -1f, false));
        // Force overrides the pacing but not an advertisement that is already showing.
        Assert.False(Ads.IsInterstitial(true));
        Assert.False(Ads.ShowInterstitial(() => second++, -1f, true));
        Assert.False(Ads.ShowRewarded(answers.Add));

        Assert.Equal((0, 1), (first, second));
        Assert.Equal(new[] { false }, answers);
        World.RunFrames(4, Frame);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void ACallerThatStopsTimeWhenAnAdvertisementShowsGetsItBackWhenItCloses()
    {
        // The bomb's way: the callback restores the time scale, the caller stops it when the call returned true.
        KelvaneManager.Start(KelvaneSettings.Instant);
        var time = World.Time;

        // This relies on the callback running after the call has returned. If it ran inside a call
        // that returns true, the scale would go to 1 first and then to 0, and the game would stay
        // stopped.
        if (Ads.ShowInterstitial(() => time.TimeScale = 1f, -1f, false))
        {
            time.TimeScale = 0f;
        }
        Assert.Equal(0f, time.TimeScale);
        World.RunFrames(1, Frame);

        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void ACallbackMayShowTheNextAdvertisement()
    {
        KelvaneManager.Start(KelvaneSettings.Instant);
        var answers = new List<bool>();

        // The first advertisement must no longer count as showing when its callback runs, or the
        // rewarded one would be refused and answer false.
        Ads.ShowInterstitial(() => Ads.ShowRewarded(answers.Add), -1f, false);
        World.RunFrames(1, Frame);
        Assert.True(Ads.IsShowing);
        World.RunFrames(1, Frame);

        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheAdvertisementStillCloses()
    {
        KelvaneManager.Start(KelvaneSettings.Instant);

        Ads.ShowInterstitial(() => throw new InvalidOperationException("boom"), -1f, false);
        World.RunFrames(1, Frame);

        // The exception ends in the log and does not leave RunFrames, and the advertisement is
        // gone as after a normal close.
        Assert.False(Ads.IsShowing);
        Assert.Contains(World.Log.Entries, e => e.Level == Orebound.Engine.Diagnostics.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
