using System.Numerics;
using System.Runtime.InteropServices;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>One vertex as the GPU reads it: position, normal, uv, RGBA8 colour (36 bytes, interleaved).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;

    public const int Size = 36;

    public static uint PackColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }

    /// <summary>
    /// Expands an indexed mesh into a plain triangle list (the GPU draws it with no index buffer, so no
    /// 16-bit vertex limit), optionally baked into world space by <paramref name="toWorld"/>.
    /// Returns the number of vertices written at <paramref name="offset"/>.
    /// </summary>
    public static int Expand(Mesh mesh, GpuVertex[] target, int offset, in Matrix4x4 toWorld, bool bake) =>
        Expand(mesh, target, offset, toWorld, bake, Rgba.White);

    /// <summary>As <see cref="Expand(Mesh, GpuVertex[], int, in Matrix4x4, bool)"/>, with every colour multiplied by <paramref name="tint"/>.</summary>
    public static int Expand(Mesh mesh, GpuVertex[] target, int offset, in Matrix4x4 toWorld, bool bake, Rgba tint)
    {
        var idx = mesh.Indices;
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        bool hasN = nrm.Length == pos.Length, hasUv = uvs.Length == pos.Length, hasC = cols.Length == pos.Length;
        Matrix4x4 normalM = Matrix4x4.Identity;
        if (bake && Matrix4x4.Invert(toWorld, out var inv)) normalM = Matrix4x4.Transpose(inv);
        int n = idx.Length - idx.Length % 3;
        uint white = PackColor(tint);
        // Colours repeat across a mesh; pack each once.
        uint lastPacked = white;
        Rgba lastColor = Rgba.White;
        for (int i = 0; i < n; i++)
        {
            int v = idx[i];
            if ((uint)v >= (uint)pos.Length) v = 0;
            ref var o = ref target[offset + i];
            var p = pos[v];
            var nn = hasN ? nrm[v] : Vector3.UnitY;
            if (bake)
            {
                p = Vector3.Transform(p, toWorld);
                nn = Vector3.TransformNormal(nn, normalM);
                float len = nn.Length();
                nn = len > 1e-8f ? nn / len : Vector3.UnitY;
            }
            o.Position = p;
            o.Normal = nn;
            o.Uv = hasUv ? uvs[v] : default;
            if (hasC)
            {
                var c = cols[v];
                if (c != lastColor) { lastColor = c; lastPacked = PackColor(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)); }
                o.Color = lastPacked;
            }
            else o.Color = white;
        }
        return n;
    }

    public static int ExpandedCount(Mesh mesh) => mesh.Indices.Length - mesh.Indices.Length % 3;

    /// <summary>Most vertices one indexed draw can address (the GPU side uses 16-bit indices).</summary>
    public const int MaxIndexedVertices = 65535;

    /// <summary>
    /// Copies a mesh's vertices as they are (baked into world space when <paramref name="bake"/>, colours times
    /// <paramref name="tint"/>) to <paramref name="vertices"/> at <paramref name="vertexOffset"/>, and its
    /// triangles to <paramref name="indices"/> at <paramref name="indexOffset"/>, renumbered from the vertex
    /// offset. An index outside the mesh reads its first vertex. Returns the number of indices written.
    /// </summary>
    public static int CopyIndexed(Mesh mesh, GpuVertex[] vertices, int vertexOffset, ushort[] indices, int indexOffset, in Matrix4x4 toWorld, bool bake, Rgba tint)
    {
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        bool hasN = nrm.Length == pos.Length, hasUv = uvs.Length == pos.Length, hasC = cols.Length == pos.Length;
        Matrix4x4 normalM = Matrix4x4.Identity;
        if (bake && Matrix4x4.Invert(toWorld, out var inv)) normalM = Matrix4x4.Transpose(inv);
        uint plain = PackColor(tint);
        uint lastPacked = plain;
        Rgba lastColor = Rgba.White;
        for (int v = 0; v < pos.Length; v++)
        {
            ref var o = ref vertices[vertexOffset + v];
            var p = pos[v];
            var nn = hasN ? nrm[v] : Vector3.UnitY;
            if (bake)
            {
                p = Vector3.Transform(p, toWorld);
                nn = Vector3.TransformNormal(nn, normalM);
                float len = nn.Length();
                nn = len > 1e-8f ? nn / len : Vector3.UnitY;
            }
            o.Position = p;
            o.Normal = nn;
            o.Uv = hasUv ? uvs[v] : default;
            if (hasC)
            {
                var c = cols[v];
                if (c != lastColor) { lastColor = c; lastPacked = PackColor(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)); }
                o.Color = lastPacked;
            }
            else o.Color = plain;
        }
        var idx = mesh.Indices;
        int n = idx.Length - idx.Length % 3;
        for (int i = 0; i < n; i++)
        {
            int v = idx[i];
            if ((uint)v >= (uint)pos.Length) v = 0;
            indices[indexOffset + i] = (ushort)(vertexOffset + v);
        }
        return n;
    }
}
