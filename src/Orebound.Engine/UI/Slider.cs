using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a bar: the element of
/// <see cref="FillRect"/> (usually an image, whose colour is the fill colour) is stretched from the left edge to the
/// value's share of the slider's width.
/// </summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>The filled part, a child of the slider (or of a child that spans it).</summary>
    public RectTransform? FillRect;

    /// <summary>Invoked with the new value whenever the value changes.</summary>
    public SceneEvent<float> OnValueChanged = new();

    [SerializeField]
    private float _value;

    /// <summary>The value, kept within the range (and whole, when asked) on every write.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value)
            {
                UpdateFill();
                return;
            }
            _value = v;
            UpdateFill();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Shows <paramref name="value"/> (kept in range) without telling the listeners (a menu showing the current settings).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateFill();
    }

    /// <summary>The value's place in the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    protected override void OnEnable()
    {
        _value = Clamp(_value);
        UpdateFill();
    }

    private float Clamp(float value)
    {
        if (float.IsNaN(value))
        {
            value = MinValue;
        }
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        var v = Math.Clamp(value, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateFill()
    {
        if (FillRect == null)
        {
            return;
        }
        FillRect.AnchorMin = Vector2.Zero;
        FillRect.AnchorMax = new Vector2(NormalizedValue, 1f);
    }
}
