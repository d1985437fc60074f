using Game.SaveLoadSystem;
using Kelvane;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Game.GuideSystem;

/// <summary>
/// The loading panel becomes the level's title card when the level begins: its name and one line of what is new,
/// the bar going on from where the last load left it and easing to full. It stays at least <see cref="MinSeconds"/>
/// (real time), then the first press or key lets the level be seen; a press made earlier counts once the time is up,
/// and the card goes by itself after <see cref="MostSeconds"/>. It does not catch the press: the finger that
/// dismisses it is already steering. Between two levels (the card of a level walked into) an interstitial that is
/// due is shown here, after a "3, 2, 1" notice, while game time stands still: never in the middle of play.
/// </summary>
public sealed class LevelTitleCard : Component, IContentRules
{
    /// <summary>The level's name ("Level 2: The deep mine").</summary>
    public string Title = "";

    /// <summary>One line of what is new in it.</summary>
    public string Line = "";

    public SceneObject? Panel;

    public Text? TitleLabel;

    public Text? LineLabel;

    /// <summary>"Press or tap to play", shown once the card may go.</summary>
    public SceneObject? Prompt;

    /// <summary>The loading bar's slider, eased to full.</summary>
    public Slider? Bar;

    public float MinSeconds = 0.8f;

    public float MostSeconds = 4f;

    /// <summary>Whether an interstitial that is due is offered here when the level was walked into.</summary>
    public bool OfferInterstitial = true;

    /// <summary>Real seconds of the "3, 2, 1" notice before the interstitial.</summary>
    public float NoticeSeconds = 3f;

    private string _loadingTitle = "";
    private float _shownFor;
    private long _pressesBefore;
    private bool _inputSeen;
    private Action<Key>? _onKey;
    private KeyInput? _keys;
    private Action? _onAdvertisementClosed;

    /// <summary>Whether the card is up now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Whether the card may go at the next input (its least time is over).</summary>
    public bool MayGo => IsShowing && _shownFor >= MinSeconds;

    public void CheckRules(ContentRuleReport report) => GuideRules.Check(this, report);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(Title) || Panel == null)
        {
            Enabled = false;
            return;
        }
        _loadingTitle = TitleLabel?.Value ?? "";
        if (TitleLabel != null)
        {
            TitleLabel.Value = Title;
        }
        if (LineLabel != null)
        {
            LineLabel.Value = Line ?? "";
            LineLabel.SceneObject.SetActive(true);
        }
        Prompt?.SetActive(false);
        var between = LoadingBar.LastShown >= 0f;
        if (Bar != null)
        {
            Bar.Value = Math.Max(0f, LoadingBar.LastShown);
        }
        Panel.SetActive(true);
        IsShowing = true;
        _pressesBefore = Presses();
        _onKey = _ => _inputSeen = true;
        _keys = World.Get<KeyInput>();
        _keys.AddListener(_onKey);
        World.Log.Info($"Title card: {Title}");
        if (between && OfferInterstitial)
        {
            OfferAdvertisement();
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }
        // The card's own clock waits while an advertisement covers it.
        if (KelvaneManager.instance.adsManager.IsShowing)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        _shownFor += dt;
        if (Bar != null)
        {
            Bar.Value = LoadingBar.Ease(Bar.Value, 0.9f);
        }
        if (Presses() > _pressesBefore)
        {
            _inputSeen = true;
        }
        if (_shownFor >= MinSeconds && Prompt is { ActiveSelf: false })
        {
            Prompt.SetActive(true);
        }
        if (_shownFor >= MinSeconds && _inputSeen || _shownFor >= MostSeconds)
        {
            Dismiss();
        }
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>Takes the card away: the panel is the loading panel again, hidden until the next load.</summary>
    public void Dismiss()
    {
        if (!IsShowing)
        {
            return;
        }
        IsShowing = false;
        StopListening();
        if (TitleLabel != null)
        {
            TitleLabel.Value = _loadingTitle;
        }
        LineLabel?.SceneObject.SetActive(false);
        Prompt?.SetActive(false);
        Panel?.SetActive(false);
        World.Log.Info($"Title card: dismissed after {_shownFor:0.0} s");
        Enabled = false;
    }

    private void OfferAdvertisement()
    {
        var ads = KelvaneManager.instance.adsManager;
        if (!ads.IsInterstitial(false))
        {
            return;
        }
        World.Log.Info("Title card: an interstitial after the notice");
        if (ads.ShowInterstitial(_onAdvertisementClosed ??= OnAdvertisementClosed, NoticeSeconds, false))
        {
            Time.TimeScale = 0f;
        }
    }

    private void OnAdvertisementClosed() => World.Current.Time.TimeScale = 1f;

    private long Presses() => World.Get<UIEventSystem>().PressCount;

    private void StopListening()
    {
        if (_onKey != null)
        {
            _keys?.RemoveListener(_onKey);
            _onKey = null;
        }
    }
}
