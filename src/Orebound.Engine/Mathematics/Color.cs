/*
 * Holds a colour as four floats, built from channels, from hex text or by blending two others. Hex
 * text becomes one 32-bit number, red in the top byte and opacity in the lowest, which is then
 * split into channels. Equality and hashing use the exact floats, while the text form rounds to
 * three decimals.
 */
using System.Globalization;

namespace Orebound.Engine;

/// <summary>A colour: red, green, blue and opacity, each from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Stores the channels as given, without clamping; leaving out the opacity gives an opaque
    /// colour.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa" (the hash may be left out); false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On every failure path the caller gets all zeros, equal to Clear.
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        // Drops one leading hash only; a second one fails the hex parse below.
        var hex = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        if (hex.Length != 6 && hex.Length != 8)
        {
            return false;
        }
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }
        if (hex.Length == 6)
        {
            // Six digits carry no opacity, so make room for it and fill in 255: "ff8000" becomes
            // 0xFF8000FF, an opaque orange.
            bits = (bits << 8) | 0xFF;
        }
        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    /// <summary>Straight blend from <paramref name="from"/> to <paramref name="to"/>; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Compares exactly, with no tolerance, so a blended colour may differ from a constant that
    /// prints the same.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
