using System.Numerics;
using Orebound.Engine.UI;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The UI's font: DejaVu Sans Bold from the system when it is there (smooth at any size), otherwise Raylib's small
/// built-in font. Measures and draws text character by character, so per-frame labels need no string conversion.
/// Its glyphs live in the interface's one texture (<see cref="Atlas"/>), with the white patch and the sprites.
/// </summary>
internal sealed unsafe class UIFont : IDisposable
{
    private const int AtlasSize = 64;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly bool _owned;
    private Font _font;

    public UIFont()
    {
        _font = Load(out _owned);
        var picture = Raylib.LoadImageFromTexture(_font.Texture);
        Atlas = new UIAtlas(picture);
        Raylib.UnloadImage(picture);
        if (_owned)
        {
            Raylib.UnloadTexture(_font.Texture);
        }
        _font.Texture = Atlas.Texture;
    }

    /// <summary>The texture the glyphs, the white patch for shapes and the sprites share.</summary>
    public UIAtlas Atlas { get; }

    private static Font Load(out bool owned)
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            // The interface's characters (a shop's "1 → 1", dashes, an ellipsis); the scene data holds no others.
            var codepoints = InterfaceGlyphs.Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                owned = true;
                return font;
            }
        }
        owned = false;
        return Raylib.GetFontDefault();
    }

    /// <summary>The gap between characters at <paramref name="size"/>.</summary>
    private float Spacing(float size) => _owned ? 0f : size / 10f;

    public float MeasureWidth(ReadOnlySpan<char> line, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        foreach (var ch in line)
        {
            width += Advance(ch) * scale + Spacing(size);
        }
        return line.IsEmpty ? 0f : width - Spacing(size);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        _font.Texture = Atlas.Texture; // the atlas is made again when a sprite joins it
        var scale = size / _font.BaseSize;
        var x = topLeft.X;
        foreach (var ch in line)
        {
            var codepoint = Printable(ch);
            if (codepoint != ' ')
            {
                Raylib.DrawTextCodepoint(_font, codepoint, new Vector2(MathF.Round(x), MathF.Round(topLeft.Y)), size, color);
            }
            x += Advance(ch) * scale + Spacing(size);
        }
    }

    /// <summary>
    /// Draws one line through <paramref name="painter"/>, one quad of the atlas per glyph (placed as
    /// <see cref="DrawLine(ReadOnlySpan{char}, Vector2, float, Raylib_cs.Color)"/> places them), flat or at its depth.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color color, UIPainter painter)
    {
        var scale = size / _font.BaseSize;
        var pad = _font.GlyphPadding;
        var x = topLeft.X;
        foreach (var ch in line)
        {
            var codepoint = Printable(ch);
            if (codepoint != ' ')
            {
                var index = Raylib.GetGlyphIndex(_font, codepoint);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                var target = new Rectangle(
                    MathF.Round(x) + (glyph.OffsetX - pad) * scale,
                    MathF.Round(topLeft.Y) + (glyph.OffsetY - pad) * scale,
                    source.Width * scale,
                    source.Height * scale);
                painter.DrawPicture(source, target, color);
            }
            x += Advance(ch) * scale + Spacing(size);
        }
    }

    private float Advance(char ch)
    {
        var index = Raylib.GetGlyphIndex(_font, Printable(ch));
        var advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width;
    }

    // Every character the font was loaded with is drawn as itself; a line break or a stray one from outside is not.
    internal static int Printable(char ch) => ch != '\n' && InterfaceGlyphs.IsDrawable(ch) ? ch : '?';

    public void Dispose()
    {
        if (_owned)
        {
            // The texture is the atlas's, unloaded with it.
            _font.Texture = default;
            Raylib.UnloadFont(_font);
        }
        Atlas.Dispose();
    }
}
