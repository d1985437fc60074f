using System.Numerics;

namespace Orebound.Engine.UI;

/// <summary>Whether a screen point lies on a component's element, on a screen overlay or a world-space canvas alike.</summary>
public static class UIHit
{
    public static bool IsOver(Component component, Vector2 screenPoint)
    {
        var rect = component.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
        {
            return false;
        }
        var element = new UIElement(rect, canvas, rect.CanvasRect);
        var circle = component.GetComponent<Image>() is { EffectiveShape: ImageShape.Circle };
        return UIRaycaster.Contains(element, screenPoint, circle);
    }
}
