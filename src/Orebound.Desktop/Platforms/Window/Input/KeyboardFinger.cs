using System.Numerics;
using Orebound.Host;
using Orebound.Engine.UI;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// Arrow keys and WASD as a virtual finger, so the game hears one kind of input: the first key down puts the
/// finger down in the lower-left corner, where a thumb would hold the stick (so the stick never covers the miner in
/// the middle of the screen), held keys slide it toward their direction (diagonals for two keys), and letting go
/// of all of them lifts it.
/// </summary>
internal sealed class KeyboardFinger
{
    /// <summary>How far the finger slides from where it went down, as a share of the screen's shorter side.</summary>
    public const float ReachShare = 0.25f;

    /// <summary>Seconds the finger takes to slide out to its full reach.</summary>
    public const float SlideSeconds = 0.12f;

    /// <summary>Where the finger goes down, in from the lower-left corner on both axes, as a share of the screen's shorter side.</summary>
    public const float OriginShare = 0.25f;

    private bool _down;
    private Vector2 _origin;
    private Vector2 _position;

    public bool IsDown => _down;
    public Vector2 Position => _position;

    /// <summary>
    /// Feeds the held directions (screen axes: +x right, +y up; each component -1, 0 or 1) and the frame's real
    /// duration; queues the finger's events.
    /// </summary>
    public void Update(IPointerSink events, Vector2 heldDirection, float deltaTime, int screenWidth, int screenHeight)
    {
        var holding = heldDirection != Vector2.Zero;
        if (!holding)
        {
            Release(events);
            return;
        }
        var reach = ReachShare * MathF.Min(screenWidth, screenHeight);
        if (!_down)
        {
            _down = true;
            _origin = Origin(screenWidth, screenHeight);
            _position = _origin;
            events.Enqueue(PointerEvent.Down(PointerEvent.KeyboardPointerId, _position));
        }
        var target = _origin + Vector2.Normalize(heldDirection) * reach;
        var step = reach / SlideSeconds * MathF.Max(deltaTime, 0f);
        var next = MoveTowards(_position, target, step);
        if (next != _position)
        {
            _position = next;
            events.Enqueue(PointerEvent.Drag(PointerEvent.KeyboardPointerId, _position));
        }
    }

    /// <summary>Where the finger goes down on a screen of this size (screen pixels, lower-left origin).</summary>
    public static Vector2 Origin(int screenWidth, int screenHeight)
    {
        var inset = OriginShare * MathF.Min(screenWidth, screenHeight);
        return new Vector2(inset, inset);
    }

    public void Release(IPointerSink events)
    {
        if (!_down)
        {
            return;
        }
        _down = false;
        events.Enqueue(PointerEvent.Up(PointerEvent.KeyboardPointerId, _position));
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }
}
