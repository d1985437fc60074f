using Orebound.Engine.UI;

namespace Orebound.Desktop.Host;

/// <summary>Where the devices' pointer events go: the game's UI, or whatever holds the pointers for now.</summary>
internal interface IPointerSink
{
    void Enqueue(PointerEvent pointerEvent);
}
