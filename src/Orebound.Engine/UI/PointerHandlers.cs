namespace Orebound.Engine.UI;

// A UI component receives pointer events by implementing these. The event system finds the topmost element under
// the pointer and, from it upward through its parents, the first enabled component of each kind.

/// <summary>A finger or the mouse went down on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down on the element moved; it keeps coming here wherever it goes.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The pointer that went down on the element lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
