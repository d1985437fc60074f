using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>One input a platform queued in a frame: a pointer event, or a key the game hears (Escape: the pause menu).</summary>
internal readonly record struct RecordedInput(PointerEvent Pointer, Key Key, bool IsKey)
{
    public static RecordedInput Of(PointerEvent pointer) => new(pointer, default, false);

    public static RecordedInput Of(Key key) => new(default, key, true);

    /// <summary>Queues it into <paramref name="sink"/> as the recorded platform did.</summary>
    public void SendTo(Host.IPointerSink sink)
    {
        if (IsKey)
        {
            sink.Enqueue(Key);
        }
        else
        {
            sink.Enqueue(Pointer);
        }
    }
}
