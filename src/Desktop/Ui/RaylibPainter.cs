using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>Paints the UI with Raylib's 2D batch (rlgl immediate mode for fans with gradients and textures).</summary>
internal sealed class RaylibPainter : IUiPainter
{
    readonly FontLibrary _fonts;
    readonly GpuResources _gpu;

    public RaylibPainter(FontLibrary fonts, GpuResources gpu)
    {
        _fonts = fonts;
        _gpu = gpu;
    }

    public static Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Fan(List<Vector2> fan, ScreenRect rect, Rgba top, Rgba bottom, object? texture, Vector4 uvRect)
    {
        if (fan.Count < 3) return;
        uint tex = texture != null ? _gpu.AnyTexture(texture) : 0;
        bool gradient = top != bottom;
        if (tex == 0 && !gradient)
        {
            // Plain colour: the batch's own triangles (keeps draws merged with the shapes around it).
            var col = ToColor(top);
            var hub = fan[0];
            for (int i = 1; i + 1 < fan.Count; i++) Raylib.DrawTriangle(hub, fan[i + 1], fan[i], col);
            return;
        }
        if (tex == 0)
        {
            // A gradient reads the shapes' white texel, so it joins the batch of the shapes around it.
            var st = Raylib.GetShapesTexture();
            var sr = Raylib.GetShapesTextureRectangle();
            tex = st.Id != 0 ? st.Id : Rlgl.GetTextureIdDefault();
            uvRect = st.Id != 0 && st.Width > 0 && st.Height > 0
                ? new Vector4((sr.X + sr.Width * 0.5f) / st.Width, (sr.Y + sr.Height * 0.5f) / st.Height, 0f, 0f)
                : new Vector4(0.5f, 0.5f, 0f, 0f);
        }
        // Quads with the last corner repeated, as Raylib's own triangles: a change of batch mode would drop the texture.
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        var h = fan[0];
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(h, rect, top, bottom, uvRect);
            Vertex(fan[i + 1], rect, top, bottom, uvRect);
            Vertex(fan[i], rect, top, bottom, uvRect);
            Vertex(fan[i], rect, top, bottom, uvRect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, ScreenRect rect, Rgba top, Rgba bottom, Vector4 uvRect)
    {
        float ty = rect.Height > 0 ? Math.Clamp((p.Y - rect.Y) / rect.Height, 0f, 1f) : 0f;
        float tx = rect.Width > 0 ? Math.Clamp((p.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        var c = Rgba.Lerp(top, bottom, ty);
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        // GPU textures are bottom-up: v = 0 is the picture's bottom row.
        float u = uvRect.X + tx * uvRect.Z;
        float v = uvRect.Y + (1f - ty) * uvRect.W;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        // Raylib wants counter-clockwise order on screen; accept either.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, ToColor(color));
        else Raylib.DrawTriangle(a, b, c, ToColor(color));
    }

    // A quad of two triangles: the batch's own mode and texture, where a line strip would start a draw of its own.
    public void Line(Vector2 a, Vector2 b, float width, Rgba color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (MathF.Max(1f, width) * 0.5f);
        Triangle(a + n, a - n, b - n, color);
        Triangle(a + n, b - n, b + n, color);
    }

    public void Circle(Vector2 center, float radius, Rgba color) =>
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Math.Clamp((int)(radius * 0.8f), 12, 64), ToColor(color));

    public void Ring(Vector2 center, float inner, float outer, float startDeg, float endDeg, Rgba color)
    {
        int seg = Math.Clamp((int)(outer * MathF.Abs(endDeg - startDeg) / 180f), 8, 72);
        if (inner <= 0.01f) Raylib.DrawCircleSector(center, outer, startDeg, endDeg, seg, ToColor(color));
        else Raylib.DrawRing(center, inner, outer, startDeg, endDeg, seg, ToColor(color));
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, bool bold) =>
        _fonts.Draw(text, position, size, ToColor(color), bold);

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => _fonts.Measure(text, size, bold);

    public float LineHeight(float size) => _fonts.LineHeight(size);
}
