using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Orebound.Engine;
using Orebound.Engine.App;

namespace Kelvane;

/// <summary>
/// Stand-in for the publisher's services package: advertising, A/B samples and the analytics events the game sends.
/// One per world (<c>world.Get&lt;KelvaneManager&gt;()</c>), started by a start-up hook before the first scene (or on
/// first use), ticked once per frame before anything of the game runs.
/// </summary>
public sealed class KelvaneManager : IWorldService<KelvaneManager>, IWorldSystem
{
    private readonly World _world;

    private KelvaneManager(World world, KelvaneSettings settings)
    {
        _world = world;
        Configure(settings);
    }

    static KelvaneManager IWorldService<KelvaneManager>.Create(World world) => new(world, KelvaneSettings.Default);

    int IWorldSystem.Order => SystemOrder.Services;

    /// <summary>The services of the running world, for the game's code; made with the default settings if nobody started them.</summary>
    public static KelvaneManager instance => World.Current.Get<KelvaneManager>();

    public KelvaneSettings Settings { get; private set; }

    public KelvaneAdsManager adsManager { get; private set; }

    public KelvaneABTestManager abTestManager { get; private set; }

    public KelvaneAnalytics analytics { get; private set; }

    /// <summary>Starts the services of the running world with <paramref name="settings"/>, replacing any started before.</summary>
    public static KelvaneManager Start(KelvaneSettings settings) => Start(World.Current, settings);

    /// <summary>
    /// Starts the services of <paramref name="world"/> with <paramref name="settings"/>. Services started before are
    /// replaced part by part (a new advertising part, samples and analytics), so whoever holds the services keeps
    /// holding the world's.
    /// </summary>
    public static KelvaneManager Start(World world, KelvaneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        if (!world.Has<KelvaneManager>())
        {
            return world.AddSystem(new KelvaneManager(world, settings));
        }
        var services = world.Get<KelvaneManager>();
        services.Configure(settings);
        return services;
    }

    [MemberNotNull(nameof(Settings), nameof(adsManager), nameof(abTestManager), nameof(analytics))]
    private void Configure(KelvaneSettings settings)
    {
        Settings = settings;
        adsManager = new KelvaneAdsManager(settings, _world.Time.UnscaledTime);
        abTestManager = new KelvaneABTestManager(settings);
        analytics = new KelvaneAnalytics(settings, abTestManager, _world);
    }

    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void StartWithDefaults() => World.Current.Get<KelvaneManager>();

    /// <summary>Analytics: a level began.</summary>
    public void OnGameStarted(int level)
    {
        _world.Log.Info(string.Format(CultureInfo.InvariantCulture, "Kelvane: game started, level {0}", level));
        analytics.GameStarted(level);
    }

    /// <summary>Analytics: a level ended.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        _world.Log.Info(string.Format(CultureInfo.InvariantCulture, "Kelvane: game finished, level complete {0}, score {1}", levelComplete, score));
        analytics.GameFinished(levelComplete, score);
    }

    void IWorldSystem.OnInput(World world) => adsManager.Tick(world.Time.UnscaledDeltaTime);
}
