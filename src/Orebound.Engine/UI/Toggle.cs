namespace Orebound.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and invokes <see cref="OnValueChanged"/> with the new value.
/// <see cref="Checkmark"/> (the knob or tick) is shown while on and <see cref="OffMark"/> while off; <see cref="Background"/> takes
/// <see cref="OnColor"/> or <see cref="OffColor"/>, so the state shows in shape and in colour alike.
/// </summary>
public sealed class Toggle : Component, IPointerDownHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    public SceneEvent<bool> OnValueChanged = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark;

    /// <summary>Shown while off, hidden while on ("OFF" beside the knob's other place).</summary>
    public SceneObject? OffMark;

    /// <summary>Coloured by the state; none: only the checkmark tells.</summary>
    public Graphic? Background;

    public Color OnColor = new(0.3f, 0.72f, 0.38f, 1f);
    public Color OffColor = new(0.32f, 0.32f, 0.36f, 1f);

    [SerializeField] private bool _isOn;

    private int _pointer = NoPointer;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shows <paramref name="value"/> without telling the listeners (a menu showing the current settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Show();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer == NoPointer)
        {
            _pointer = eventData.PointerId;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }
        _pointer = NoPointer;
        if (UIHit.IsOver(this, eventData.Position))
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => _pointer = NoPointer;

    private void Show()
    {
        Checkmark?.SetActive(_isOn);
        OffMark?.SetActive(!_isOn);
        if (Background != null)
        {
            Background.Color = _isOn ? OnColor : OffColor;
        }
    }
}
