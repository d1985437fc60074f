using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Content.Live;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Game.MenuSystem;

/// <summary>
/// The pause menu. Escape (or the pause button on the screen) opens it over the game: game time stands still, every
/// finger or key steering the miner lets go, and the panel's backdrop takes every press until it closes. It offers
/// resume, the master volume, fullscreen, the frame-rate readout, high contrast (the miner's high-contrast model),
/// 4x multisampling (from the next start: the window asks for it when it opens) and quit, which saves and ends the
/// game as closing the window does. Escape again resumes. A gamepad that goes away opens it too. The settings are the
/// player's: the volume and the display settings are kept in the prefs, high contrast too (<see cref="HighContrast"/>).
/// What it does is game state driven by the key and pointer events the platform hands the game, so a recorded run
/// replays it.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Shown while the menu is open: the backdrop and the card with the controls.</summary>
    public SceneObject? Panel;

    /// <summary>The master volume in percent (0 to 100).</summary>
    public Slider? Volume;

    /// <summary>Shows the volume's percentage.</summary>
    public Text? VolumeLabel;

    public Toggle? Fullscreen;
    public Toggle? FrameRate;
    public Toggle? Contrast;
    public Toggle? Multisampling;

    /// <summary>The card holding the controls; it is made shorter by the live reload's row where that row is hidden.</summary>
    public RectTransform? Card;

    /// <summary>The live reload's row and switch: shown only where the run offers it (a build run from the repository).</summary>
    public SceneObject? LiveReloadRow;
    public Toggle? LiveReloadSwitch;

    /// <summary>The miner's models: high contrast switches them at once.</summary>
    public ABTest? Models;

    /// <summary>Invoked when the menu opens and when it closes (a sound, say).</summary>
    public SceneEvent OpenedEvent = new();
    public SceneEvent ClosedEvent = new();

    private Action<Key>? _onKey;
    private float _timeScaleBefore = 1f;

    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        _onKey = OnKey;
        Panel?.SetActive(false);
        if (LiveReloadRow != null && !IsLiveReloadOffered)
        {
            LiveReloadRow.SetActive(false);
            if (Card != null)
            {
                Card.SizeDelta -= new System.Numerics.Vector2(0f, LiveReloadRowSpace);
            }
        }
    }

    /// <summary>What the live reload's row takes of the card's height, the gap above it included.</summary>
    public const float LiveReloadRowSpace = 72f;

    // Only a run the program set up for it (a build run from the repository) has a live reload to offer.
    private bool IsLiveReloadOffered => World.Has<LiveReload>() && World.Get<LiveReload>().IsOffered;

    protected override void OnEnable() => World.Get<KeyInput>().AddListener(_onKey!);

    protected override void OnDisable()
    {
        World.Get<KeyInput>().RemoveListener(_onKey!);
        // A level left with the menu open (its load went on underneath) must not leave time standing still.
        if (IsOpen)
        {
            IsOpen = false;
            Time.TimeScale = _timeScaleBefore;
        }
    }

    /// <summary>Opens the menu, or resumes when it is open.</summary>
    public void Toggle()
    {
        if (IsOpen)
        {
            Resume();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        IsOpen = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        // The stick lets go, or it would steer on under the menu and again when it closes.
        World.Get<UIEventSystem>().LiftAll(World);
        ShowSettings();
        Panel?.SetActive(true);
        World.Log.Info("Pause menu: open");
        OpenedEvent.Invoke();
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        Panel?.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        World.Log.Info("Pause menu: resumed");
        ClosedEvent.Invoke();
    }

    /// <summary>Ends the game as closing the window does: the app pauses (which saves) and quits.</summary>
    public void Quit()
    {
        World.Log.Info("Pause menu: quit");
        World.App.RequestQuit("quit from the menu");
    }

    /// <summary>Sets the master volume, 0 to 100 (the slider, while it moves).</summary>
    public void SetVolume(float percent)
    {
        var audio = World.Get<AudioSystem>();
        audio.MasterVolume = percent / 100f;
        ShowVolume(audio.MasterVolume);
    }

    /// <summary>Keeps the volume as the player's setting (the slider, let go).</summary>
    public void KeepVolume(float percent)
    {
        SetVolume(percent);
        World.Get<AudioSystem>().StoreMasterVolume();
    }

    public void SetFullscreen(bool on)
    {
        var display = World.Get<DisplaySettings>();
        display.Fullscreen = on;
        display.Store();
        World.Log.Info(on ? "Pause menu: fullscreen on" : "Pause menu: fullscreen off");
    }

    public void SetShowFrameRate(bool on)
    {
        var display = World.Get<DisplaySettings>();
        display.ShowFrameRate = on;
        display.Store();
        World.Log.Info(on ? "Pause menu: frame rate shown" : "Pause menu: frame rate hidden");
    }

    /// <summary>Watches the content folder and rebuilds the level when its data changes (the designers' switch).</summary>
    public void SetLiveReload(bool on)
    {
        if (!IsLiveReloadOffered || World.Get<LiveReload>() is not { Root: not null } live)
        {
            return;
        }
        live.Watch(on);
        World.Log.Info(on ? "Pause menu: live reload on" : "Pause menu: live reload off");
    }

    /// <summary>4x multisampling from the next start: a window gets it only as it opens.</summary>
    public void SetMultisampling(bool on)
    {
        var display = World.Get<DisplaySettings>();
        display.Multisampling = on ? DisplaySettings.FourSamples : 0;
        display.StoreMultisampling();
        World.Log.Info(on ? "Pause menu: 4x multisampling from the next start" : "Pause menu: no multisampling from the next start");
    }

    public void SetHighContrast(bool on)
    {
        HighContrast.Store(World, on);
        Models?.ShowContrast(on);
        World.Log.Info(on ? "Pause menu: high contrast on" : "Pause menu: high contrast off");
    }

    protected override void Update()
    {
        // Something else gave game time back while the menu is open (an advertisement's caller closing it):
        // the menu still holds the game, and gives that scale back when it closes.
        if (IsOpen && Time.TimeScale != 0f)
        {
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }

    private void OnKey(Key key)
    {
        if (key == Key.Escape)
        {
            Toggle();
        }
        else if (key == Key.GamepadLost && !IsOpen)
        {
            // The player's hands just lost their controls: the game waits for them.
            World.Log.Info("Pause menu: the gamepad went away");
            Open();
        }
    }

    // The controls show the settings as they are now, however they were changed (F3, a command-line volume).
    private void ShowSettings()
    {
        var volume = World.Get<AudioSystem>().MasterVolume;
        Volume?.SetValueWithoutNotify(MathF.Round(volume * 100f));
        ShowVolume(volume);
        var display = World.Get<DisplaySettings>();
        Fullscreen?.SetIsOnWithoutNotify(display.Fullscreen);
        FrameRate?.SetIsOnWithoutNotify(display.ShowFrameRate);
        Multisampling?.SetIsOnWithoutNotify(display.Multisampling == DisplaySettings.FourSamples);
        Contrast?.SetIsOnWithoutNotify(HighContrast.Read(World) ?? Models?.IsContrastShown ?? false);
        LiveReloadSwitch?.SetIsOnWithoutNotify(IsLiveReloadOffered && World.Get<LiveReload>().IsWatching);
    }

    private void ShowVolume(float volume)
    {
        if (VolumeLabel != null)
        {
            VolumeLabel.Value = $"{MathF.Round(volume * 100f):0}%";
        }
    }
}
