using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

public static class UIGeometry
{
    /// <summary>
    /// A UI world position in screen pixels, seen through <paramref name="camera"/>. With no camera (a screen-overlay
    /// canvas) the position's x and y already are screen pixels.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPosition)
    {
        if (camera == null)
        {
            return new Vector2(worldPosition.X, worldPosition.Y);
        }
        var p = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(p.X, p.Y);
    }
}
