using Orebound.Engine.Input;

namespace Orebound.Host.Gamepad;

/// <summary>
/// Which device the player holds, the gamepad or the keys and the mouse: each platform device says when it is
/// used, and a change becomes news for the game (<see cref="Key.GamepadInUse"/>, <see cref="Key.KeysInUse"/>), so
/// the prompts show the buttons of the device in the player's hands. The keys and the mouse come first.
/// </summary>
internal sealed class DeviceInUse
{
    public bool Gamepad { get; private set; }

    public void UseGamepad(IPointerSink sink)
    {
        if (!Gamepad)
        {
            Gamepad = true;
            sink.Enqueue(Key.GamepadInUse);
        }
    }

    public void UseKeys(IPointerSink sink)
    {
        if (Gamepad)
        {
            Gamepad = false;
            sink.Enqueue(Key.KeysInUse);
        }
    }
}
