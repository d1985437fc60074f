namespace Orebound.Engine.UI;

/// <summary>
/// A pressable element: a pointer that goes down on it and lifts still over it is a click, which invokes
/// <see cref="OnClick"/>; lifting elsewhere lets the press go without a click. While held, <see cref="TargetGraphic"/>
/// is tinted by <see cref="PressedTint"/>, so a finger sees what it is about to press. One pointer at a time.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    public SceneEvent OnClick = new();

    /// <summary>The graphic tinted while the button is held (its background, usually); none: nothing is tinted.</summary>
    public Graphic? TargetGraphic;

    public Color PressedTint = new(0.72f, 0.72f, 0.72f, 1f);

    private int _pointer = NoPointer;
    private Color _restColor;

    public bool IsPressed => _pointer != NoPointer;

    /// <summary>Clicks since the button was made; for tests and tools.</summary>
    public int ClickCount { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed)
        {
            return;
        }
        _pointer = eventData.PointerId;
        if (TargetGraphic != null)
        {
            _restColor = TargetGraphic.Color;
            TargetGraphic.Color = _restColor * PressedTint;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }
        Release();
        if (UIHit.IsOver(this, eventData.Position))
        {
            Click();
        }
    }

    /// <summary>Clicks the button as a pointer would.</summary>
    public void Click()
    {
        ClickCount++;
        OnClick.Invoke();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!IsPressed)
        {
            return;
        }
        _pointer = NoPointer;
        if (TargetGraphic != null)
        {
            TargetGraphic.Color = _restColor;
        }
    }
}
