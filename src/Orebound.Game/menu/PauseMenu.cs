using Orebound.Engine;
using Orebound.Engine.Audio;
using Orebound.Engine.Input;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Game.MenuSystem;

/// <summary>
/// The pause menu. Escape (or the pause button on the screen) opens it over the game: game time stands still, every
/// finger or key steering the miner lets go, and the panel's backdrop takes every press until it closes. It offers
/// resume, the master volume, fullscreen, the frame-rate readout, high contrast (the miner's high-contrast model) and
/// quit, which saves and ends the game as closing the window does. Escape again resumes. The settings are the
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
    }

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
        Contrast?.SetIsOnWithoutNotify(HighContrast.Read(World) ?? Models?.IsContrastShown ?? false);
    }

    private void ShowVolume(float volume)
    {
        if (VolumeLabel != null)
        {
            VolumeLabel.Value = $"{MathF.Round(volume * 100f):0}%";
        }
    }
}
