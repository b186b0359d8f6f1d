using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>A vertex array on the GPU holding a plain triangle list of <see cref="GpuVertex"/>.</summary>
internal sealed unsafe class GpuBuffer : IDisposable
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint _vao;
    uint _vbo;
    int _capacity;

    public int VertexCount { get; private set; }

    /// <summary>Uploads <paramref name="count"/> vertices, reusing the buffer when they fit.</summary>
    public void Upload(GpuVertex[] vertices, int count, bool dynamic)
    {
        VertexCount = count;
        if (count == 0) return;
        fixed (GpuVertex* p = vertices)
        {
            if (_vao != 0 && count <= _capacity)
            {
                Rlgl.UpdateVertexBuffer(_vbo, p, count * GpuVertex.Size, 0);
                return;
            }
            Dispose();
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
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            _capacity = count;
        }
    }

    public void Draw()
    {
        if (_vao == 0 || VertexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, VertexCount);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = 0;
        _vao = 0;
        _capacity = 0;
    }
}
