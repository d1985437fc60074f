using System.Numerics;

namespace Orebound.Host.Gamepad;

/// <summary>
/// A gamepad laid out by frame, for runs without a window: plugged in or not, the stick held from a frame on, a
/// button pressed in a frame. What is not said carries on from the frame before (the stick stays where it was).
/// </summary>
internal sealed class ScriptedGamepad : IGamepad
{
    private readonly SortedDictionary<int, bool> _connected = new();
    private readonly SortedDictionary<int, Vector2> _stick = new();
    private readonly Dictionary<int, GamepadButtons> _presses = new();

    public string Name { get; init; } = "Scripted gamepad";

    public ScriptedGamepad Connect(int frame)
    {
        _connected[frame] = true;
        return this;
    }

    public ScriptedGamepad Disconnect(int frame)
    {
        _connected[frame] = false;
        return this;
    }

    /// <summary>The left stick at <paramref name="at"/> from <paramref name="frame"/> on.</summary>
    public ScriptedGamepad Stick(int frame, Vector2 at)
    {
        _stick[frame] = at;
        return this;
    }

    public ScriptedGamepad Press(int frame, GamepadButtons buttons)
    {
        _presses[frame] = _presses.GetValueOrDefault(frame) | buttons;
        return this;
    }

    public GamepadState Read(int frame)
        => new(Latest(_connected, frame, false), Name, Latest(_stick, frame, Vector2.Zero), _presses.GetValueOrDefault(frame));

    private static T Latest<T>(SortedDictionary<int, T> changes, int frame, T none)
    {
        var value = none;
        foreach (var (at, v) in changes)
        {
            if (at > frame)
            {
                break;
            }
            value = v;
        }
        return value;
    }
}
