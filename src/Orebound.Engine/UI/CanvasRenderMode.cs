namespace Orebound.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view; a UI element's world position is its position in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel in the 3D world (health bars over fighters); canvas units are the object's own units.</summary>
    WorldSpace,
}
