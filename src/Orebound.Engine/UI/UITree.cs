namespace Orebound.Engine.UI;

/// <summary>
/// How the draw lists hear that the shape of a UI tree changed. Objects count their UI parts (rectangles and
/// canvases); adding or removing a part, activating or deactivating an object with parts, and moving an object to or
/// from under one bump the world's UI tree version. Anything else (a moving bot, a block deactivated) costs a count
/// check at most.
/// </summary>
internal static class UITree
{
    public static bool IsPart(Component component) => component is RectTransform or Canvas;

    public static void Changed()
    {
        if (World.CurrentOrNull is { } world)
        {
            world.Get<CanvasRegistry>().MarkTreeChanged();
        }
    }

    /// <summary>True when <paramref name="transform"/> or one of its parents holds a UI part.</summary>
    public static bool Holds(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.UIParts > 0)
            {
                return true;
            }
        }
        return false;
    }
}
