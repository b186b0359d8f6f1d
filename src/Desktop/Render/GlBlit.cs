using System.Runtime.InteropServices;
using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// A picture copied from a render target onto the window, scaled and filtered on the way. PERF: on software GL
/// the copy costs a little less than drawing the picture as a textured quad through the default program.
/// </summary>
internal static partial class GlBlit
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000;
    const uint Linear = 0x2601;
    static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    /// <summary>The target's colour stretched over the window (w × h), filtered smoothly; false when GL cannot blit.</summary>
    public static bool ToWindow(RenderTexture2D target, int w, int h)
    {
        if (_missing) return false;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            Blit(0, 0, target.Texture.Width, target.Texture.Height, 0, 0, w, h, ColorBit, Linear);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return true;
        }
        catch (DllNotFoundException) { _missing = true; }
        catch (EntryPointNotFoundException) { _missing = true; }
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return false;
    }
}
