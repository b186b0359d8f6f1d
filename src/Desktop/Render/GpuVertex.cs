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
        var src = new VertexSource(mesh, toWorld, bake, tint);
        int n = idx.Length - idx.Length % 3;
        for (int i = 0; i < n; i++)
        {
            int v = idx[i];
            if ((uint)v >= (uint)mesh.Vertices.Length) v = 0;
            src.Write(v, ref target[offset + i]);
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
        var src = new VertexSource(mesh, toWorld, bake, tint);
        for (int v = 0; v < mesh.Vertices.Length; v++) src.Write(v, ref vertices[vertexOffset + v]);
        var idx = mesh.Indices;
        int n = idx.Length - idx.Length % 3;
        for (int i = 0; i < n; i++)
        {
            int v = idx[i];
            if ((uint)v >= (uint)mesh.Vertices.Length) v = 0;
            indices[indexOffset + i] = (ushort)(vertexOffset + v);
        }
        return n;
    }

    /// <summary>Reads one mesh's vertices into GPU form: baked to world space when asked, colours times a tint.</summary>
    struct VertexSource
    {
        readonly Vector3[] _pos, _nrm;
        readonly Vector2[] _uvs;
        readonly Rgba[] _cols;
        readonly bool _hasN, _hasUv, _hasC, _bake;
        readonly Matrix4x4 _toWorld, _normalM;
        readonly Rgba _tint;
        readonly uint _plain;
        // Colours repeat across a mesh; pack each once.
        uint _lastPacked;
        Rgba _lastColor;

        public VertexSource(Mesh mesh, in Matrix4x4 toWorld, bool bake, Rgba tint)
        {
            _pos = mesh.Vertices;
            _nrm = mesh.Normals;
            _uvs = mesh.Uvs;
            _cols = mesh.Colors;
            _hasN = _nrm.Length == _pos.Length;
            _hasUv = _uvs.Length == _pos.Length;
            _hasC = _cols.Length == _pos.Length;
            _bake = bake;
            _toWorld = toWorld;
            _normalM = Matrix4x4.Identity;
            if (bake && Matrix4x4.Invert(toWorld, out var inv)) _normalM = Matrix4x4.Transpose(inv);
            _tint = tint;
            _plain = PackColor(tint);
            _lastPacked = _plain;
            _lastColor = Rgba.White;
        }

        public void Write(int v, ref GpuVertex o)
        {
            var p = _pos[v];
            var nn = _hasN ? _nrm[v] : Vector3.UnitY;
            if (_bake)
            {
                p = Vector3.Transform(p, _toWorld);
                nn = Vector3.TransformNormal(nn, _normalM);
                float len = nn.Length();
                nn = len > 1e-8f ? nn / len : Vector3.UnitY;
            }
            o.Position = p;
            o.Normal = nn;
            o.Uv = _hasUv ? _uvs[v] : default;
            if (_hasC)
            {
                var c = _cols[v];
                if (c != _lastColor) { _lastColor = c; _lastPacked = PackColor(new Rgba(c.R * _tint.R, c.G * _tint.G, c.B * _tint.B, c.A * _tint.A)); }
                o.Color = _lastPacked;
            }
            else { o.Color = _plain; }
        }
    }
}
