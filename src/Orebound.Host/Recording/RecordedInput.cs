using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>One input a platform queued in a frame: a pointer event, a key the game hears (Escape: the pause menu), or a key to bind.</summary>
internal readonly record struct RecordedInput(PointerEvent Pointer, Key Key, bool IsKey, KeyCode Code = KeyCode.None)
{
    public static RecordedInput Of(PointerEvent pointer) => new(pointer, default, false);

    public static RecordedInput Of(Key key) => new(default, key, true);

    public static RecordedInput Of(KeyCode code) => new(default, default, false, code);

    /// <summary>Queues it into <paramref name="sink"/> as the recorded platform did.</summary>
    public void SendTo(Host.IPointerSink sink)
    {
        if (Code != KeyCode.None)
        {
            sink.Enqueue(Code);
        }
        else if (IsKey)
        {
            sink.Enqueue(Key);
        }
        else
        {
            sink.Enqueue(Pointer);
        }
    }
}
