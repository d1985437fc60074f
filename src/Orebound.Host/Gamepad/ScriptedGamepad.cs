using System.Numerics;

namespace Orebound.Host.Gamepad;

/// <summary>
/// A gamepad laid out by frame, for runs without a window: plugged in or not, the stick held from a frame on, a
/// button pressed in a frame. What is not said carries on from the frame before (the stick stays where it was).
/// </summary>
internal sealed class ScriptedGamepad : IGamepad
{
    // Changes by frame, oldest first: read by a plain walk, so a frame read allocates nothing.
    private readonly List<(int Frame, bool Value)> _connected = new();
    private readonly List<(int Frame, Vector2 Value)> _stick = new();
    private readonly Dictionary<int, GamepadButtons> _presses = new();

    public string Name { get; init; } = "Scripted gamepad";

    public ScriptedGamepad Connect(int frame)
    {
        Set(_connected, frame, true);
        return this;
    }

    public ScriptedGamepad Disconnect(int frame)
    {
        Set(_connected, frame, false);
        return this;
    }

    /// <summary>The left stick at <paramref name="at"/> from <paramref name="frame"/> on.</summary>
    public ScriptedGamepad Stick(int frame, Vector2 at)
    {
        Set(_stick, frame, at);
        return this;
    }

    public ScriptedGamepad Press(int frame, GamepadButtons buttons)
    {
        _presses[frame] = _presses.GetValueOrDefault(frame) | buttons;
        return this;
    }

    public GamepadState Read(int frame)
        => new(Latest(_connected, frame, false), Name, Latest(_stick, frame, Vector2.Zero), _presses.GetValueOrDefault(frame));

    private static void Set<T>(List<(int Frame, T Value)> changes, int frame, T value)
    {
        var index = changes.FindIndex(c => c.Frame >= frame);
        if (index < 0)
        {
            changes.Add((frame, value));
        }
        else if (changes[index].Frame == frame)
        {
            changes[index] = (frame, value);
        }
        else
        {
            changes.Insert(index, (frame, value));
        }
    }

    private static T Latest<T>(List<(int Frame, T Value)> changes, int frame, T none)
    {
        var value = none;
        for (var i = 0; i < changes.Count && changes[i].Frame <= frame; i++)
        {
            value = changes[i].Value;
        }
        return value;
    }
}
