using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window.Input;

/// <summary>
/// The keys pressed since the last frame, from Raylib's queue of presses rather than the keys' state: a tap that goes
/// down and up between two frames (xdotool's "key", a quick finger) is still a press. Read once a frame.
/// </summary>
internal sealed class PressedKeys
{
    private const int Capacity = 16;

    private readonly KeyboardKey[] _keys = new KeyboardKey[Capacity];
    private int _count;

    public int Count => _count;

    public KeyboardKey this[int index] => _keys[index];

    public void Poll()
    {
        _count = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (_count < Capacity)
            {
                _keys[_count++] = (KeyboardKey)key;
            }
        }
    }

    public bool WasPressed(KeyboardKey key)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }
}
