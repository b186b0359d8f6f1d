using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// A vertex array on the GPU: <see cref="GpuVertex"/> triangles, indexed (16-bit) or as a plain list.
/// PERF: indexed where it fits, since software GL shades each vertex it is handed and reuses shared ones.
/// </summary>
internal sealed unsafe class GpuBuffer : IDisposable
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint _vao;
    uint _vbo;
    uint _ebo;
    int _capacity;
    int _indexCapacity;

    public int VertexCount { get; private set; }
    /// <summary>Indices drawn; 0 for a plain triangle list.</summary>
    public int IndexCount { get; private set; }
    public int TriangleCount => (IndexCount > 0 ? IndexCount : VertexCount) / 3;

    /// <summary>Uploads <paramref name="count"/> vertices of a plain triangle list, reusing the buffer when they fit.</summary>
    public void Upload(GpuVertex[] vertices, int count, bool dynamic) => Upload(vertices, count, null, 0, dynamic);

    /// <summary>Uploads vertices and (when <paramref name="indices"/> is given) 16-bit indices, reusing the buffers when they fit.</summary>
    public void Upload(GpuVertex[] vertices, int count, ushort[]? indices, int indexCount, bool dynamic)
    {
        VertexCount = count;
        IndexCount = indices != null ? indexCount : 0;
        if (count == 0) return;
        bool indexed = indices != null;
        fixed (GpuVertex* p = vertices)
        fixed (ushort* ip = indices)
        {
            if (_vao != 0 && count <= _capacity && (indexed ? _ebo != 0 && indexCount <= _indexCapacity : _ebo == 0))
            {
                Rlgl.UpdateVertexBuffer(_vbo, p, count * GpuVertex.Size, 0);
                if (indexed) Rlgl.UpdateVertexBufferElements(_ebo, ip, indexCount * sizeof(ushort), 0);
                return;
            }
            Dispose();
            VertexCount = count;
            IndexCount = indexed ? indexCount : 0;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(p, count * GpuVertex.Size, dynamic);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Size, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 3, GlFloat, false, GpuVertex.Size, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 2, GlFloat, false, GpuVertex.Size, 24);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, GpuVertex.Size, 32);
            Rlgl.EnableVertexAttribute(3);
            // The element buffer is recorded in the vertex array while it is bound.
            if (indexed) _ebo = Rlgl.LoadVertexBufferElement(ip, indexCount * sizeof(ushort), dynamic);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
            _capacity = count;
            _indexCapacity = indexed ? indexCount : 0;
        }
    }

    public void Draw() => Draw(IndexCount);

    /// <summary>Draws the first <paramref name="indices"/> indices (an indexed buffer), or every vertex of a plain list.</summary>
    public void Draw(int indices)
    {
        if (_vao == 0 || VertexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (IndexCount > 0) Rlgl.DrawVertexArrayElements(0, Math.Clamp(indices, 0, IndexCount), null);
        else Rlgl.DrawVertexArray(0, VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> indices from index <paramref name="start"/> of an indexed buffer.</summary>
    public void DrawRange(int start, int count)
    {
        if (_vao == 0 || IndexCount == 0 || start < 0 || count <= 0 || start >= IndexCount) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(start, Math.Min(count, IndexCount - start), null);
        Rlgl.DisableVertexArray();
    }

    uint _instanceVbo;
    int _instanceCapacity;
    public const int InstanceAttribute = 4;

    /// <summary>
    /// Draws the buffer once per world matrix in <paramref name="models"/> (the first <paramref name="count"/>),
    /// in one call: the matrices ride in an instance buffer read at attributes 4–7.
    /// </summary>
    public void DrawInstanced(System.Numerics.Matrix4x4[] models, int count)
    {
        if (_vao == 0 || VertexCount == 0 || count <= 0) return;
        Rlgl.EnableVertexArray(_vao);
        fixed (System.Numerics.Matrix4x4* p = models)
        {
            int bytes = count * 64;
            if (_instanceVbo == 0 || count > _instanceCapacity)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                _instanceCapacity = Math.Max(count, _instanceCapacity * 2);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * 64, true);
            }
            Rlgl.EnableVertexBuffer(_instanceVbo);
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, bytes, 0);
        }
        for (int i = 0; i < 4; i++)
        {
            uint loc = (uint)(InstanceAttribute + i);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, 64, i * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, VertexCount, count);
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(InstanceAttribute + i));
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        _instanceCapacity = 0;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = 0;
        _ebo = 0;
        _vao = 0;
        _capacity = 0;
        _indexCapacity = 0;
    }
}
