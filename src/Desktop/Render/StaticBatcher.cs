using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Static meshes baked into world space and merged by how they are drawn (shader, texture, surface
/// settings; the material colour goes into the vertex colours), layer and ground cell, so a city of
/// thousands of boxes draws with one call per batch. Membership follows the scene each frame: a static
/// renderer that appears, disappears, switches off, or changes mesh, material or material colour marks its
/// batch for a rebake. Pure bookkeeping: the GPU upload is the renderer's (<see cref="Batch.Gpu"/>).
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Ground cell edge in metres: small enough for frustum and distance culling to bite, large enough to keep calls few.</summary>
    public const float CellSize = 32f;

    /// <summary>What decides whether two materials can share a draw call.</summary>
    public readonly record struct Style(string Shader, Texture2D? Texture, object? MainTex, float Emissive, float Smoothness, Vector2 TextureScale, Vector2 TextureOffset, bool Transparent)
    {
        public static Style Of(Material m) => new(m.Shader, m.Texture, m.GetTexture("_MainTex"), m.Emissive, m.Smoothness, m.TextureScale, m.TextureOffset,
            m.Shader is "transparent" or "water" or "glow" || m.Color.A < 0.99f);
    }

    /// <summary>A batch's identity; <see cref="Slot"/> numbers the batches one cell needs to stay within 16-bit indices.</summary>
    public readonly record struct Key(Style Style, int Layer, int CellX, int CellZ, int Slot);

    public sealed class Batch
    {
        internal Batch(Key key, Material first)
        {
            BatchKey = key;
            // Drawn white: each member's colour is in its vertices.
            Material = first.Clone();
            Material.Color = Rgba.White;
            Material.Name = "static batch (" + first.Name + ")";
        }

        public Key BatchKey { get; }
        /// <summary>The material the batch draws with (the style's, in white).</summary>
        public Material Material { get; }
        public bool Transparent => BatchKey.Style.Transparent;
        public int Layer => BatchKey.Layer;
        internal readonly List<MeshRenderer> Members = new();
        public int MemberCount => Members.Count;
        public bool Dirty { get; internal set; } = true;
        /// <summary>World-space vertices after the last bake: indexed by <see cref="Indices"/>, or a plain triangle list when <see cref="IndexCount"/> is 0.</summary>
        public GpuVertex[] Vertices { get; internal set; } = Array.Empty<GpuVertex>();
        public int VertexCount { get; internal set; }
        public ushort[] Indices { get; internal set; } = Array.Empty<ushort>();
        public int IndexCount { get; internal set; }
        /// <summary>
        /// Indices of the batch's far form: its triangles are ordered large first, and far away only the first
        /// <see cref="FarIndexCount"/> are drawn (walls, roofs and roads without their window panes, markings and trim).
        /// </summary>
        public int FarIndexCount { get; internal set; }
        /// <summary>
        /// The batch cut into ground chunks with their own bounds, so the renderer can leave out the chunks it
        /// does not see and draw far chunks in their far form. All chunks' large triangles come first, chunk by
        /// chunk (together the far form), then all chunks' small ones in the same chunk order, so neighbouring
        /// chunks drawn alike make one range. Empty for a batch drawn unindexed.
        /// </summary>
        public Chunk[] Chunks { get; internal set; } = Array.Empty<Chunk>();
        public int ChunkCount { get; internal set; }
        /// <summary>Vertices its members hold (what decides whether another fits).</summary>
        internal int PlannedVertices;
        public Vector3 BoundsMin { get; internal set; }
        public Vector3 BoundsMax { get; internal set; }
        /// <summary>
        /// World boxes whose sides and top this batch draws opaque, in its far form too (after the last bake):
        /// where it is drawn, what lies behind one of them is hidden.
        /// </summary>
        public List<MeshOccluder> Occluders { get; } = new();
        /// <summary>Set whenever a bake changed the vertices; the renderer clears it after uploading.</summary>
        public bool NeedsUpload { get; set; }
        /// <summary>The renderer's GPU copy.</summary>
        public object? Gpu;
    }

    /// <summary>One ground chunk of a batch: its large triangles at <see cref="Start"/>, its small ones at <see cref="SmallStart"/> (index offsets).</summary>
    public readonly record struct Chunk(int Start, int Count, int SmallStart, int SmallCount, Vector3 Min, Vector3 Max);

    sealed class Member
    {
        public required Batch Batch;
        public required Mesh Mesh;
        public required Material Material;
        public required Style Style;
        public Rgba Color;
        public int MeshVersion;
        public int Layer;
        public int Seen;
    }

    readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Key, Batch> _batches = new();
    readonly List<Batch> _list = new();
    readonly List<MeshRenderer> _gone = new();
    int _pass;

    /// <summary>Every batch, in no particular order (empty ones are dropped at the next sync).</summary>
    public IReadOnlyList<Batch> Batches => _list;

    /// <summary>Whether the renderer is drawn from a batch (the renderer skips it in its own pass).</summary>
    public bool IsBatched(MeshRenderer r) => _members.ContainsKey(r);

    /// <summary>Told of a batch that went away, so its GPU copy can be freed.</summary>
    public event Action<Batch>? Released;

    public static bool Wants(MeshRenderer r) =>
        r.Static && r.IsActiveAndEnabled && r.Mesh is { } m && m.Indices.Length >= 3 && r.Materials.Length > 0 && r.Materials[0] != null;

    /// <summary>
    /// Follows the scene's renderers: joins, leaves and changes mark batches dirty; dirty batches are baked again,
    /// or, with <paramref name="bake"/> false, only given their bounds, to be baked by <see cref="EnsureBaked"/>
    /// when something first draws them (the title's first frame need not wait for the whole city).
    /// </summary>
    public void Sync(List<MeshRenderer> renderers, bool bake = true)
    {
        _pass++;
        int seen = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static) continue;
            _members.TryGetValue(r, out var m);
            if (!Wants(r))
            {
                if (m != null) Leave(r, m);
                continue;
            }
            var mat = r.Materials[0];
            if (m != null && (m.Mesh != r.Mesh || m.MeshVersion != r.Mesh!.Version || m.Material != mat || m.Color != mat.Color
                || m.Layer != r.Object.Layer || m.Style != Style.Of(mat)))
            {
                Leave(r, m);
                m = null;
            }
            m ??= Join(r);
            m.Seen = _pass;
            seen++;
        }
        if (seen != _members.Count)
        {
            // Destroyed renderers leave the scene's list without a word; find them by what was not seen.
            _gone.Clear();
            foreach (var kv in _members) if (kv.Value.Seen != _pass) _gone.Add(kv.Key);
            foreach (var r in _gone) Leave(r, _members[r]);
        }
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var b = _list[i];
            if (b.Members.Count == 0)
            {
                _batches.Remove(b.BatchKey);
                _list.RemoveAt(i);
                b.VertexCount = 0;
                Released?.Invoke(b);
                continue;
            }
            if (!b.Dirty) continue;
            if (bake) Bake(b);
            else Bound(b);
        }
    }

    /// <summary>Bakes the batch if it is dirty; true when it was.</summary>
    public bool EnsureBaked(Batch b)
    {
        if (!b.Dirty) return false;
        Bake(b);
        return true;
    }

    /// <summary>Bakes the first dirty batch, if any (a little of the waiting work each frame); true when one was.</summary>
    public bool BakeOne()
    {
        for (int i = 0; i < _list.Count; i++) if (EnsureBaked(_list[i])) return true;
        return false;
    }

    /// <summary>A dirty batch's bounds from its members, as the bake will find them.</summary>
    static void Bound(Batch b)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < b.Members.Count; i++)
        {
            b.Members[i].GetWorldBounds(out var rmin, out var rmax);
            min = Vector3.Min(min, rmin);
            max = Vector3.Max(max, rmax);
        }
        b.BoundsMin = min;
        b.BoundsMax = max;
    }

    Member Join(MeshRenderer r)
    {
        r.GetWorldBounds(out var min, out var max);
        var c = (min + max) * 0.5f;
        var mat = r.Materials[0];
        var style = Style.Of(mat);
        int verts = r.Mesh!.Vertices.Length;
        Batch? b;
        for (int slot = 0; ; slot++)
        {
            var key = new Key(style, r.Object.Layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), slot);
            if (!_batches.TryGetValue(key, out b))
            {
                b = new Batch(key, mat);
                _batches[key] = b;
                _list.Add(b);
                break;
            }
            if (b.Members.Count == 0 || b.PlannedVertices + verts <= GpuVertex.MaxIndexedVertices) break;
        }
        b.PlannedVertices += verts;
        b.Members.Add(r);
        b.Dirty = true;
        var m = new Member { Batch = b, Mesh = r.Mesh!, MeshVersion = r.Mesh!.Version, Material = mat, Color = mat.Color, Style = style, Layer = r.Object.Layer };
        _members[r] = m;
        return m;
    }

    void Leave(MeshRenderer r, Member m)
    {
        m.Batch.PlannedVertices -= m.Mesh.Vertices.Length;
        m.Batch.Members.Remove(r);
        m.Batch.Dirty = true;
        _members.Remove(r);
    }

    /// <summary>Triangles smaller than this (square metres) are left out of a batch's far form.</summary>
    public const float FarDetailArea = 2.5f;

    /// <summary>Ground chunk edge in metres inside a batch: what the renderer culls and picks the far form by.</summary>
    public const float ChunkSize = 8f;

    ushort[] _scratch = Array.Empty<ushort>();
    int[] _triChunk = Array.Empty<int>();
    int[] _fill = Array.Empty<int>();
    Vector3[] _min = Array.Empty<Vector3>(), _max = Array.Empty<Vector3>();
    readonly Dictionary<(int, int), int> _chunkIds = new();
    readonly List<(int, int)> _keys = new();
    int[] _renumber = Array.Empty<int>();
    static readonly Comparison<(int, int)> ByZOrder = static (a, b) => Morton(a).CompareTo(Morton(b));

    static long Morton((int X, int Z) k)
    {
        long r = 0;
        uint x = (uint)(k.X + 32768), z = (uint)(k.Z + 32768);
        for (int i = 0; i < 16; i++) r |= (long)((x >> i) & 1) << (2 * i) | (long)((z >> i) & 1) << (2 * i + 1);
        return r;
    }

    /// <summary>
    /// Reorders the triangles by ground chunk (of their centre) and size: every chunk's triangles of at least
    /// <see cref="FarDetailArea"/> first, then every chunk's smaller ones, keeping their order otherwise.
    /// Fills the batch's chunks and returns how many indices the large triangles take.
    /// </summary>
    int Chunked(Batch b, GpuVertex[] vs, ushort[] ix, int count)
    {
        int tris = count / 3;
        if (_scratch.Length < count) _scratch = new ushort[count];
        if (_triChunk.Length < tris) _triChunk = new int[tris];
        _chunkIds.Clear();
        for (int t = 0; t < tris; t++)
        {
            int i = t * 3;
            Vector3 a = vs[ix[i]].Position, p1 = vs[ix[i + 1]].Position, p2 = vs[ix[i + 2]].Position;
            float area = 0.5f * Vector3.Cross(p1 - a, p2 - a).Length();
            var c = (a + p1 + p2) / 3f;
            var key = ((int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Z / ChunkSize));
            if (!_chunkIds.TryGetValue(key, out int id)) _chunkIds[key] = id = _chunkIds.Count;
            // Chunk id twice over: even for the large triangles, odd for the small.
            _triChunk[t] = id * 2 + (area >= FarDetailArea ? 0 : 1);
        }
        int chunks = _chunkIds.Count;
        // Chunks numbered along a Z-order curve: neighbours get neighbouring numbers, so what one view sees
        // comes out in few ranges.
        _keys.Clear();
        foreach (var kv in _chunkIds) _keys.Add(kv.Key);
        _keys.Sort(ByZOrder);
        if (_renumber.Length < chunks) _renumber = new int[chunks];
        for (int k = 0; k < chunks; k++) _renumber[_chunkIds[_keys[k]]] = k;
        for (int t = 0; t < tris; t++) _triChunk[t] = _renumber[_triChunk[t] >> 1] * 2 + (_triChunk[t] & 1);
        if (_fill.Length < chunks * 2) _fill = new int[chunks * 2];
        Array.Clear(_fill, 0, chunks * 2);
        for (int t = 0; t < tris; t++) _fill[_triChunk[t]] += 3;
        var list = b.Chunks.Length >= chunks ? b.Chunks : new Chunk[chunks];
        int at = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < chunks; k++)
            {
                int n = _fill[k * 2 + pass];
                _fill[k * 2 + pass] = at;
                list[k] = pass == 0 ? new Chunk(at, n, 0, 0, default, default) : list[k] with { SmallStart = at, SmallCount = n };
                at += n;
            }
        }
        int far = 0;
        for (int k = 0; k < chunks; k++) far += list[k].Count;
        if (_min.Length < chunks) { _min = new Vector3[chunks]; _max = new Vector3[chunks]; }
        var min = _min;
        var max = _max;
        for (int k = 0; k < chunks; k++) { min[k] = new Vector3(float.MaxValue); max[k] = new Vector3(float.MinValue); }
        for (int t = 0; t < tris; t++)
        {
            int slot = _triChunk[t], k = slot >> 1;
            int to = _fill[slot];
            _fill[slot] = to + 3;
            for (int v = 0; v < 3; v++)
            {
                ushort idx = ix[t * 3 + v];
                _scratch[to + v] = idx;
                min[k] = Vector3.Min(min[k], vs[idx].Position);
                max[k] = Vector3.Max(max[k], vs[idx].Position);
            }
        }
        for (int k = 0; k < chunks; k++) list[k] = list[k] with { Min = min[k], Max = max[k] };
        Array.Copy(_scratch, ix, count);
        b.Chunks = list;
        b.ChunkCount = chunks;
        return far;
    }

    /// <summary>A member's solid boxes in world space, those whose faces are all large enough for the far form.</summary>
    static void AddOccluders(Batch b, Mesh mesh, Matrix4x4 m)
    {
        if (mesh.Occluders.Length == 0) return;
        // Turned off the axes a box's world bounds would be bigger than the box.
        if (m.M12 != 0 || m.M13 != 0 || m.M21 != 0 || m.M23 != 0 || m.M31 != 0 || m.M32 != 0) return;
        foreach (var o in mesh.Occluders)
        {
            var p = Vector3.Transform(o.Min, m);
            var q = Vector3.Transform(o.Max, m);
            var s = Vector3.Abs(q - p);
            // Each face is two triangles of half its area.
            if (MathF.Min(s.X * s.Y, MathF.Min(s.Y * s.Z, s.X * s.Z)) * 0.5f < FarDetailArea) continue;
            b.Occluders.Add(new MeshOccluder(Vector3.Min(p, q), Vector3.Max(p, q)));
        }
    }

    void Bake(Batch b)
    {
        int verts = 0, tris = 0;
        for (int i = 0; i < b.Members.Count; i++)
        {
            verts += b.Members[i].Mesh!.Vertices.Length;
            tris += GpuVertex.ExpandedCount(b.Members[i].Mesh!);
        }
        // One mesh too big for 16-bit indices sits alone in its batch and is drawn as a plain list.
        bool indexed = verts <= GpuVertex.MaxIndexedVertices;
        int vertexSlots = indexed ? verts : tris;
        var vs = b.Vertices.Length >= vertexSlots && b.Vertices.Length < vertexSlots * 2 ? b.Vertices : new GpuVertex[vertexSlots];
        var ix = !indexed ? Array.Empty<ushort>() : b.Indices.Length >= tris && b.Indices.Length < tris * 2 ? b.Indices : new ushort[tris];
        int at = 0, iat = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        b.Occluders.Clear();
        for (int i = 0; i < b.Members.Count; i++)
        {
            var r = b.Members[i];
            var m = r.Transform.LocalToWorld;
            if (!b.Transparent) AddOccluders(b, r.Mesh!, m);
            var tint = _members[r].Color;
            if (indexed)
            {
                iat += GpuVertex.CopyIndexed(r.Mesh!, vs, at, ix, iat, m, true, tint);
                at += r.Mesh!.Vertices.Length;
            }
            else { at += GpuVertex.Expand(r.Mesh!, vs, at, m, true, tint); }
            r.GetWorldBounds(out var rmin, out var rmax);
            min = Vector3.Min(min, rmin);
            max = Vector3.Max(max, rmax);
        }
        b.Vertices = vs;
        b.VertexCount = at;
        b.Indices = ix;
        b.IndexCount = iat;
        b.ChunkCount = 0;
        b.FarIndexCount = indexed ? Chunked(b, vs, ix, iat) : 0;
        b.BoundsMin = min;
        b.BoundsMax = max;
        b.Dirty = false;
        b.NeedsUpload = true;
    }
}
