using Orebound.Host;
using Orebound.Engine.Input;
using Orebound.Engine.UI;

namespace Orebound.Host.Recording;

/// <summary>Stands in front of the pointer router: each event and key the platform queues is written down, then passed on.</summary>
internal sealed class RecordingSink(RunRecorder recorder, IPointerSink inner) : IPointerSink
{
    public void Enqueue(PointerEvent pointerEvent)
    {
        recorder.Pointer(pointerEvent);
        inner.Enqueue(pointerEvent);
    }

    public void Enqueue(Key key)
    {
        recorder.Key(key);
        inner.Enqueue(key);
    }

    public void Enqueue(KeyCode code)
    {
        recorder.KeyCode(code);
        inner.Enqueue(code);
    }
}
