using Orebound.Engine;
using Orebound.Engine.Routines;
using Orebound.Engine.UI;

/// <summary>
/// A fighter's small health bar: hidden, it shows the new hit points for <see cref="TimeToShow"/> seconds after each
/// change, red in the lowest part of the bar. The scene data binds the fighter's <c>Alive</c> events to
/// <see cref="DrawHP"/>. It sits on the fighter (or a parent of the bar), never on the bar itself, which it hides.
/// </summary>
public sealed class HPSlider : Component
{
    /// <summary>The bar; its range is set in the scene data (the maximum is the fighter's full hit points).</summary>
    public Slider? _Slider;

    /// <summary>The bar's fill, coloured at each change.</summary>
    public Image? HPFiller;

    public Color NormalHPColor = new(0f, 1f, 0f, 1f);

    public Color RedAreaHPColor = new(1f, 0f, 0f, 1f);

    /// <summary>Below this share of the maximum the fill is red.</summary>
    public float HPRedAreaThreshold = 0.3f;

    public float TimeToShow = 2f;

    [NonSerialized] public WaitForSeconds? ShowingTimer;

    private Routine? _showing;
    private PassRoutine? _hide;

    /// <summary>True while the bar is shown for a change.</summary>
    public bool IsShowing => _showing is { IsRunning: true };

    protected override void Awake() => Prepare();

    // An Alive listed before this component is enabled before this one is created: the first value may come first.
    private void Prepare()
    {
        if (_hide != null)
        {
            return;
        }
        ShowingTimer = new WaitForSeconds(TimeToShow);
        _hide = new PassRoutine(Hide);
        _showing = ReserveRoutine();
    }

    /// <summary>Shows <paramref name="value"/> (kept within the bar's range) and restarts the display time.</summary>
    public void DrawHP(int value)
    {
        if (_Slider == null)
        {
            return;
        }
        Prepare();
        _Slider.Value = value;
        var share = _Slider.Value / _Slider.MaxValue;
        if (HPFiller != null)
        {
            HPFiller.Color = share < HPRedAreaThreshold ? RedAreaHPColor : NormalHPColor;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _showing = RestartRoutine(_showing, _hide!.Arm(first: Show()));
    }

    private WaitForSeconds Show()
    {
        _Slider!.SceneObject.SetActive(true);
        return ShowingTimer!;
    }

    private bool Hide()
    {
        if (_Slider != null && !_Slider.IsDestroyed)
        {
            _Slider.SceneObject.SetActive(false);
        }
        return false;
    }
}
