using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;

namespace Game.ControlSystem;

/// <summary>
/// The touch stick on the touch-area UI element. Its body is hidden until a finger goes down, then sits under that
/// finger; dragging turns the finger's offset from the body's centre into an input inside the unit circle, draws the
/// knob there, and turns the input by the camera so that pushing up always means away from the camera.
/// </summary>
public sealed class FloatingJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    static FloatingJoystick() => World.Starting += () => Instanse = null;

    /// <summary>The base: shown and hidden by activating its scene object.</summary>
    [SerializeField] internal RectTransform? joystickBody;

    /// <summary>The knob, a child of the body, placed by its anchored position from the body's centre.</summary>
    [SerializeField] internal RectTransform? joystickHandle;

    /// <summary>The canvas holding the stick: its camera and its scale factor turn pixels into canvas units.</summary>
    [SerializeField] internal Canvas? canvas;

    /// <summary>The camera whose rotation turns the input; the main camera, taken at the first drag.</summary>
    internal Camera? Cam;

    /// <summary>Half the body's size per axis, in canvas units.</summary>
    internal Vector2 _bodyRadius;

    /// <summary>The current input, never longer than 1.</summary>
    internal Vector2 _inputPosition;

    /// <summary>The body's centre on the screen, in pixels.</summary>
    internal Vector2 _joystickBodyPosition;

    /// <summary>The input turned by the camera; its x and z are the two axes.</summary>
    internal Vector3 InputRotatedByCamera;

    /// <summary>The stick created last: the one the miner reads.</summary>
    public static FloatingJoystick? Instanse { get; private set; }

    public float HorizontalAxis => InputRotatedByCamera.X;

    public float VerticalAxis => InputRotatedByCamera.Z;

    protected override void Awake() => Instanse = this;

    protected override void Start()
    {
        if (joystickBody == null)
        {
            return;
        }
        _bodyRadius = joystickBody.Size * 0.5f;
        joystickBody.SceneObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (joystickBody == null)
        {
            return;
        }
        // On a screen-overlay canvas a UI element's world position is its screen pixel.
        var p = eventData.Position;
        joystickBody.Position = new Vector3(p.X, p.Y, 0f);
        joystickBody.SceneObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (joystickBody == null || canvas == null)
        {
            return;
        }
        _joystickBodyPosition = UIGeometry.WorldToScreenPoint(canvas.Camera, joystickBody.Position);
        var input = (eventData.Position - _joystickBodyPosition) / (_bodyRadius * canvas.ScaleFactor);
        var length = input.Length();
        if (!(length > 0f))
        {
            input = Vector2.Zero;
        }
        else if (length > 1f)
        {
            input /= length;
        }
        _inputPosition = input;

        if (joystickHandle != null)
        {
            // Scaled per axis: on a body that is not square the knob stops on an ellipse.
            joystickHandle.AnchoredPosition = _inputPosition * _bodyRadius;
        }

        if (Cam == null || Cam.IsDestroyed)
        {
            Cam = World.Get<RenderRegistry>().MainCamera;
        }
        var rotation = Cam == null ? Quaternion.Identity : Cam.Transform.Rotation;
        InputRotatedByCamera = Vector3.Transform(new Vector3(_inputPosition.X, 0f, _inputPosition.Y), rotation);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        InputRotatedByCamera = Vector3.Zero;
        if (joystickHandle != null)
        {
            joystickHandle.AnchoredPosition = Vector2.Zero;
        }
        _inputPosition = Vector2.Zero;
        joystickBody?.SceneObject.SetActive(false);
    }
}
