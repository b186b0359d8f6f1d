using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// A see-through colour over the whole window, top to bottom (the menus' vignette), laid over the 3D picture by
/// the programs that draw it instead of as a layer of its own. PERF: software GL pays for every pixel a blended
/// full-window layer covers. Laying a colour over is affine, so a see-through surface shaded and blended over a
/// shaded one comes out as the colour laid over both would; light added (glows) keeps only the unshaded share.
/// </summary>
internal sealed unsafe class SceneShade : IDisposable
{
    /// <summary>
    /// The shade's uniforms and helpers for a fragment program that draws to the window. PERF: only programs
    /// compiled with SHADED lay it over; without, the helpers pass the colour on, and a program not under a shade
    /// does no work for it (software GL works both sides of a branch).
    /// </summary>
    public const string Glsl = """
        #ifdef SHADED
        uniform vec4 uShadeTop;
        uniform vec4 uShadeBottom;
        // What the dimming under a dialog leaves of every colour.
        uniform float uShadeDim;
        // One over the window's height in pixels.
        uniform float uShadePerRow;
        vec4 ShadeAt() { return mix(uShadeTop, uShadeBottom, clamp(1.0 - gl_FragCoord.y * uShadePerRow, 0.0, 1.0)); }
        // What a surface draws stops at white before the shade goes over it, as it would in the window.
        vec3 Shaded(vec3 c) {
            vec4 s = ShadeAt();
            return mix(clamp(c, 0.0, 1.0), s.rgb, s.a) * uShadeDim;
        }
        vec3 ShadedLight(vec3 c) { return clamp(c, 0.0, 1.0) * ((1.0 - ShadeAt().a) * uShadeDim); }
        #else
        vec3 Shaded(vec3 c) { return c; }
        vec3 ShadedLight(vec3 c) { return c; }
        #endif
        """;

    /// <summary>The line that turns the shade on in a program's source, after its version line.</summary>
    public const string Define = "#define SHADED\n";

    // Sprites (glows, blob shadows, particles) with the window's batch and its vertex format.
    const string SpritesFs = """
        #version 330
        #define SHADED
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // 0: blended over the picture; 1: light added to it; 2: the ceiling (see EndAdded).
        uniform float uMode;
        out vec4 finalColor;
        """ + "\n" + Glsl + "\n" + """
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (uMode > 1.5) finalColor = vec4(Shaded(vec3(1.0)), 1.0);
            else finalColor = vec4(uMode > 0.5 ? ShadedLight(c.rgb) : Shaded(c.rgb), c.a);
        }
        """;

    /// <summary>Where a program keeps the shade's uniforms (-1 where it has none).</summary>
    public readonly struct Locations(Shader s)
    {
        public readonly int Top = SceneShaders.Loc(s, "uShadeTop"), Bottom = SceneShaders.Loc(s, "uShadeBottom"), Dim = SceneShaders.Loc(s, "uShadeDim"),
            PerRow = SceneShaders.Loc(s, "uShadePerRow");
    }

    readonly Shader _sprites;
    readonly Locations _spriteLocs;
    readonly int _spriteMode;
    Vector4 _top, _bottom;
    float _dim = 1f, _height;

    public SceneShade()
    {
        // The batch's own vertex program: null for it.
        var fs = System.Text.Encoding.UTF8.GetBytes(SpritesFs + "\0");
        fixed (byte* p = fs) _sprites = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        Ready = _sprites.Id != 0 && _sprites.Id != Rlgl.GetShaderIdDefault();
        _spriteLocs = new Locations(_sprites);
        _spriteMode = SceneShaders.Loc(_sprites, "uMode");
    }

    /// <summary>Whether the programs compiled: without them no shade is laid over the scene (the UI draws it).</summary>
    public bool Ready { get; }

    /// <summary>Whether a shade is laid over this frame's picture.</summary>
    public bool On => _height > 0f;

    /// <summary>
    /// The colours at the window's top and bottom edges, as the UI would paint them (a byte a channel), and what
    /// dimming after them leaves of every colour, over a window <paramref name="height"/> pixels high.
    /// </summary>
    public void Set(Rgba top, Rgba bottom, float dim, int height)
    {
        _top = Bytes(top);
        _bottom = Bytes(bottom);
        _dim = dim;
        _height = height;
    }

    public void Clear() => _height = 0f;

    static Vector4 Bytes(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Vector4(r, g, b, a) / 255f;
    }

    /// <summary>The shade into the bound program.</summary>
    public void Apply(in Locations l)
    {
        SceneShaders.Set(l.Top, _top);
        SceneShaders.Set(l.Bottom, _bottom);
        SceneShaders.Set(l.Dim, _dim);
        SceneShaders.Set(l.PerRow, 1f / _height);
    }

    /// <summary>
    /// Draws what follows in the window's batch shaded, when a shade is on: <paramref name="adds"/> for light added
    /// over the picture, else blended over it. The batch so far is drawn first.
    /// </summary>
    public void BeginSprites(bool adds)
    {
        if (!On) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sprites);
        Rlgl.EnableShader(_sprites.Id);
        Apply(_spriteLocs);
        SceneShaders.Set(_spriteMode, adds ? 1f : 0f);
    }

    public const int GlMin = 0x8007, GlOne = 1;

    /// <summary>
    /// Light added over a shaded picture would go past the brightest a shaded pixel can be (white under the shade),
    /// where added to the bare picture it stops at white before the shade darkens it: so the pixels within
    /// <paramref name="areas"/> (window pixels, y down) are held to that ceiling, which leaves the rest as they are.
    /// </summary>
    public void CeilAdded(List<Rectangle> areas)
    {
        if (!On || areas.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sprites);
        Rlgl.EnableShader(_sprites.Id);
        Apply(_spriteLocs);
        SceneShaders.Set(_spriteMode, 2f);
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Rlgl.SetBlendMode(BlendMode.Custom);
        for (int i = 0; i < areas.Count; i++) Raylib.DrawRectangleRec(areas[i], Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndShaderMode();
    }

    /// <summary>Back to the batch's own program.</summary>
    public void EndSprites()
    {
        if (!On) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_sprites);
    }
}
