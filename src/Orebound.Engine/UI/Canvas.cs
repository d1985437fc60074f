using System.Numerics;
using Orebound.Engine.Rendering;

namespace Orebound.Engine.UI;

/// <summary>
/// The root of a piece of UI. Its RectTransform children are laid out in canvas units; on a screen-overlay canvas
/// one canvas unit is <see cref="ScaleFactor"/> screen pixels and the canvas covers the whole screen.
/// </summary>
public sealed class Canvas : Component, IListedComponent
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that shows a world-space canvas; none for a screen-overlay canvas.</summary>
    public Camera? WorldCamera;

    /// <summary>Canvases draw in ascending order; higher ones are on top and get the pointer first.</summary>
    public int SortingOrder;

    /// <summary>
    /// The screen size the layout was made for. When set, the scale factor follows the window: the canvas keeps
    /// this many units across (blended between width and height by <see cref="MatchWidthOrHeight"/>).
    /// Zero: the scale factor is <see cref="ConstantScaleFactor"/>.
    /// </summary>
    public Vector2 ReferenceResolution;

    /// <summary>0 follows the screen's width, 1 its height, in between a blend of the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>How the reference resolution becomes the scale factor: matched (<see cref="MatchWidthOrHeight"/>) or fitted inside.</summary>
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;

    public float ConstantScaleFactor = 1f;

    /// <summary>World space: drawn facing the camera from wherever it is seen (labels over sites and stations).</summary>
    public bool FaceCamera = true;

    /// <summary>
    /// World space: the fewest screen pixels a canvas unit takes however far away it is or however small the window,
    /// so its text stays readable. Zero: as the camera sees it.
    /// </summary>
    public float MinPixelsPerUnit;

    /// <summary>
    /// World space: whether its pictures and labels take the pointer. Off (the default), a panel floating over the
    /// level lets every press through to what lies below it on the screen, such as the joystick's touch area; only
    /// its elements with a pointer handler (a button in the level) take the pointer.
    /// </summary>
    public bool ReceivesPointer;

    /// <summary>The camera used to project this canvas's positions to the screen: none on a screen-overlay canvas.</summary>
    public Camera? Camera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : WorldCamera;

    public bool IsScreenOverlay => RenderMode == CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per canvas unit (1 on a world-space canvas, whose object's scale sizes it instead).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsScreenOverlay)
            {
                return 1f;
            }
            if (ReferenceResolution.X > 0f && ReferenceResolution.Y > 0f && World.Screen.Width > 0 && World.Screen.Height > 0)
            {
                if (ScaleMode == CanvasScaleMode.Fit)
                {
                    return MathF.Min(World.Screen.Width / ReferenceResolution.X, World.Screen.Height / ReferenceResolution.Y);
                }
                // A blend in log space, so halving the width and doubling the height cancel out at 0.5.
                var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                var logWidth = MathF.Log2(World.Screen.Width / ReferenceResolution.X);
                var logHeight = MathF.Log2(World.Screen.Height / ReferenceResolution.Y);
                return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
            }
            return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        }
    }

    /// <summary>The rectangle of the whole canvas in canvas units.</summary>
    public Rect RootRect
    {
        get
        {
            if (IsScreenOverlay)
            {
                var s = ScaleFactor;
                return new Rect(0f, 0f, World.Screen.Width / s, World.Screen.Height / s);
            }
            var own = GetComponent<RectTransform>();
            var size = own?.SizeDelta ?? new Vector2(100f, 100f);
            var pivot = own?.Pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>True when no canvas above this one in the hierarchy takes it over.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>From canvas units to the world: screen pixels (z 0) on an overlay, the object's space otherwise.</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
        => IsScreenOverlay
            ? new Vector3(canvasPoint * ScaleFactor, 0f)
            : Transform.TransformPoint(new Vector3(canvasPoint, 0f));

    public Vector2 WorldToCanvas(Vector3 worldPoint)
    {
        if (IsScreenOverlay)
        {
            return new Vector2(worldPoint.X, worldPoint.Y) / ScaleFactor;
        }
        var local = Transform.InverseTransformPoint(worldPoint);
        return new Vector2(local.X, local.Y);
    }

    ComponentList IListedComponent.ListIn(World world) => world.Get<CanvasRegistry>().List;
}
