using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// The scaled 3D view laid over a window a whole number of times its size: every pixel of the small picture
/// fills a square of window pixels. PERF: on software GL one read of a texel per window pixel, with no filter
/// and nothing interpolated, costs about a third less than the filtered blit.
/// </summary>
internal sealed class Stretch : IDisposable
{
    const string Vs = """
        #version 330
        void main() {
            vec2 p = vec2((gl_VertexID == 1) ? 3.0 : -1.0, (gl_VertexID == 2) ? 3.0 : -1.0);
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;

    // Window and picture both count rows from the bottom, so the picture reads straight across.
    const string Fs = """
        #version 330
        uniform sampler2D uTex;
        uniform float uShare;
        out vec4 fragColor;
        // PERF: a multiply by the share, not an integer division. A pixel's centre lies half a pixel in, never
        // on a multiple of the factor, so cutting off the fraction finds the right texel.
        void main() { fragColor = texelFetch(uTex, ivec2(gl_FragCoord.xy * uShare), 0); }
        """;

    readonly Shader _shader;
    readonly int _tex, _share;
    readonly uint _vao;

    public Stretch()
    {
        _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        _tex = Raylib.GetShaderLocation(_shader, "uTex");
        _share = Raylib.GetShaderLocation(_shader, "uShare");
        _vao = Rlgl.LoadVertexArray();
    }

    bool Ready => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() && _vao != 0;

    /// <summary>The texel column (or row) the program reads for a window pixel: its centre times the share, cut off.</summary>
    public static int Source(int windowPixel, int factor) => (int)((windowPixel + 0.5f) * (1f / factor));

    /// <summary>How many window pixels a side of one picture pixel takes; 0 when the sizes are not a whole multiple.</summary>
    public static int Factor(int pictureW, int pictureH, int windowW, int windowH)
    {
        if (pictureW <= 0 || pictureH <= 0 || windowW % pictureW != 0 || windowH % pictureH != 0) return 0;
        int n = windowW / pictureW;
        return n >= 1 && windowH / pictureH == n ? n : 0;
    }

    /// <summary>Lays the picture over the bound window (w × h); false when it is not a whole multiple of it or the program is missing.</summary>
    public bool Draw(Texture2D picture, int w, int h)
    {
        int n = Factor(picture.Width, picture.Height, w, h);
        if (n == 0 || !Ready) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        SceneShaders.Set(_tex, 0);
        SceneShaders.Set(_share, 1f / n);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(picture.Id);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return true;
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
    }
}
