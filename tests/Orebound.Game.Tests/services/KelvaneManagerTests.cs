/*
 * Pins down when the ad and analytics services come to exist, which settings they hold and what
 * they log. Each test works through the static KelvaneManager.instance, while its own TestWorld,
 * disposed after the test, supplies the scene, the restart and the log. Start may run before the
 * world starts, and the scene must then find those same services.
 */
using Kelvane;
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
        // Stays null unless the scene's callback runs, so the first assertion also proves that it
        // ran.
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
        // Started without ads, so AdsAvailable reading true after the restart shows that these
        // settings were not carried over.
        var first = KelvaneManager.Start(KelvaneSettings.NoAds);

        _test.Restart();

        Assert.NotSame(first, KelvaneManager.instance);
        Assert.True(KelvaneManager.instance.Settings.AdsAvailable);
    }

    [Theory]
    [InlineData("PlayerContrast", true)]
    [InlineData("PlayerDefault", false)]
    [InlineData("playercontrast", false)]
    public void APlayerBelongsToTheSamplesOfTheSettings(string sample, bool belongs)
    {
        // The braces add to the collection Samples already holds; the lower-case row shows that
        // matching is case-sensitive.
        KelvaneManager.Start(new KelvaneSettings { Samples = { "PlayerContrast" } });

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
