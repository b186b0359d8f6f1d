using Raylib_cs;
using SirenCity.Platform;
using PMesh = SirenCity.Platform.Mesh;
using PTexture = SirenCity.Platform.Texture2D;
using PRenderTexture = SirenCity.Platform.RenderTexture;

namespace SirenCity.Desktop;

/// <summary>
/// GPU copies of the engine's meshes, textures and render targets, cached on their BackendHandle and
/// re-uploaded when their Version changes. Copies whose owner was collected are freed in a periodic sweep.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    sealed class MeshEntry
    {
        public readonly GpuBuffer Buffer = new();
        public int Version = -1;
        public int UsedFrame;
        public required WeakReference<PMesh> Owner;
    }

    sealed class TextureEntry
    {
        public uint Id;
        public int Version = -1;
        public required WeakReference<PTexture> Owner;
    }

    /// <summary>
    /// A render target kept twice: cameras draw into one while materials read the other, which holds the
    /// picture of the frame before. PERF: software GL would otherwise stall the frame at the first read of a
    /// picture it is still drawing; a frame's lag in a mirror or screen on a wall does not show.
    /// </summary>
    internal sealed class TargetEntry
    {
        public RenderTexture2D Front;
        public RenderTexture2D Back;
        /// <summary>Frames drawn into each: until both hold a picture, reads take the one drawn last.</summary>
        public int Drawn;
        public int DrawnFrame = -1;
        public required WeakReference<PRenderTexture> Owner;
    }

    readonly List<MeshEntry> _meshes = new();
    readonly List<TextureEntry> _textures = new();
    readonly List<TargetEntry> _targets = new();
    GpuVertex[] _scratch = new GpuVertex[4096];
    ushort[] _scratchIdx = new ushort[8192];
    uint _white;

    /// <summary>A 1×1 white texture bound when a material has none.</summary>
    public uint WhiteTexture
    {
        get
        {
            if (_white != 0) return _white;
            uint px = 0xFFFFFFFFu;
            _white = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            return _white;
        }
    }

    /// <summary>The mesh's GPU buffer, uploaded again after every change of <see cref="PMesh.Version"/>.</summary>
    public GpuBuffer Mesh(PMesh mesh)
    {
        if (mesh.BackendHandle is not MeshEntry e)
        {
            e = new MeshEntry { Owner = new WeakReference<PMesh>(mesh) };
            mesh.BackendHandle = e;
            _meshes.Add(e);
        }
        e.UsedFrame = _frame;
        if (e.Version != mesh.Version)
        {
            var identity = System.Numerics.Matrix4x4.Identity;
            int verts = mesh.Vertices.Length;
            if (verts <= GpuVertex.MaxIndexedVertices)
            {
                if (_scratch.Length < verts) _scratch = new GpuVertex[Math.Max(verts, _scratch.Length * 2)];
                if (_scratchIdx.Length < mesh.Indices.Length) _scratchIdx = new ushort[Math.Max(mesh.Indices.Length, _scratchIdx.Length * 2)];
                int n = GpuVertex.CopyIndexed(mesh, _scratch, 0, _scratchIdx, 0, identity, false, Rgba.White);
                e.Buffer.Upload(_scratch, verts, _scratchIdx, n, e.Version >= 0);
            }
            else
            {
                int n = GpuVertex.ExpandedCount(mesh);
                if (_scratch.Length < n) _scratch = new GpuVertex[Math.Max(n, _scratch.Length * 2)];
                GpuVertex.Expand(mesh, _scratch, 0, identity, false);
                e.Buffer.Upload(_scratch, n, e.Version >= 0);
            }
            e.Version = mesh.Version;
        }
        return e.Buffer;
    }

    /// <summary>The texture's GL id. Rows are flipped so uv (0, 0) is the picture's bottom left, as render targets are.</summary>
    public uint Texture(PTexture tex)
    {
        if (tex.BackendHandle is not TextureEntry e)
        {
            e = new TextureEntry { Owner = new WeakReference<PTexture>(tex) };
            tex.BackendHandle = e;
            _textures.Add(e);
        }
        if (e.Version == tex.Version && e.Id != 0) return e.Id;
        if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        int w = tex.Width, h = tex.Height, row = w * 4;
        var flipped = new byte[tex.Pixels.Length];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(tex.Pixels, y * row, flipped, (h - 1 - y) * row, row);
        fixed (byte* p = flipped) e.Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex.Smooth)
        {
            int mips = 1;
            Rlgl.GenTextureMipmaps(e.Id, w, h, PixelFormat.UncompressedR8G8B8A8, &mips);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, mips > 1 ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        }
        else
        {
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
        int wrap = tex.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        e.Version = tex.Version;
        return e.Id;
    }

    int _frame;

    /// <summary>Starts a frame: what was drawn into targets last frame becomes what materials read.</summary>
    public void BeginFrame() => _frame++;

    TargetEntry Entry(PRenderTexture rt)
    {
        if (rt.BackendHandle is TargetEntry e) return e;
        e = new TargetEntry { Owner = new WeakReference<PRenderTexture>(rt), Front = MakeTarget(rt), Back = MakeTarget(rt) };
        rt.BackendHandle = e;
        _targets.Add(e);
        return e;
    }

    static RenderTexture2D MakeTarget(PRenderTexture rt)
    {
        var t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>The target a camera draws into this frame, made on first use.</summary>
    public RenderTexture2D Target(PRenderTexture rt)
    {
        var e = Entry(rt);
        if (e.DrawnFrame != _frame)
        {
            // A new frame's drawing goes into the older picture; the newer one is read meanwhile.
            (e.Front, e.Back) = (e.Back, e.Front);
            e.DrawnFrame = _frame;
            e.Drawn++;
        }
        return e.Back;
    }

    /// <summary>
    /// The picture materials read: the newest one finished before this frame (last frame's while a camera is
    /// drawing the other this frame), or this frame's when it is the first ever drawn.
    /// </summary>
    public uint ReadTexture(PRenderTexture rt)
    {
        var e = Entry(rt);
        bool drawingNow = e.DrawnFrame == _frame;
        return (drawingNow && e.Drawn >= 2 ? e.Front : e.Back).Texture.Id;
    }

    /// <summary>The GL id of a material texture property: a picture or a render target; 0 when none.</summary>
    public uint AnyTexture(object? texture) => texture switch
    {
        PTexture t => Texture(t),
        PRenderTexture rt => ReadTexture(rt),
        _ => 0,
    };

    /// <summary>How many meshes, textures and render targets have GPU copies (the memory log names them).</summary>
    public (int Meshes, int Uploaded, int Textures, int Targets) Counts
    {
        get
        {
            int uploaded = 0;
            foreach (var m in _meshes) if (m.Version >= 0) uploaded++;
            return (_meshes.Count, uploaded, _textures.Count, _targets.Count);
        }
    }

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed (it is uploaded again if it comes back).</summary>
    public const int UnusedMeshFrames = 1200;

    /// <summary>
    /// Frees GPU copies whose engine object is gone, and those of meshes nobody drew for
    /// <see cref="UnusedMeshFrames"/> frames: a mission's props are dropped long before the collector gets to
    /// them (the game allocates so little that it seldom runs), so the copies follow what is drawn, not the heap.
    /// </summary>
    public void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var e = _meshes[i];
            if (e.Owner.TryGetTarget(out _))
            {
                if (_frame - e.UsedFrame <= UnusedMeshFrames || e.Version < 0) continue;
                e.Buffer.Dispose();
                e.Version = -1;
                continue;
            }
            e.Buffer.Dispose();
            _meshes.RemoveAt(i);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            if (_textures[i].Owner.TryGetTarget(out _)) continue;
            if (_textures[i].Id != 0) Rlgl.UnloadTexture(_textures[i].Id);
            _textures.RemoveAt(i);
        }
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadRenderTexture(_targets[i].Front);
            Raylib.UnloadRenderTexture(_targets[i].Back);
            _targets.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) m.Buffer.Dispose();
        foreach (var t in _textures) if (t.Id != 0) Rlgl.UnloadTexture(t.Id);
        foreach (var t in _targets)
        {
            Raylib.UnloadRenderTexture(t.Front);
            Raylib.UnloadRenderTexture(t.Back);
        }
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
        if (_white != 0) Rlgl.UnloadTexture(_white);
        _white = 0;
    }
}
