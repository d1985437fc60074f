using Orebound.Engine;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Game.MenuSystem;

/// <summary>
/// The gamepad's way through a menu page: the D-pad moves the focus up and down its controls (the left and right
/// of a slider move it), A presses the control in focus as a click would (a button clicks, a switch flips), B goes
/// back (<see cref="BackEvent"/>: out of the page, or out of the menu). A frame behind the control in focus shows where
/// the focus is while the gamepad is in use; with the keys and the mouse it hides. Listens only while its page shows.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The page's controls in the order the D-pad goes through them; hidden ones are passed over.</summary>
    public List<RectTransform> Items = new();

    /// <summary>Drawn behind the control in focus, a little larger than it.</summary>
    public RectTransform? Frame;

    /// <summary>Canvas units the frame stands out on each side of the control.</summary>
    public float Padding = 7f;

    /// <summary>How far one press of left or right moves a slider in focus.</summary>
    public float SliderStep = 10f;

    /// <summary>B: the page's way back.</summary>
    public SceneEvent BackEvent = new();

    private Action<Key>? _onKey;

    /// <summary>The control in focus, an index into <see cref="Items"/>.</summary>
    public int Index { get; private set; }

    public RectTransform? Focused
    {
        get
        {
            if (Index < 0)
            {
                Move(1);
            }
            return Index >= 0 && Index < Items.Count ? Items[Index] : null;
        }
    }

    protected override void Awake() => _onKey = OnKey;

    protected override void OnEnable()
    {
        World.Get<KeyInput>().AddListener(_onKey!);
        // The page's controls are activated after the page itself: the first one is found at the first look.
        Index = -1;
    }

    protected override void OnDisable() => World.Get<KeyInput>().RemoveListener(_onKey!);

    // The window may change size under an open menu: the frame follows its control.
    protected override void LateUpdate() => Place();

    /// <summary>Puts the focus on <paramref name="item"/> (a control of this page).</summary>
    public void FocusOn(RectTransform item)
    {
        var at = Items.IndexOf(item);
        if (at >= 0)
        {
            Index = at;
            Place();
        }
    }

    private void OnKey(Key key)
    {
        if (Index < 0)
        {
            Move(1);
        }
        switch (key)
        {
            case Key.Up:
                Move(-1);
                break;
            case Key.Down:
                Move(1);
                break;
            case Key.Left:
                Nudge(-1);
                break;
            case Key.Right:
                Nudge(1);
                break;
            case Key.Confirm:
                Press();
                break;
            case Key.Back:
                BackEvent.Invoke();
                break;
        }
        Place();
    }

    private void Move(int step)
    {
        if (Items.Count == 0)
        {
            Index = -1;
            return;
        }
        var at = Index < 0 ? (step > 0 ? -1 : 0) : Index;
        for (var tried = 0; tried < Items.Count; tried++)
        {
            at = ((at + step) % Items.Count + Items.Count) % Items.Count;
            if (Items[at] != null && Items[at].SceneObject.ActiveInHierarchy)
            {
                Index = at;
                return;
            }
        }
    }

    private void Press()
    {
        if (Focused is not { } item)
        {
            return;
        }
        if (item.GetComponent<Button>() is { Enabled: true } button)
        {
            button.Click();
        }
        else if (item.GetComponent<Toggle>() is { Enabled: true } toggle)
        {
            toggle.IsOn = !toggle.IsOn;
        }
    }

    private void Nudge(int way)
    {
        if (Focused?.GetComponent<Slider>() is not { Enabled: true } slider)
        {
            return;
        }
        slider.Value += way * SliderStep;
        // Let go at once, as a finger lifting: the slider's value is kept where it is kept on release.
        slider.GetComponent<SliderInput>()?.Released.Invoke(slider.Value);
    }

    private void Place()
    {
        if (Index < 0)
        {
            Move(1);
        }
        if (Frame == null)
        {
            return;
        }
        var show = World.Get<KeyInput>().UsesGamepad && Focused != null;
        if (Frame.SceneObject.ActiveSelf != show)
        {
            Frame.SceneObject.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var rect = Focused!.ScreenRect;
        var scale = Frame.Canvas?.ScaleFactor ?? 1f;
        Frame.AnchorMin = Frame.AnchorMax = Frame.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        Frame.SizeDelta = rect.Size / scale + new System.Numerics.Vector2(2f * Padding, 2f * Padding);
        Frame.Position = new System.Numerics.Vector3(rect.Center, 0f);
    }
}
