using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The UI's fonts: one TTF (regular and bold) found through fontconfig, baked into atlases at a few pixel
/// sizes on first use; text draws from the nearest atlas at or above the size asked for. Without a TTF it
/// falls back to Raylib's built-in font. Measuring and drawing take spans and allocate nothing.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80, 112 };
    static readonly int[] Codepoints = BuildCodepoints();

    sealed class Face
    {
        public Font Font;
        public int BaseSize;
        public readonly float[] Advance = new float[256];
        public float FallbackAdvance;
        public bool Owned;
    }

    readonly string? _regularPath;
    readonly string? _boldPath;
    readonly Face?[] _regular = new Face?[Sizes.Length];
    readonly Face?[] _bold = new Face?[Sizes.Length];
    Face? _builtin;
    int[] _cps = new int[256];

    public FontLibrary() : this(FindFiles()) { }

    /// <param name="files">The regular and bold font files, from <see cref="FindFiles"/> (which may run while the window opens).</param>
    public FontLibrary((string? Regular, string? Bold) files)
    {
        (_regularPath, _boldPath) = files;
        if (_boldPath == _regularPath) _boldPath = null;
        if (_regularPath == null) Log.Warning("no TrueType font found (fontconfig or /usr/share/fonts); using the built-in font");
        else Log.Info($"UI font: {_regularPath}");
    }

    public string? RegularPath => _regularPath;

    /// <summary>Asks fontconfig (two small processes) for the regular and bold files, or falls back to known paths.</summary>
    public static (string? Regular, string? Bold) FindFiles() =>
        (FontLocator.Find("DejaVu Sans", FontLocator.RegularPaths, FontLocator.FcMatch, File.Exists),
         FontLocator.Find("DejaVu Sans:bold", FontLocator.BoldPaths, FontLocator.FcMatch, File.Exists));

    /// <summary><see cref="FindFiles"/> on a thread of its own, to be awaited when the fonts are needed.</summary>
    public static Task<(string? Regular, string? Bold)> FindFilesAhead() => ThreadWork.Start("font lookup", FindFiles);

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    Face Get(float pixelSize, bool bold, out bool fakeBold)
    {
        fakeBold = false;
        string? path = bold && _boldPath != null ? _boldPath : _regularPath;
        if (bold && _boldPath == null) fakeBold = true;
        if (path == null) return Builtin();
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.95f) { slot = i; break; }
        var faces = bold && _boldPath != null ? _bold : _regular;
        if (faces[slot] is { } f) return f;
        var font = Raylib.LoadFontEx(path, Sizes[slot], Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"could not load the font {path}; using the built-in font");
            faces[slot] = Builtin();
            return faces[slot]!;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        faces[slot] = Measure(new Face { Font = font, BaseSize = font.BaseSize, Owned = true });
        return faces[slot]!;
    }

    Face Builtin() => _builtin ??= Measure(new Face { Font = Raylib.GetFontDefault(), BaseSize = Math.Max(1, Raylib.GetFontDefault().BaseSize) });

    static Face Measure(Face f)
    {
        for (int c = 0; c < 256; c++) f.Advance[c] = GlyphAdvance(f.Font, c);
        f.FallbackAdvance = GlyphAdvance(f.Font, '?');
        return f;
    }

    static float GlyphAdvance(Font font, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        if (i < 0 || i >= font.GlyphCount) return 0f;
        var g = font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
    }

    static float Spacing(float size) => size * 0.02f;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.Length == 0) return 0f;
        var f = Get(size, bold, out bool fake);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch < 256) { w += f.Advance[ch]; }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length) { w += GlyphAdvance(f.Font, char.ConvertToUtf32(ch, text[i + 1])); i++; }
            else { w += GlyphAdvance(f.Font, ch); }
        }
        float scale = size / f.BaseSize;
        return w * scale + Spacing(size) * (text.Length - 1) + (fake ? 1f : 0f);
    }

    public float LineHeight(float size) => size * 1.2f;

    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, Color color, bool bold)
    {
        if (text.Length == 0) return;
        var f = Get(size, bold, out bool fake);
        if (_cps.Length < text.Length) _cps = new int[Math.Max(text.Length, _cps.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) { _cps[n++] = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            else { _cps[n++] = ch; }
        }
        // Glyph boxes sit a little below the top at 1.2× line height; centre the size in the line.
        var p = new Vector2(pos.X, pos.Y + size * 0.1f);
        Glyphs(f.Font, n, p, size, color);
        if (fake) Glyphs(f.Font, n, p + new Vector2(1f, 0f), size, color);
    }

    /// <summary>Texels of empty atlas kept round a glyph's box: what filtering reads past its edge.</summary>
    const float GlyphMargin = 1f;

    /// <summary>
    /// The line's glyphs, each a quad over its box in the atlas and a texel round it, placed and advanced as the
    /// window's own text drawing places them. PERF: the atlas's wider padding round every glyph only draws empty
    /// texels over the glyphs beside it, and software GL pays for every pixel blended.
    /// </summary>
    void Glyphs(Font font, int count, Vector2 pos, float size, Color color)
    {
        float scale = size / font.BaseSize, spacing = Spacing(size), x = 0f;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float m = MathF.Min(GlyphMargin, font.GlyphPadding);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            int cp = _cps[i];
            int gi = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var glyph = font.Glyphs[gi];
            if (cp != ' ' && cp != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                float u0 = (rec.X - m) / tw, v0 = (rec.Y - m) / th, u1 = (rec.X + rec.Width + m) / tw, v1 = (rec.Y + rec.Height + m) / th;
                float x0 = pos.X + x + (glyph.OffsetX - m) * scale, y0 = pos.Y + (glyph.OffsetY - m) * scale;
                float x1 = x0 + (rec.Width + 2f * m) * scale, y1 = y0 + (rec.Height + 2f * m) * scale;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var arr in new[] { _regular, _bold })
        {
            for (int i = 0; i < arr.Length; i++)
            {
                if (arr[i] is { Owned: true } f) Raylib.UnloadFont(f.Font);
                arr[i] = null;
            }
        }
    }
}
