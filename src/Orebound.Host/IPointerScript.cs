using Orebound.Host;
using Orebound.Engine;

namespace Orebound.Host;

/// <summary>
/// Where a run without devices gets its pointer events: a test's script, a scripted player steering the joystick,
/// a replay of recorded input. Asked once per frame, before the world runs it, like a device is polled.
/// </summary>
internal interface IPointerScript
{
    /// <summary>Queues the events of the frame about to run (<paramref name="frame"/> counts from 0).</summary>
    void Poll(World world, int frame, IPointerSink pointers);

    /// <summary>Lifts what the script holds down: the run went to the background.</summary>
    void ReleaseAll(IPointerSink pointers) { }

    /// <summary>
    /// Where a platform's own devices (a window's mouse, touches and keys) queue their events while the script plays
    /// beside them: the script may watch a person's input there. Every event must reach <paramref name="devices"/>.
    /// </summary>
    IPointerSink Beside(IPointerSink devices) => devices;
}
