/*
 * Keeps a smoothed frame time and writes one line of drawing statistics into a reused character
 * buffer, then draws it over a dark box. Update feeds the average that Draw prints in
 * milliseconds. Draw passes a running length by reference through the append helpers, so each
 * piece lands right after the last.
 */
using System.Globalization;
using System.Numerics;
using Orebound.Desktop.Rendering;
using Raylib_cs;

namespace Orebound.Desktop.Platforms.Window;

/// <summary>
/// The frame-rate readout in the bottom-left corner: frames per second, frame time, shapes and particles drawn; it
/// scales with the window (<see cref="FpsOverlayLayout"/>). Shown while the display settings say so (F3, the menu).
/// </summary>
internal sealed class FpsOverlay
{
    private readonly char[] _buffer = new char[128];
    private float _smoothedFrameTime;

    public FpsOverlay(bool visible) => Visible = visible;

    public bool Visible { get; set; }

    public void Update(float realDeltaTime)
    {
        // Moves a twentieth of the way to the new time, so a 0.036 s frame after an average of
        // 0.016 s gives 0.017 s. A zero average means nothing is measured yet, and the new time is
        // taken whole.
        _smoothedFrameTime = _smoothedFrameTime <= 0f ? realDeltaTime : _smoothedFrameTime + (realDeltaTime - _smoothedFrameTime) * 0.05f;
    }

    public void Draw(UIFont font, SceneRenderer scene)
    {
        if (!Visible)
        {
            return;
        }
        var length = 0;
        Append("FPS ", ref length);
        AppendNumber(Raylib.GetFPS(), "0", ref length);
        Append("   ", ref length);
        AppendNumber(_smoothedFrameTime * 1000f, "0.0", ref length);
        Append(" ms   shapes ", ref length);
        AppendNumber(scene.DrawnCount, "0", ref length);
        Append(" / ", ref length);
        AppendNumber(scene.DrawnCount + scene.CulledCount, "0", ref length);
        Append("   particles ", ref length);
        AppendNumber(scene.ParticleCount, "0", ref length);
        Append("   calls ", ref length);
        AppendNumber(scene.DrawCalls, "0", ref length);
        var text = new ReadOnlySpan<char>(_buffer, 0, length);
        var layout = FpsOverlayLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), font.MeasureWidth(text, FpsOverlayLayout.DesignFontSize) / FpsOverlayLayout.DesignFontSize);
        var box = layout.Box;
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), new Color(0, 0, 0, 170));
        font.DrawLine(text, new Vector2(layout.TextX, layout.TextY), layout.FontSize, new Color(255, 255, 140, 255));
    }

    private void Append(string s, ref int length)
    {
        // CopyTo throws when the text does not fit in the rest of the buffer.
        s.AsSpan().CopyTo(_buffer.AsSpan(length));
        length += s.Length;
    }

    private void AppendNumber(float value, string format, ref int length)
    {
        // A number that does not fit is left out and the length stays as it was.
        if (value.TryFormat(_buffer.AsSpan(length), out var written, format, CultureInfo.InvariantCulture))
        {
            length += written;
        }
    }
}
