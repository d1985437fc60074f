namespace Orebound.Engine.UI;

/// <summary>
/// Lets a finger set the <see cref="Slider"/> on the same object: pressing puts the value under the pointer, dragging
/// follows it along the slider's width (beyond its ends it stays at the end), lifting ends it. <see cref="Released"/>
/// tells when the finger let go, so a setting is kept once rather than at every step of the drag. For sliders on a
/// screen-overlay canvas (menus).
/// </summary>
public sealed class SliderInput : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    /// <summary>Invoked with the value when the pointer that set it lifts.</summary>
    public SceneEvent<float> Released = new();

    private int _pointer = NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != NoPointer)
        {
            return;
        }
        _pointer = eventData.PointerId;
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            Follow(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }
        _pointer = NoPointer;
        if (GetComponent<Slider>() is { } slider)
        {
            Released.Invoke(slider.Value);
        }
    }

    protected override void OnDisable() => _pointer = NoPointer;

    private void Follow(PointerEventData eventData)
    {
        var slider = GetComponent<Slider>();
        var rect = GetComponent<RectTransform>();
        if (slider == null || rect?.Canvas is not { } canvas)
        {
            return;
        }
        // Along the slider in canvas units: the pointer's screen point taken into the canvas.
        var scale = canvas.IsScreenOverlay ? canvas.ScaleFactor : 1f;
        var area = rect.CanvasRect;
        var x = eventData.Position.X / scale;
        slider.NormalizedValue = area.Width > 0f ? Math.Clamp((x - area.X) / area.Width, 0f, 1f) : 0f;
    }
}
