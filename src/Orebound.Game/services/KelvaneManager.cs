using System.Globalization;
using Orebound.Engine;
using Orebound.Engine.App;

namespace Kelvane;

/// <summary>
/// Stand-in for the publisher's services package: advertising, A/B samples and the analytics events the game sends.
/// One per run, made by a start-up hook before the first scene (or on first use), ticked once per frame.
/// </summary>
public sealed class KelvaneManager
{
    private static KelvaneManager? _instance;

    static KelvaneManager() => World.Starting += () => _instance = null;

    private KelvaneManager(KelvaneSettings settings, World world)
    {
        Settings = settings;
        adsManager = new KelvaneAdsManager(settings, world.Time.UnscaledTime);
        abTestManager = new KelvaneABTestManager(settings);
        analytics = new KelvaneAnalytics(settings, abTestManager, world);
    }

    /// <summary>The services of this run; made with the default settings if nobody started them.</summary>
    public static KelvaneManager instance => _instance ?? Start(KelvaneSettings.Default);

    public KelvaneSettings Settings { get; }

    public KelvaneAdsManager adsManager { get; }

    public KelvaneABTestManager abTestManager { get; }

    public KelvaneAnalytics analytics { get; }

    /// <summary>Starts the services of the running world with <paramref name="settings"/>, replacing any started before.</summary>
    public static KelvaneManager Start(KelvaneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var world = World.Current;
        _instance = new KelvaneManager(settings, world);
        if (world.GetSystem<KelvaneServicesStep>() == null)
        {
            world.AddSystem(new KelvaneServicesStep());
        }
        return _instance;
    }

    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void StartWithDefaults()
    {
        if (_instance == null)
        {
            Start(KelvaneSettings.Default);
        }
    }

    /// <summary>Analytics: a level began.</summary>
    public void OnGameStarted(int level)
    {
        World.Current.Log.Info(string.Format(CultureInfo.InvariantCulture, "Kelvane: game started, level {0}", level));
        analytics.GameStarted(level);
    }

    /// <summary>Analytics: a level ended.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        World.Current.Log.Info(string.Format(CultureInfo.InvariantCulture, "Kelvane: game finished, level complete {0}, score {1}", levelComplete, score));
        analytics.GameFinished(levelComplete, score);
    }

    /// <summary>Ticks the services once a frame, before anything of the game runs.</summary>
    private sealed class KelvaneServicesStep : IWorldSystem
    {
        public int Order => SystemOrder.Services;

        public void OnInput(World world) => _instance?.adsManager.Tick(world.Time.UnscaledDeltaTime);
    }
}
