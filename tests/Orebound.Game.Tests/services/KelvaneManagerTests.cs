/*
 * Checks how the Kelvane manager follows the life of a test world: when it exists, which settings
 * it holds, and that it ticks and logs with the world. The tests read it through the static
 * KelvaneManager.instance, whose manager or settings a Start or a restart can replace, so whatever
 * must be compared is captured before that call. Start takes either settings alone or the world as
 * well, and both forms are exercised.
 */
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Scenes;
using Orebound.Game.Tests.Support;
using Xunit;

namespace Orebound.Game.Tests.services;

public sealed class KelvaneManagerTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void TheServicesExistBeforeTheFirstSceneIsCreated()
    {
        KelvaneManager? seenAtCreation = null;
        _test.Start(0, new CodeScene("Level", _ => seenAtCreation = KelvaneManager.instance));

        Assert.NotNull(seenAtCreation);
        Assert.Same(seenAtCreation, KelvaneManager.instance);
    }

    [Fact]
    public void ServicesStartedBeforeTheAppKeepTheirSettings()
    {
        var started = KelvaneManager.Start(KelvaneSettings.Instant);

        _test.Start(0, new CodeScene("Level", _ => { }));

        Assert.Same(started, KelvaneManager.instance);
        Assert.Equal(0f, KelvaneManager.instance.Settings.InterstitialPacingSeconds);
    }

    [Fact]
    public void ANewRunStartsNewServices()
    {
        var first = KelvaneManager.Start(KelvaneSettings.NoAds);

        // The NoAds choice must end with the old world: the manager of the new one has
        // AdsAvailable true again.
        _test.Restart();

        Assert.NotSame(first, KelvaneManager.instance);
        Assert.True(KelvaneManager.instance.Settings.AdsAvailable);
    }

    [Fact]
    public void ServicesStartedAgainAreTheWorldsServicesWithTheNewSettings()
    {
        // The host and its overlay hold the world's services from the start; a later start must reach them.
        var held = _test.World.Get<KelvaneManager>();
        // Taken before the second start, because that start keeps the manager but swaps its
        // adsManager; read only afterwards, there would be nothing to compare it with.
        var firstAds = held.adsManager;

        var started = KelvaneManager.Start(_test.World, KelvaneSettings.NoAds);

        Assert.Same(held, started);
        Assert.Same(held, KelvaneManager.instance);
        Assert.NotSame(firstAds, held.adsManager);
        Assert.False(held.Settings.AdsAvailable);
        Assert.Single(_test.World.Systems, s => s is KelvaneManager);
    }

    [Fact]
    public void TheServicesTickWithTheFrames()
    {
        KelvaneManager.Start(_test.World, new KelvaneSettings { InterstitialPacingSeconds = 0f, InterstitialSeconds = 1f, AutoClose = true });
        Assert.True(KelvaneManager.instance.adsManager.ShowInterstitial(() => { }, -1f, false));

        // Eight frames of 0.25 s make 2 s, twice the InterstitialSeconds of 1, so the AutoClose ad
        // is gone by then.
        _test.World.RunFrames(8, 0.25f);

        Assert.False(KelvaneManager.instance.adsManager.IsShowing);
    }

    [Theory]
    [InlineData("PlayerContrast", true)]
    [InlineData("PlayerDefault", false)]
    [InlineData("playercontrast", false)]
    public void APlayerBelongsToTheSamplesOfTheSettings(string sample, bool belongs)
    {
        KelvaneManager.Start(new KelvaneSettings { Samples = { "PlayerContrast" } });

        // The match respects case: "playercontrast" is refused although "PlayerContrast" is in
        // Samples.
        Assert.Equal(belongs, KelvaneManager.instance.abTestManager.IsPlayerSample(sample));
    }

    [Fact]
    public void TheAnalyticsReportsAreLogged()
    {
        KelvaneManager.instance.OnGameStarted(1);
        KelvaneManager.instance.OnGameFinished(true, 0f);

        Assert.Equal(new[] { "Kelvane: game started, level 1", "Kelvane: game finished, level complete True, score 0" },
            _test.Log.Where(l => l.StartsWith("Kelvane: game", StringComparison.Ordinal)));
    }
}
