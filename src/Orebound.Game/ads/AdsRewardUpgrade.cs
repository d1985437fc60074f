using Game;
using Game.AdsSystem;
using Game.UpgradeSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Content;

/// <summary>
/// A rewarded advertisement pad beside an upgrade station: watched to the end, the advertisement buys the step the
/// station offers without taking items. Closed early, declined or unavailable, nothing changes. Once the station has
/// nothing left to give the pad asks for no advertisement and says so through <see cref="NothingLeftEvent"/> (the
/// scene data hides the pad), since an advertisement watched for nothing is a bad deal.
/// </summary>
public sealed class AdsRewardUpgrade : AdsRewardButton
{
    /// <summary>The station whose step on offer is given.</summary>
    public ImprovementList? upgrader;

    /// <summary>Invoked after the free step has been given (a chime, a burst of sparks).</summary>
    public SceneEvent RewardEvent = new();

    /// <summary>Invoked whenever the pad finds the station with nothing left to give: at its first frame, after its last reward, when the station reaches its end.</summary>
    public SceneEvent NothingLeftEvent = new();

    /// <summary>The reward in words, {0} the name of the station's step on offer ("{0} free").</summary>
    public string RewardFormat = "{0} free";

    private Action<bool>? _onClosed;
    private Action? _onStationMaxed;
    private Action<KeyValuePair<Transform, Transform[]>>? _onOffer;
    private bool _giving;

    public override string RewardText
    {
        get
        {
            return TextFormat.Safe(RewardFormat, StationOffer.Of(upgrader)?.Message ?? "");
        }
    }

    /// <summary>The station is there and a free step would change something.</summary>
    public bool HasRewardLeft => upgrader is { IsDestroyed: false, HasStepLeft: true };

    protected override void Awake()
    {
        // Paying for the last step at the station ends this pad's offer too; every step it moves on changes the words.
        upgrader?.MaxLevelEvent.AddListener(_onStationMaxed ??= CheckOffer);
        upgrader?.VisualiseEvent.AddListener(_onOffer ??= _ => ShowLabel());
    }

    protected override void Start()
    {
        if (upgrader == null)
        {
            World.Log.Error($"AdsRewardUpgrade '{Name}' has no upgrade station: it gives nothing.");
        }
        // After the creation steps and any restore: a station restored at its end shows nothing to give.
        CheckOffer();
        ShowLabel();
    }

    protected override void OnDestroy()
    {
        if (_onStationMaxed != null)
        {
            upgrader?.MaxLevelEvent.RemoveListener(_onStationMaxed);
        }
        if (_onOffer != null)
        {
            upgrader?.VisualiseEvent.RemoveListener(_onOffer);
        }
    }

    public override void CheckRules(ContentRuleReport report)
        => PadRules.Check(this, RewardFormat, Steps().Select(step => TextFormat.Safe(RewardFormat, step)), report);

    // Every step the station can offer, by name.
    private IEnumerable<string> Steps() => StationOffer.All(upgrader).Select(l => l.Message ?? "");

    public override void ShowRewards()
    {
        if (!HasRewardLeft)
        {
            World.Log.Info($"AdsRewardUpgrade '{Name}': the station has nothing left to give; no advertisement.");
            NothingLeftEvent.Invoke();
            return;
        }
        KelvaneManager.instance.adsManager.ShowRewarded(_onClosed ??= OnRewardedClosed, RewardText);
    }

    private void CheckOffer()
    {
        // While this pad gives the last step, the station's end is told after the celebration, not in the middle of it.
        if (!_giving && !HasRewardLeft)
        {
            NothingLeftEvent.Invoke();
        }
    }

    // Runs when the advertisement has closed.
    private void OnRewardedClosed(bool ok)
    {
        var time = World.Current.Time;
        time.TimeScale = 0f;
        if (ok)
        {
            Give();
        }
        time.TimeScale = 1f;
    }

    private void Give()
    {
        var station = upgrader;
        if (station == null || station.IsDestroyed)
        {
            // Its level was left while the advertisement showed: the station's step cannot be bought any more.
            World.Current.Log.Warning($"AdsRewardUpgrade '{Name}': the upgrade station is gone; the free step is lost.");
            return;
        }
        var step = station._Data.levelCursor;
        _giving = true;
        try
        {
            station.Upgrade(false);
        }
        finally
        {
            _giving = false;
        }
        if (station._Data.levelCursor == step)
        {
            World.Current.Log.Warning($"AdsRewardUpgrade '{Name}': '{station.Name}' had no step to give.");
            return;
        }
        World.Current.Log.Info($"AdsRewardUpgrade '{Name}': step {step + 1} of '{station.Name}' given for a watched advertisement.");
        if (!IsDestroyed)
        {
            RewardEvent.Invoke();
            CheckOffer();
        }
    }
}
