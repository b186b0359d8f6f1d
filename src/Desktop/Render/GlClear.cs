using System.Runtime.InteropServices;
using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// Clears of the bound picture. PERF: the window's depth buffer shares its words with a stencil we never use;
/// a clear of depth alone must keep the stencil bits, which software GL does word by word, while a clear of
/// both is a plain fill (about 2 ms a frame at 1280×720).
/// </summary>
internal static partial class GlClear
{
    const uint DepthBit = 0x100, StencilBit = 0x400, ColorBit = 0x4000;
    static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);

    /// <summary>Colour (to the colour set by Rlgl.ClearColor), depth and stencil.</summary>
    public static void All() => Run(ColorBit | DepthBit | StencilBit, Rlgl.ClearScreenBuffers);

    /// <summary>Depth and stencil, the colour kept.</summary>
    public static void Depth() => Run(DepthBit | StencilBit, static () =>
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    });

    static void Run(uint mask, Action fallback)
    {
        if (!_missing)
        {
            try
            {
                // What the batch holds belongs before the clear.
                Rlgl.DrawRenderBatchActive();
                Clear(mask);
                return;
            }
            catch (DllNotFoundException) { _missing = true; }
            catch (EntryPointNotFoundException) { _missing = true; }
        }
        fallback();
    }
}
