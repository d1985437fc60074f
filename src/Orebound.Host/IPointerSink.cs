using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host;

/// <summary>
/// Where the devices' input goes: the game (its UI hears the pointers, its key input the keys), or whatever holds the
/// input for now. Pointers and keys of one frame pass through here in the order the platform queued them.
/// </summary>
internal interface IPointerSink
{
    void Enqueue(PointerEvent pointerEvent);

    /// <summary>A key the game hears (Escape: the pause menu), or news of the devices (a gamepad taken up or lost).</summary>
    void Enqueue(Key key);

    /// <summary>A key itself, handed over while a page waits for a key to bind (<see cref="KeyBindings.ListeningFor"/>).</summary>
    void Enqueue(KeyCode code);
}
