using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Raylib_cs;
using Image = Orebound.Engine.UI.Image;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws the UI over the 3D view: world-space canvases first (projected flat onto the screen, always on top of the
/// scene), then screen-overlay canvases in sorting order; within a canvas, parents before children.
/// </summary>
internal sealed class UIRenderer
{
    private readonly UIDrawList _list = new();

    public UIRenderer(UIFont font) => Font = font;

    public UIFont Font { get; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int ElementCount => _list.Count;

    public void Draw(World world)
    {
        _list.Refresh(world);
        var elements = _list.Elements;
        for (var pass = 0; pass < 2; pass++)
        {
            var overlayPass = pass == 1;
            for (var i = 0; i < elements.Length; i++)
            {
                ref readonly var e = ref elements[i];
                if (e.Canvas.IsScreenOverlay != overlayPass)
                {
                    continue;
                }
                if (!TryScreenPlacement(e, out var rect, out var pixelsPerUnit))
                {
                    continue;
                }
                DrawGraphics(e.Rect.SceneObject, rect, pixelsPerUnit);
            }
        }
    }

    /// <summary>
    /// Where an element lands in window pixels (top-left origin, y down) and how many pixels one canvas unit spans
    /// there. A world-space element is drawn upright at its projected place and size.
    /// </summary>
    private static bool TryScreenPlacement(in UIElement e, out Rectangle rect, out float pixelsPerUnit)
    {
        var screenHeight = Screen.Height;
        if (e.Canvas.IsScreenOverlay)
        {
            pixelsPerUnit = e.Canvas.ScaleFactor;
            var r = e.CanvasRect.Scaled(pixelsPerUnit);
            rect = new Rectangle(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
            return true;
        }
        rect = default;
        pixelsPerUnit = 0f;
        var camera = e.Canvas.WorldCamera ?? Camera.Main;
        if (camera == null)
        {
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!UIRaycaster.ProjectCorners(e, camera, corners))
        {
            return false;
        }
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var size = max - min;
        rect = new Rectangle(min.X, screenHeight - max.Y, size.X, size.Y);
        pixelsPerUnit = e.CanvasRect.Height > 0f ? size.Y / e.CanvasRect.Height : 0f;
        return size.X >= 0.5f || size.Y >= 0.5f;
    }

    private void DrawGraphics(SceneObject obj, Rectangle rect, float pixelsPerUnit)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image:
                    DrawImage(image, rect, pixelsPerUnit);
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    DrawText(text.Value, text.FontSize * pixelsPerUnit, text.Alignment, SceneRenderer.ToRaylib(text.Color), rect);
                    break;
            }
        }
    }

    private void DrawImage(Image image, Rectangle rect, float pixelsPerUnit)
    {
        var color = SceneRenderer.ToRaylib(image.EffectiveColor);
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        switch (image.EffectiveShape)
        {
            case ImageShape.Circle:
                var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                if (MathF.Abs(rect.Width - rect.Height) < 0.5f)
                {
                    Raylib.DrawCircleSector(center, rect.Width * 0.5f, 0f, 360f, CircleSegments(rect.Width), color);
                }
                else
                {
                    Raylib.DrawEllipse((int)center.X, (int)center.Y, rect.Width * 0.5f, rect.Height * 0.5f, color);
                }
                break;
            case ImageShape.RoundedRectangle:
                var shortSide = MathF.Min(rect.Width, rect.Height);
                var roundness = shortSide > 0f ? Math.Clamp(2f * image.CornerRadius * pixelsPerUnit / shortSide, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(rect, roundness, 8, color);
                break;
            default:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
        var sprite = image.Sprite;
        if (sprite != null && !string.IsNullOrEmpty(sprite.Glyph))
        {
            DrawText(sprite.Glyph, rect.Height * 0.5f, TextAlignment.MiddleCenter, SceneRenderer.ToRaylib(sprite.GlyphColor), rect);
        }
    }

    private static int CircleSegments(float diameter) => Math.Clamp((int)(diameter * 0.4f), 24, 96);

    private void DrawText(string value, float size, TextAlignment alignment, Raylib_cs.Color color, Rectangle rect)
    {
        if (string.IsNullOrEmpty(value) || size < 1f || color.A == 0)
        {
            return;
        }
        var lineHeight = size * 1.15f;
        var lines = 1;
        foreach (var ch in value)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        var blockHeight = lines * lineHeight;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var text = value.AsSpan();
        var y = top + (lineHeight - size) * 0.5f;
        while (true)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            var width = Font.MeasureWidth(line, size);
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            Font.DrawLine(line, new Vector2(x, y), size, color);
            if (end < 0)
            {
                break;
            }
            text = text[(end + 1)..];
            y += lineHeight;
        }
    }
}
