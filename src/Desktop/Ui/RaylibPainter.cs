using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>Paints the UI with Raylib's 2D batch (rlgl immediate mode for fans with gradients and textures).</summary>
internal sealed unsafe class RaylibPainter : IUiPainter, IDisposable
{
    // PERF: a layer over much of the window reads no texture: software GL pays for a read at every pixel.
    const string UntexturedFs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Share of the window an untextured fan covers from which it draws with <see cref="UntexturedFs"/>.</summary>
    const float LargeShare = 0.05f;

    readonly FontLibrary _fonts;
    readonly GpuResources _gpu;
    Shader _untextured;
    bool _untexturedTried;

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
        if (tex == 0 && rect.Width * rect.Height >= LargeShare * Raylib.GetScreenWidth() * Raylib.GetScreenHeight() && Untextured() is { } plain)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(plain);
            Quads(fan, rect, top, bottom, Rlgl.GetTextureIdDefault(), new Vector4(0.5f, 0.5f, 0f, 0f));
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            return;
        }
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
        Quads(fan, rect, top, bottom, tex, uvRect);
    }

    /// <summary>The fan as quads with the last corner repeated, as Raylib's own triangles: a change of batch mode would drop the texture.</summary>
    static void Quads(List<Vector2> fan, ScreenRect rect, Rgba top, Rgba bottom, uint tex, Vector4 uvRect)
    {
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

    /// <summary>The program that reads no texture, compiled when first wanted (the batch's own vertex program); null when it does not compile.</summary>
    Shader? Untextured()
    {
        if (!_untexturedTried)
        {
            _untexturedTried = true;
            var fs = System.Text.Encoding.UTF8.GetBytes(UntexturedFs + "\0");
            fixed (byte* p = fs) _untextured = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        }
        return _untextured.Id != 0 && _untextured.Id != Rlgl.GetShaderIdDefault() ? _untextured : null;
    }

    public void Dispose()
    {
        if (_untextured.Id != 0 && _untextured.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_untextured);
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
