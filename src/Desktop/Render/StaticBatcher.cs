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
    public const float CellSize = 64f;

    /// <summary>What decides whether two materials can share a draw call.</summary>
    public readonly record struct Style(string Shader, Texture2D? Texture, object? MainTex, float Emissive, float Smoothness, Vector2 TextureScale, Vector2 TextureOffset, bool Transparent)
    {
        public static Style Of(Material m) => new(m.Shader, m.Texture, m.GetTexture("_MainTex"), m.Emissive, m.Smoothness, m.TextureScale, m.TextureOffset,
            m.Shader is "transparent" or "water" or "glow" || m.Color.A < 0.99f);
    }

    public readonly record struct Key(Style Style, int Layer, int CellX, int CellZ);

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
        /// <summary>World-space vertices (plain triangle list) after the last bake.</summary>
        public GpuVertex[] Vertices { get; internal set; } = Array.Empty<GpuVertex>();
        public int VertexCount { get; internal set; }
        public Vector3 BoundsMin { get; internal set; }
        public Vector3 BoundsMax { get; internal set; }
        /// <summary>Set whenever a bake changed the vertices; the renderer clears it after uploading.</summary>
        public bool NeedsUpload { get; set; }
        /// <summary>The renderer's GPU copy.</summary>
        public object? Gpu;
    }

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

    /// <summary>Follows the scene's renderers: joins, leaves and changes mark batches dirty; dirty batches are baked again.</summary>
    public void Sync(List<MeshRenderer> renderers)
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
            if (b.Dirty) Bake(b);
        }
    }

    Member Join(MeshRenderer r)
    {
        r.GetWorldBounds(out var min, out var max);
        var c = (min + max) * 0.5f;
        var mat = r.Materials[0];
        var style = Style.Of(mat);
        var key = new Key(style, r.Object.Layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch(key, mat);
            _batches[key] = b;
            _list.Add(b);
        }
        b.Members.Add(r);
        b.Dirty = true;
        var m = new Member { Batch = b, Mesh = r.Mesh!, MeshVersion = r.Mesh!.Version, Material = mat, Color = mat.Color, Style = style, Layer = r.Object.Layer };
        _members[r] = m;
        return m;
    }

    void Leave(MeshRenderer r, Member m)
    {
        m.Batch.Members.Remove(r);
        m.Batch.Dirty = true;
        _members.Remove(r);
    }

    void Bake(Batch b)
    {
        int total = 0;
        for (int i = 0; i < b.Members.Count; i++) total += GpuVertex.ExpandedCount(b.Members[i].Mesh!);
        var verts = b.Vertices.Length >= total && b.Vertices.Length < total * 2 ? b.Vertices : new GpuVertex[total];
        int at = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < b.Members.Count; i++)
        {
            var r = b.Members[i];
            var m = r.Transform.LocalToWorld;
            at += GpuVertex.Expand(r.Mesh!, verts, at, m, true, _members[r].Color);
            r.GetWorldBounds(out var rmin, out var rmax);
            min = Vector3.Min(min, rmin);
            max = Vector3.Max(max, rmax);
        }
        b.Vertices = verts;
        b.VertexCount = at;
        b.BoundsMin = min;
        b.BoundsMax = max;
        b.Dirty = false;
        b.NeedsUpload = true;
    }
}
