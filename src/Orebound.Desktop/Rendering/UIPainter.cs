using System.Numerics;
using Raylib_cs;

namespace Orebound.Desktop.Rendering;

/// <summary>
/// The UI's drawing primitives in window pixels (top-left origin, y down). Flat, it draws through Raylib's 2D
/// calls, on top of everything; at a depth (a world-space canvas) it emits the same shapes at that depth of the 3D
/// view, so what stands in front of a floating panel hides it.
/// </summary>
internal sealed class UIPainter
{
    private const int CornerSegments = 6;
    private float _depth;
    private Matrix4x4 _flatProjection;
    private Matrix4x4 _flatModelView;

    /// <summary>True between <see cref="BeginDepth"/> and <see cref="EndDepth"/>.</summary>
    public bool AtDepth { get; private set; }

    /// <summary>From now on shapes are drawn at <paramref name="ndcDepth"/> (-1 near, 1 far), depth-tested against the scene.</summary>
    public void BeginDepth(float ndcDepth)
    {
        if (!AtDepth)
        {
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
            AtDepth = true;
        }
        _depth = ndcDepth;
    }

    /// <summary>Back to flat drawing over everything, with Raylib's 2D matrices as they were.</summary>
    public void EndDepth()
    {
        if (!AtDepth)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_flatProjection);
        Rlgl.SetMatrixModelView(_flatModelView);
        AtDepth = false;
    }

    public void FillRect(Rectangle r, Color color)
    {
        if (!AtDepth)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        Quad(r, color, default, 0);
    }

    public void FillRounded(Rectangle r, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (!AtDepth)
        {
            var shortSide = MathF.Min(r.Width, r.Height);
            Raylib.DrawRectangleRounded(r, shortSide > 0f ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f, 8, color);
            return;
        }
        if (radius < 0.5f)
        {
            Quad(r, color, default, 0);
            return;
        }
        Quad(new Rectangle(r.X + radius, r.Y, r.Width - 2f * radius, r.Height), color, default, 0);
        Quad(new Rectangle(r.X, r.Y + radius, radius, r.Height - 2f * radius), color, default, 0);
        Quad(new Rectangle(r.X + r.Width - radius, r.Y + radius, radius, r.Height - 2f * radius), color, default, 0);
        Fan(new Vector2(r.X + radius, r.Y + radius), radius, radius, 180f, 270f, color);
        Fan(new Vector2(r.X + r.Width - radius, r.Y + radius), radius, radius, 270f, 360f, color);
        Fan(new Vector2(r.X + r.Width - radius, r.Y + r.Height - radius), radius, radius, 0f, 90f, color);
        Fan(new Vector2(r.X + radius, r.Y + r.Height - radius), radius, radius, 90f, 180f, color);
    }

    public void FillEllipse(Rectangle r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (!AtDepth)
        {
            if (MathF.Abs(r.Width - r.Height) < 0.5f)
            {
                Raylib.DrawCircleSector(center, r.Width * 0.5f, 0f, 360f, Math.Clamp((int)(r.Width * 0.4f), 24, 96), color);
            }
            else
            {
                Raylib.DrawEllipse((int)center.X, (int)center.Y, r.Width * 0.5f, r.Height * 0.5f, color);
            }
            return;
        }
        Fan(center, r.Width * 0.5f, r.Height * 0.5f, 0f, 360f, color);
    }

    /// <summary>The part <paramref name="source"/> of a texture (its pixels) stretched over <paramref name="r"/>, tinted.</summary>
    public void DrawTexture(Texture2D texture, Rectangle source, Rectangle r, Color tint)
    {
        if (!AtDepth)
        {
            Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, tint);
            return;
        }
        Quad(r, tint, new Vector4(source.X / texture.Width, source.Y / texture.Height, (source.X + source.Width) / texture.Width, (source.Y + source.Height) / texture.Height), texture.Id);
    }

    private void Quad(Rectangle r, Color color, Vector4 uv, uint texture)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Plain(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(r.X, r.Y, _depth);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex3f(r.X, r.Y + r.Height, _depth);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, _depth);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex3f(r.X + r.Width, r.Y, _depth);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Texture 0 would leave the batch on the texture drawn last (a glyph's atlas, whose corner is clear), and a card drawn
    // right after a label's text would vanish but for its rounded ends: a plain shape names the white texture outright.
    private static void Plain(uint texture) => Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());

    private void Fan(Vector2 center, float rx, float ry, float fromDegrees, float toDegrees, Color color)
    {
        var segments = toDegrees - fromDegrees >= 359f ? CornerSegments * 6 : CornerSegments;
        var step = (toDegrees - fromDegrees) / segments * MathF.PI / 180f;
        var angle = fromDegrees * MathF.PI / 180f;
        Rlgl.CheckRenderBatchLimit(3 * segments);
        Plain(0);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            Rlgl.Vertex3f(center.X, center.Y, _depth);
            Rlgl.Vertex3f(center.X + MathF.Cos(angle + step) * rx, center.Y + MathF.Sin(angle + step) * ry, _depth);
            Rlgl.Vertex3f(center.X + MathF.Cos(angle) * rx, center.Y + MathF.Sin(angle) * ry, _depth);
            angle += step;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
