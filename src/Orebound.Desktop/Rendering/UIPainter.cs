using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The UI's drawing primitives in window pixels (top-left origin, y down). Everything is a quad of the one atlas
/// texture (shapes from its white patch, pictures and glyphs from their places in it), so a whole layer of the
/// interface goes to the graphics card as one draw call, in one pass, with no state change between elements. At a
/// depth (a world-space canvas) its quads sit at that depth of the 3D view, so what stands in front of a floating
/// panel hides it; over everything (the screen's overlays) they sit at the near plane.
/// </summary>
internal sealed class UIPainter
{
    private const int CornerSegments = 6;
    private const int FlatCornerSegments = 8;
    private const int EllipseSegments = 36;

    private readonly UIAtlas _atlas;
    private float _depth;
    private Matrix4x4 _flatProjection;
    private Matrix4x4 _flatModelView;
    private Vector2 _white;

    public UIPainter(UIAtlas atlas) => _atlas = atlas;

    // Screen overlays sit at the near plane, in front of everything the scene drew.
    private const float OverEverything = -1f;

    private bool _inPass;

    /// <summary>True while drawing a world-space canvas (<see cref="AtDepth(float)"/>), false over everything.</summary>
    public bool AtDepth { get; private set; }

    /// <summary>
    /// Starts the interface's one pass: depth-tested against the 3D view without writing depth, in window pixels.
    /// Everything until <see cref="EndPass"/> is one draw call: no state changes between elements or canvases.
    /// </summary>
    public void BeginPass()
    {
        if (_inPass)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _flatProjection = Rlgl.GetMatrixProjection();
        _flatModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // Window pixels to clip space with z passed through as it is written.
        var w = MathF.Max(1f, Raylib.GetScreenWidth());
        var h = MathF.Max(1f, Raylib.GetScreenHeight());
        Rlgl.SetMatrixProjection(new Matrix4x4(2f / w, 0f, 0f, -1f, 0f, -2f / h, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _inPass = true;
        OverAll();
    }

    /// <summary>From now on shapes are drawn at <paramref name="ndcDepth"/> (-1 near, 1 far), hidden by what stands in front.</summary>
    public void AtDepthOf(float ndcDepth)
    {
        _depth = ndcDepth;
        AtDepth = true;
    }

    /// <summary>From now on shapes are drawn over everything.</summary>
    public void OverAll()
    {
        _depth = OverEverything;
        AtDepth = false;
    }

    /// <summary>Sends the pass to the graphics card and gives Raylib its 2D state back.</summary>
    public void EndPass()
    {
        if (!_inPass)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_flatProjection);
        Rlgl.SetMatrixModelView(_flatModelView);
        _inPass = false;
        AtDepth = false;
    }

    public void FillRect(Rectangle r, Color color)
    {
        Begin(4, color);
        QuadVertices(r, default, plain: true);
        Rlgl.End();
    }

    public void FillRounded(Rectangle r, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f)
        {
            FillRect(r, color);
            return;
        }
        var segments = AtDepth ? CornerSegments : FlatCornerSegments;
        Begin(3 * 4 + 4 * 4 * segments, color);
        QuadVertices(new Rectangle(r.X + radius, r.Y, r.Width - 2f * radius, r.Height), default, plain: true);
        QuadVertices(new Rectangle(r.X, r.Y + radius, radius, r.Height - 2f * radius), default, plain: true);
        QuadVertices(new Rectangle(r.X + r.Width - radius, r.Y + radius, radius, r.Height - 2f * radius), default, plain: true);
        FanVertices(new Vector2(r.X + radius, r.Y + radius), radius, radius, 180f, 270f, segments);
        FanVertices(new Vector2(r.X + r.Width - radius, r.Y + radius), radius, radius, 270f, 360f, segments);
        FanVertices(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), radius, radius, 0f, 90f, segments);
        FanVertices(new Vector2(r.X + radius, r.Y + r.Height - radius), radius, radius, 90f, 180f, segments);
        Rlgl.End();
    }

    public void FillEllipse(Rectangle r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // A round dot gets more segments the bigger it is, as Raylib's circles do.
        var segments = !AtDepth && MathF.Abs(r.Width - r.Height) < 0.5f ? Math.Clamp((int)(r.Width * 0.4f), 24, 96) : EllipseSegments;
        Begin(4 * segments, color);
        FanVertices(center, r.Width * 0.5f, r.Height * 0.5f, 0f, 360f, segments);
        Rlgl.End();
    }

    /// <summary>The part <paramref name="source"/> of the atlas (its pixels) stretched over <paramref name="r"/>, tinted.</summary>
    public void DrawPicture(Rectangle source, Rectangle r, Color tint)
    {
        Begin(4, tint);
        var w = _atlas.Width;
        var h = _atlas.Height;
        QuadVertices(r, new Vector4(source.X / w, source.Y / h, (source.X + source.Width) / w, (source.Y + source.Height) / h), plain: false);
        Rlgl.End();
    }

    // Every primitive is quads of the atlas: rlgl keeps adding to the same draw call while the mode and the texture
    // stay the same, and starts a new one only when the batch is full.
    private void Begin(int vertices, Color color)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        var texture = _atlas.Texture;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        var white = _atlas.White;
        _white = new Vector2((white.X + white.Width * 0.5f) / texture.Width, (white.Y + white.Height * 0.5f) / texture.Height);
    }

    private void QuadVertices(Rectangle r, Vector4 uv, bool plain)
    {
        if (plain)
        {
            uv = new Vector4(_white.X, _white.Y, _white.X, _white.Y);
        }
        Vertex(uv.X, uv.Y, r.X, r.Y);
        Vertex(uv.X, uv.W, r.X, r.Y + r.Height);
        Vertex(uv.Z, uv.W, r.X + r.Width, r.Y + r.Height);
        Vertex(uv.Z, uv.Y, r.X + r.Width, r.Y);
    }

    // Each slice of the fan is a quad whose last corner repeats its third: a triangle, without leaving quad mode.
    private void FanVertices(Vector2 center, float rx, float ry, float fromDegrees, float toDegrees, int segments)
    {
        var step = (toDegrees - fromDegrees) / segments * MathF.PI / 180f;
        var angle = fromDegrees * MathF.PI / 180f;
        for (var i = 0; i < segments; i++)
        {
            var next = new Vector2(center.X + MathF.Cos(angle + step) * rx, center.Y + MathF.Sin(angle + step) * ry);
            Vertex(_white.X, _white.Y, center.X, center.Y);
            Vertex(_white.X, _white.Y, next.X, next.Y);
            Vertex(_white.X, _white.Y, center.X + MathF.Cos(angle) * rx, center.Y + MathF.Sin(angle) * ry);
            Vertex(_white.X, _white.Y, center.X + MathF.Cos(angle) * rx, center.Y + MathF.Sin(angle) * ry);
            angle += step;
        }
    }

    private void Vertex(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, _depth);
    }
}
