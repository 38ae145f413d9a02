using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Springbell.Engine.Raylib;

/// <summary>Textured quads straight into raylib's batch: any affine placement (rotation, scale, mirror),
/// in the framebuffer's pixels with the origin at the top left. Box corners are given y up (top above
/// bottom) through a y-flipping placement, or y down through a plain one.</summary>
internal static class Quads
{
    /// <summary>The local rectangle (centred, y up) of size <paramref name="size"/> drawn through <paramref name="toPixels"/>.</summary>
    public static void Rect(uint texture, in Matrix3x2 toPixels, Vector2 size, float u0, float v0, float u1, float v1, RColor c)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        Draw(texture, Mirrored(toPixels),
            Vector2.Transform(new Vector2(-hx, hy), toPixels),
            Vector2.Transform(new Vector2(-hx, -hy), toPixels),
            Vector2.Transform(new Vector2(hx, -hy), toPixels),
            Vector2.Transform(new Vector2(hx, hy), toPixels),
            u0, v0, u1, v1, c);
    }

    /// <summary>A local box from (left, top) to (right, bottom) in y-up units.</summary>
    public static void Box(uint texture, in Matrix3x2 toPixels, float left, float top, float right, float bottom, float u0, float v0, float u1, float v1, RColor c)
    {
        Draw(texture, Mirrored(toPixels) ^ (bottom > top),
            Vector2.Transform(new Vector2(left, top), toPixels),
            Vector2.Transform(new Vector2(left, bottom), toPixels),
            Vector2.Transform(new Vector2(right, bottom), toPixels),
            Vector2.Transform(new Vector2(right, top), toPixels),
            u0, v0, u1, v1, c);
    }

    /// <summary>Whether the placement mirrors the picture. Local space is y up and the framebuffer y down, so an
    /// unmirrored placement has a negative determinant.</summary>
    static bool Mirrored(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 > 0;

    /// <summary>Corners top-left, bottom-left, bottom-right, top-right of the picture. raylib culls back faces, so a
    /// mirrored quad is sent the other way round (keeping the batch free of state changes).</summary>
    public static void Draw(uint texture, bool mirrored, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (!mirrored)
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        else
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        }
        Rlgl.End();
    }

    public static RColor ToRaylib(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
