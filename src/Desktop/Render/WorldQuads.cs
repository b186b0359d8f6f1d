using System.Numerics;
using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// The state for camera-facing or ground quads drawn straight in world space (particles, blob shadows): the
/// camera's matrix on rlgl's stacks, depth tested but not written, both faces drawn.
/// </summary>
internal static class WorldQuads
{
    public static void Begin(Matrix4x4 viewProjGl)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl multiplies column vectors: hand it the transpose of the row-vector matrix.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(viewProjGl));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    /// <summary>Back to the depth writes, blend mode and matrices the renderer draws with.</summary>
    public static void End()
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }
}
