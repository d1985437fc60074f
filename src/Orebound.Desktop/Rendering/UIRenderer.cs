using System.Numerics;
using Orebound.Engine;
using Orebound.Engine.Rendering;
using Orebound.Engine.UI;
using Raylib_cs;
using Image = Orebound.Engine.UI.Image;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// Draws the UI over the 3D view. World-space canvases first: each faces the camera at its place in the level,
/// farthest first, hidden by whatever stands in front of it, and skipped when off screen. Then the screen-overlay
/// canvases in sorting order, over everything. Within a canvas, parents before children.
/// </summary>
internal sealed class UIRenderer
{
    private readonly UIDrawList _list = new();
    private readonly UIPainter _painter;
    private readonly SpriteTextures _textures;
    private readonly WorldCanvasQueue _world = new();

    // The opacity of the canvas being drawn: a label in front of the miner shows faded.
    private float _alpha = 1f;

    public UIRenderer(UIFont font, Action<string>? report = null)
    {
        Font = font;
        _painter = new UIPainter(font.Atlas);
        _textures = new SpriteTextures(font.Atlas, report ?? (_ => { }));
    }

    /// <summary>Just behind the near plane: what is drawn there is over the whole scene.</summary>
    private const float NearestDepth = -0.999f;

    public UIFont Font { get; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int ElementCount { get; private set; }

    /// <summary>World-space canvases drawn in the last frame (the others were off screen).</summary>
    public int WorldCanvasCount => _world.Count;

    /// <summary>The whole interface in one pass: one draw call unless it overflows Raylib's batch.</summary>
    public void Draw(World world)
    {
        _list.Refresh(world);
        LoadNewPictures();
        _painter.BeginPass();
        DrawWorldCanvases(world);
        _painter.OverAll();
        DrawScreenOverlays(world);
        _painter.EndPass();
    }

    // The pictures this frame shows for the first time go into the atlas before the pass, which is then uploaded once
    // (an upload per picture made the first frame 40 ms longer, and one in the middle of the pass would change the
    // texture under quads already drawn).
    private void LoadNewPictures()
    {
        var elements = _list.Elements;
        for (var i = 0; i < elements.Length; i++)
        {
            var components = elements[i].Rect.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Image { IsActiveAndEnabled: true, Sprite.Texture: { } file })
                {
                    _textures.TryGet(file, out _);
                }
            }
        }
        _textures.Flush();
    }

    private void DrawWorldCanvases(World world)
    {
        var elements = _list.Elements;
        ElementCount = 0;
        var screenHeight = world.Screen.Height;

        var camera = world.Get<RenderRegistry>().MainCamera;
        _world.Collect(_list, camera, world.Screen, world.Time.UnscaledDeltaTime);
        for (var c = 0; c < _world.Count; c++)
        {
            var entry = _world[c];
            _alpha = entry.Alpha;
            // A label moved clear of the HUD no longer sits where its place in the world is: drawn at its own depth
            // it would sink into whatever stands nearer there (the trading post's sign into its own awning).
            _painter.AtDepthOf(entry.Placement.Shift == Vector2.Zero ? entry.Placement.Depth : NearestDepth);
            for (var i = entry.First; i < entry.First + entry.Count; i++)
            {
                ref readonly var e = ref elements[i];
                var r = entry.Placement.ToScreen(e.CanvasRect);
                DrawGraphics(e.Rect.SceneObject, new Rectangle(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height), entry.Placement.PixelsPerUnit);
            }
        }
        _alpha = 1f;
    }

    private void DrawScreenOverlays(World world)
    {
        var elements = _list.Elements;
        var screenHeight = world.Screen.Height;
        var camera = world.Get<RenderRegistry>().MainCamera;
        for (var i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (e.Canvas.IsScreenOverlay)
            {
                var pixelsPerUnit = e.Canvas.ScaleFactor;
                var r = e.CanvasRect.Scaled(pixelsPerUnit);
                DrawGraphics(e.Rect.SceneObject, new Rectangle(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height), pixelsPerUnit);
            }
            else if (!e.Canvas.FaceCamera && camera != null && TryProjected(e, e.Canvas.WorldCamera ?? camera, screenHeight, out var rect, out var ppu))
            {
                DrawGraphics(e.Rect.SceneObject, rect, ppu);
            }
        }
    }

    /// <summary>
    /// A world-space element of a canvas that does not face the camera, drawn upright over the bounds of its
    /// projected corners, on top of the scene.
    /// </summary>
    private static bool TryProjected(in UIElement e, Camera camera, int screenHeight, out Rectangle rect, out float pixelsPerUnit)
    {
        rect = default;
        pixelsPerUnit = 0f;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!UIRaycaster.ProjectCorners(e, camera, corners))
        {
            return false;
        }
        // A turned canvas can project its corners in any order, so the bounds are taken over all
        // four.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var size = max - min;
        rect = new Rectangle(min.X, screenHeight - max.Y, size.X, size.Y);
        // Taken from height alone: 50 units projected to 100 pixels give 2 pixels per unit. A flat
        // rectangle gives 0, which makes its text too small to draw.
        pixelsPerUnit = e.CanvasRect.Height > 0f ? size.Y / e.CanvasRect.Height : 0f;
        // Skipped only when both sides are under half a pixel, so a thin line survives.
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
                    ElementCount++;
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    DrawText(text.Value, text.FontSize * pixelsPerUnit, text.Alignment, Faded(SceneRenderer.ToRaylib(text.Color)), rect);
                    ElementCount++;
                    break;
            }
        }
    }

    private void DrawImage(Image image, Rectangle rect, float pixelsPerUnit)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var sprite = image.Sprite;
        if (sprite?.Texture != null && _textures.TryGet(sprite.Texture, out var source))
        {
            var tint = Faded(SceneRenderer.ToRaylib(image.Color));
            if (tint.A > 0)
            {
                _painter.DrawPicture(source, rect, tint);
            }
            return;
        }
        var color = Faded(SceneRenderer.ToRaylib(image.EffectiveColor));
        if (color.A == 0)
        {
            return;
        }
        switch (image.EffectiveShape)
        {
            case ImageShape.Circle:
                _painter.FillEllipse(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                _painter.FillRounded(rect, image.CornerRadius * pixelsPerUnit, color);
                break;
            default:
                _painter.FillRect(rect, color);
                break;
        }
        if (sprite != null && !string.IsNullOrEmpty(sprite.Glyph))
        {
            DrawText(sprite.Glyph, rect.Height * 0.5f, TextAlignment.MiddleCenter, Faded(SceneRenderer.ToRaylib(sprite.GlyphColor)), rect);
        }
    }

    private void DrawText(string value, float size, TextAlignment alignment, Raylib_cs.Color color, Rectangle rect)
    {
        // Also covers the zero scale that TryProjected may give.
        if (string.IsNullOrEmpty(value) || size < 1f || color.A == 0)
        {
            return;
        }
        // At size 20 a line takes 23 pixels, so two lines make a block of 46. Centred in a height
        // of 100 the block starts at 27, and the first line at 28.5, half the spare 3 pixels
        // lower.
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
        // Relies on the alignment values running row by row, three to a row: 5 gives column 2 and
        // row 1, the right end of the middle row. Reordering the enum would move text.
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
            // The painter goes along so that the text can be drawn in the same flat or depth mode
            // as the shapes.
            Font.DrawLine(line, new Vector2(x, y), size, color, _painter);
            if (end < 0)
            {
                break;
            }
            // Slicing the span avoids a string per line. A trailing newline leaves an empty last
            // line, which agrees with the count above.
            text = text[(end + 1)..];
            y += lineHeight;
        }
    }

    private Raylib_cs.Color Faded(Raylib_cs.Color color)
        => _alpha >= 1f ? color : color with { A = (byte)MathF.Round(color.A * Math.Clamp(_alpha, 0f, 1f)) };
}
