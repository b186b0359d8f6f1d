using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Camera projections keep depth in 0..1 (System.Numerics); GL clip space wants −1..1. These convert a
/// row-vector projection between the two, for code that works in GL clip space (oblique near planes, shaders).
/// </summary>
public static class ClipSpace
{
    static readonly Matrix4x4 ToGlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
    static readonly Matrix4x4 FromGlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0.5f, 1);

    public static Matrix4x4 ToGl(Matrix4x4 projection) => projection * ToGlDepth;
    public static Matrix4x4 FromGl(Matrix4x4 projection) => projection * FromGlDepth;
}
