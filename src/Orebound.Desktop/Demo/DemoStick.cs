/*
 * Turns pointer events on a touch area into a 2D input that other components read from Input each
 * frame. A press places the body under the finger and shows it, drags update the input and the
 * knob, and the release zeroes both and hides the body. The counters and last positions record the
 * events even when no body is set.
 */
using System.Globalization;
using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Demo;

/// <summary>
/// The demo's on-screen stick: a touch area that shows a round body under the finger, moves the knob with the
/// drag, and offers the drag as a 2D input inside the unit circle.
/// </summary>
internal sealed class DemoStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? Body;
    public RectTransform? Knob;
    public Canvas? Canvas;

    public Vector2 Input { get; private set; }
    public int Downs { get; private set; }
    public int Drags { get; private set; }
    public int Ups { get; private set; }
    public Vector2 LastDown { get; private set; }
    public Vector2 LastDrag { get; private set; }
    public Vector2 LastUp { get; private set; }

    /// <summary>The largest input length seen during the run.</summary>
    public float MaxInput { get; private set; }

    protected override void Start() => Body?.SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        Downs++;
        LastDown = eventData.Position;
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Demo stick down at ({eventData.Position.X:0}, {eventData.Position.Y:0})"));
        if (Body == null)
        {
            return;
        }
        // Only the body moves here; Input keeps its value until the first drag, so a press without
        // movement steers nothing.
        Body.Position = new Vector3(eventData.Position, 0f);
        Body.SceneObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        Drags++;
        LastDrag = eventData.Position;
        if (Body == null || Knob == null || Canvas == null)
        {
            return;
        }
        // The radius is in canvas units and the pointer in screen pixels, hence the scale factor.
        // With a body 200 wide and a scale of 2, a finger 100 pixels right of the centre gives 100
        // / (100 * 2) = 0.5, and the knob sits at 50.
        var radius = Body.SizeDelta * 0.5f;
        var centre = UIGeometry.WorldToScreenPoint(Canvas.Camera, Body.Position);
        var input = (eventData.Position - centre) / (radius * Canvas.ScaleFactor);
        var length = input.Length();
        // Written as a negation so that a NaN length, as from 0 / 0, also ends as zero input.
        if (!(length > 0f))
        {
            input = Vector2.Zero;
        }
        else if (length > 1f)
        {
            input /= length;
        }
        Input = input;
        MaxInput = MathF.Max(MaxInput, input.Length());
        Knob.AnchoredPosition = input * radius;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Ups++;
        LastUp = eventData.Position;
        // Drags is not reset by a press, so the logged number covers the whole run.
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Demo stick up at ({eventData.Position.X:0}, {eventData.Position.Y:0}) after {Drags} drags"));
        Input = Vector2.Zero;
        if (Knob != null)
        {
            Knob.AnchoredPosition = Vector2.Zero;
        }
        Body?.SceneObject.SetActive(false);
    }
}
