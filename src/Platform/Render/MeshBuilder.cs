using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Builds meshes in code: boxes (plain or bevelled), cylinders, cones, capsules, spheres, planes, quads, convex
/// polygons, and copies of other meshes, each with its own colour (per-vertex colours) and under the builder's
/// current <see cref="Transform"/>. Flat faces get their own vertices so they shade flat (low-poly look).
/// Triangles face along cross(b − a, c − a), as <see cref="Mesh"/> expects. Sizes are metres.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Most vertices one drawable mesh may hold (16-bit indices on the GPU side).</summary>
    public const int MaxVerticesPerMesh = 65535;

    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Rgba> _colors = new();
    readonly List<int> _indices = new();
    /// <summary>Solid boxes, each with the index range its faces take.</summary>
    readonly List<(MeshOccluder Box, int First, int End)> _occluders = new();
    Matrix4x4 _transform = Matrix4x4.Identity;
    Matrix4x4 _normalTransform = Matrix4x4.Identity;
    bool _identity = true;

    /// <summary>Colour of the parts added next (multiplied with the material colour when drawn).</summary>
    public Rgba Color = Rgba.White;

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _indices.Count / 3;
    public bool IsEmpty => _indices.Count == 0;

    /// <summary>Local-to-mesh transform applied to every part added next.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _identity = value.IsIdentity;
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            _normalTransform = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : value;
        }
    }

    /// <summary>Sets <see cref="Transform"/> from a position, a rotation and a scale.</summary>
    public MeshBuilder SetTransform(Vector3 position, Quaternion rotation, Vector3? scale = null)
    {
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _occluders.Clear();
        ResetTransform();
    }

    // ------------------------------------------------------------------ raw pieces

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Rgba c)
    {
        if (!_identity)
        {
            p = Vector3.Transform(p, _transform);
            n = Vector3.TransformNormal(n, _normalTransform);
            float len = n.Length();
            n = len > 1e-8f ? n / len : Vector3.UnitY;
        }
        _vertices.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(c);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle facing along cross(b − a, c − a), flat shaded.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba? color = null)
    {
        var col = color ?? Color;
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, new Vector2(0, 0), col);
        int i1 = AddVertex(b, n, new Vector2(1, 0), col);
        int i2 = AddVertex(c, n, new Vector2(0, 1), col);
        _indices.Add(i0); _indices.Add(i1); _indices.Add(i2);
        return this;
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge), facing along cross(b − a, c − a).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba? color = null)
    {
        var col = color ?? Color;
        var n = SafeNormal(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        float w = Vector3.Distance(a, b), h = Vector3.Distance(a, d);
        int i0 = AddVertex(a, n, new Vector2(0, 0), col);
        int i1 = AddVertex(b, n, new Vector2(w, 0), col);
        int i2 = AddVertex(c, n, new Vector2(w, h), col);
        int i3 = AddVertex(d, n, new Vector2(0, h), col);
        _indices.Add(i0); _indices.Add(i1); _indices.Add(i2);
        _indices.Add(i0); _indices.Add(i2); _indices.Add(i3);
        return this;
    }

    /// <summary>A convex polygon (points in order round the edge) turned so it faces along <paramref name="facing"/>.</summary>
    public MeshBuilder AddConvexPolygon(IReadOnlyList<Vector3> points, Vector3 facing, Rgba? color = null)
    {
        if (points.Count < 3) return this;
        var col = color ?? Color;
        var normal = Vector3.Zero;
        for (int i = 1; i + 1 < points.Count; i++) normal += Vector3.Cross(points[i] - points[0], points[i + 1] - points[0]);
        bool flip = Vector3.Dot(normal, facing) < 0f;
        var n = SafeNormal(flip ? -normal : normal);
        int first = _vertices.Count;
        for (int i = 0; i < points.Count; i++) AddVertex(points[i], n, new Vector2(points[i].X, points[i].Z), col);
        for (int i = 1; i + 1 < points.Count; i++)
        {
            _indices.Add(first);
            if (flip) { _indices.Add(first + i + 1); _indices.Add(first + i); }
            else { _indices.Add(first + i); _indices.Add(first + i + 1); }
        }
        return this;
    }

    /// <summary>A horizontal rectangle facing up, centred on <paramref name="center"/>, sized X by Z.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Rgba? color = null)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        // Up-facing: cross((+x) − (−x), ...) must point to +Y, so go round clockwise seen from above in x/z.
        return AddQuad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz),
            center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz), color);
    }

    // ------------------------------------------------------------------ solids

    /// <summary>An axis-aligned box (in the builder's transform) centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Rgba? color = null) => AddBox(center, size, color, BoxFaces.All);

    /// <summary>A box leaving out the faces not in <paramref name="faces"/> (hidden bottoms of buildings, say).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Rgba? color, BoxFaces faces)
    {
        var h = size * 0.5f;
        var c = center;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var col = color ?? Color;
        if ((faces & BoxFaces.PosX) != 0) AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), col);
        if ((faces & BoxFaces.NegX) != 0) AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), col);
        if ((faces & BoxFaces.PosY) != 0) AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), col);
        if ((faces & BoxFaces.NegY) != 0) AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), col);
        if ((faces & BoxFaces.PosZ) != 0) AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), col);
        if ((faces & BoxFaces.NegZ) != 0) AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), col);
        return this;
    }

    /// <summary>
    /// A box without its bottom (a building's walls and roof) that the mesh also keeps as an occluder
    /// (<see cref="Mesh.Occluders"/>). Under a transform that turns it off the axes it is only a box.
    /// </summary>
    public MeshBuilder AddSolidBox(Vector3 center, Vector3 size, Rgba? color = null)
    {
        int first = _indices.Count;
        AddBox(center, size, color, BoxFaces.NoBottom);
        var m = _transform;
        bool axisAligned = m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0;
        if (!axisAligned) return this;
        var a = Vector3.Transform(center - size * 0.5f, m);
        var b = Vector3.Transform(center + size * 0.5f, m);
        _occluders.Add((new MeshOccluder(Vector3.Min(a, b), Vector3.Max(a, b)), first, _indices.Count));
        return this;
    }

    /// <summary>A box with its edges cut off by <paramref name="bevel"/> metres (car bodies, benches).</summary>
    public MeshBuilder AddBeveledBox(Vector3 center, Vector3 size, float bevel, Rgba? color = null)
    {
        var h = size * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (b <= 1e-4f) return AddBox(center, size, color);
        var col = color ?? Color;
        var inner = h - new Vector3(b);
        // Each face, edge strip and corner is convex and faces away from the centre, so its outward
        // direction is simply where it lies.
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // Face: the plane at ±h on this axis, spanning the inner extent on the other two.
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                quad[0] = Corner(axis, s * h, u, -inner, v, -inner);
                quad[1] = Corner(axis, s * h, u, inner, v, -inner);
                quad[2] = Corner(axis, s * h, u, inner, v, inner);
                quad[3] = Corner(axis, s * h, u, -inner, v, inner);
                AddOutwardQuad(center, quad, col);
            }
        }
        // Edge strips: between the faces of two axes, along the third.
        for (int along = 0; along < 3; along++)
        {
            int a1 = (along + 1) % 3, a2 = (along + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
            {
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    quad[0] = Edge(along, -Get(inner, along), a1, s1 * Get(h, a1), a2, s2 * Get(inner, a2));
                    quad[1] = Edge(along, Get(inner, along), a1, s1 * Get(h, a1), a2, s2 * Get(inner, a2));
                    quad[2] = Edge(along, Get(inner, along), a1, s1 * Get(inner, a1), a2, s2 * Get(h, a2));
                    quad[3] = Edge(along, -Get(inner, along), a1, s1 * Get(inner, a1), a2, s2 * Get(h, a2));
                    AddOutwardQuad(center, quad, col);
                }
            }
        }
        // Corner triangles.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var p0 = new Vector3(sx * h.X, sy * inner.Y, sz * inner.Z);
                    var p1 = new Vector3(sx * inner.X, sy * h.Y, sz * inner.Z);
                    var p2 = new Vector3(sx * inner.X, sy * inner.Y, sz * h.Z);
                    var outward = new Vector3(sx, sy, sz);
                    if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0) (p1, p2) = (p2, p1);
                    AddTriangle(center + p0, center + p1, center + p2, col);
                }
            }
        }
        return this;

        static Vector3 Corner(int axis, Vector3 value, int u, Vector3 uValue, int v, Vector3 vValue)
        {
            var p = Vector3.Zero;
            Set(ref p, axis, Get(value, axis));
            Set(ref p, u, Get(uValue, u));
            Set(ref p, v, Get(vValue, v));
            return p;
        }

        static Vector3 Edge(int a0, float v0, int a1, float v1, int a2, float v2)
        {
            var p = Vector3.Zero;
            Set(ref p, a0, v0);
            Set(ref p, a1, v1);
            Set(ref p, a2, v2);
            return p;
        }
    }

    void AddOutwardQuad(Vector3 center, Span<Vector3> q, Rgba col)
    {
        var mid = (q[0] + q[1] + q[2] + q[3]) * 0.25f;
        if (Vector3.Dot(Vector3.Cross(q[1] - q[0], q[2] - q[0]), mid) < 0) AddQuad(center + q[3], center + q[2], center + q[1], center + q[0], col);
        else AddQuad(center + q[0], center + q[1], center + q[2], center + q[3], col);
    }

    /// <summary>
    /// A cylinder of <paramref name="radius"/> and <paramref name="length"/> along <paramref name="axis"/>
    /// (unit vector; <see cref="Vector3.UnitX"/> for a wheel), capped at both ends, smooth round its side.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, Vector3 axis, int segments = 12, Rgba? color = null, Rgba? capColor = null)
        => AddFrustum(center, radius, radius, length, axis, segments, color, capColor);

    /// <summary>A cone (tip along +axis) of base <paramref name="radius"/> and <paramref name="height"/>, base centred on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments = 10, Rgba? color = null)
        => AddFrustum(baseCenter + Vector3.UnitY * (height * 0.5f), radius, 0f, height, Vector3.UnitY, segments, color, null);

    /// <summary>A truncated cone along <paramref name="axis"/>: radius <paramref name="r0"/> at the −axis end, <paramref name="r1"/> at the +axis end.</summary>
    public MeshBuilder AddFrustum(Vector3 center, float r0, float r1, float length, Vector3 axis, int segments = 12, Rgba? color = null, Rgba? capColor = null)
    {
        segments = Math.Max(3, segments);
        var col = color ?? Color;
        var cap = capColor ?? col;
        Basis(axis, out var ax, out var u, out var v);
        var bottom = center - ax * (length * 0.5f);
        var top = center + ax * (length * 0.5f);
        float slope = (r0 - r1) / MathF.Max(1e-5f, length);
        int ring = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            var n = Vector3.Normalize(dir + ax * slope);
            AddVertex(bottom + dir * r0, n, new Vector2(i / (float)segments, 0), col);
            AddVertex(top + dir * r1, n, new Vector2(i / (float)segments, 1), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = ring + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Outward: cross(t0 − b0, b1 − b0) = cross(ax, dir') points out when u, v, ax are right-handed.
            AddOrientedTriangle(b0, t0, b1, (_vertices[b0] + _vertices[b1]) * 0.5f - (_identity ? center : Vector3.Transform(center, _transform)));
            if (r1 > 1e-5f) AddOrientedTriangle(b1, t0, t1, (_vertices[t0] + _vertices[t1]) * 0.5f - (_identity ? center : Vector3.Transform(center, _transform)));
        }
        if (r0 > 1e-5f) AddDisc(bottom, r0, -ax, u, v, segments, cap);
        if (r1 > 1e-5f) AddDisc(top, r1, ax, u, v, segments, cap);
        return this;
    }

    void AddDisc(Vector3 center, float radius, Vector3 normal, Vector3 u, Vector3 v, int segments, Rgba col)
    {
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), col);
        int first = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            AddVertex(center + dir * radius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), col);
        }
        var worldNormal = _identity ? normal : Vector3.TransformNormal(normal, _normalTransform);
        for (int i = 0; i < segments; i++) AddOrientedTriangle(c, first + i, first + i + 1, worldNormal);
    }

    /// <summary>Adds the triangle of three existing vertices, turned to face along <paramref name="facing"/>.</summary>
    void AddOrientedTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        _indices.Add(a);
        if (Vector3.Dot(n, facing) < 0f) { _indices.Add(c); _indices.Add(b); }
        else { _indices.Add(b); _indices.Add(c); }
    }

    /// <summary>A sphere, smooth shaded.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 12, int rings = 8, Rgba? color = null)
        => AddCapsuleInternal(center, radius, 0f, segments, rings, color ?? Color, Vector3.One);

    /// <summary>A squashed or stretched sphere (tree crowns, bushes).</summary>
    public MeshBuilder AddEllipsoid(Vector3 center, Vector3 radii, int segments = 10, int rings = 6, Rgba? color = null)
        => AddCapsuleInternal(center, 1f, 0f, segments, rings, color ?? Color, radii);

    /// <summary>An upright capsule (people): total <paramref name="height"/> including both round ends.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 10, int rings = 6, Rgba? color = null)
        => AddCapsuleInternal(center, radius, MathF.Max(0f, height - 2f * radius), segments, rings, color ?? Color, Vector3.One);

    MeshBuilder AddCapsuleInternal(Vector3 center, float radius, float straight, int segments, int rings, Rgba col, Vector3 scale)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator splits the halves
        int first = _vertices.Count;
        int rowCount = rings + 2; // the equator row is doubled when the capsule has a straight part
        int row = 0;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            int copies = (r == rings / 2 && straight > 0f) ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float y = MathF.Cos(phi) * radius;
                float offset = straight * 0.5f * (r < rings / 2 || (r == rings / 2 && k == 0) ? 1f : -1f);
                float ringRadius = MathF.Sin(phi) * radius;
                for (int i = 0; i <= segments; i++)
                {
                    float a = i * MathF.Tau / segments;
                    var n = new Vector3(MathF.Cos(a) * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi));
                    var p = new Vector3(MathF.Cos(a) * ringRadius, y + offset, MathF.Sin(a) * ringRadius) * scale;
                    var ns = Vector3.Normalize(n / scale);
                    AddVertex(center + p, ns, new Vector2(i / (float)segments, row / (float)rowCount), col);
                }
                row++;
            }
        }
        int stride = segments + 1;
        var worldCenter = _identity ? center : Vector3.Transform(center, _transform);
        for (int r = 0; r + 1 < row; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = first + r * stride + i, b = a + 1, c = a + stride, d = c + 1;
                var mid = (_vertices[a] + _vertices[d]) * 0.5f;
                // Facing out from the centre's axis line (good for spheres and the capsule's straight part).
                var facing = mid - worldCenter;
                if (Vector3.DistanceSquared(_vertices[a], _vertices[b]) > 1e-12f) AddOrientedTriangle(a, b, c, facing);
                if (Vector3.DistanceSquared(_vertices[c], _vertices[d]) > 1e-12f) AddOrientedTriangle(b, d, c, facing);
            }
        }
        return this;
    }

    /// <summary>A copy of another mesh under <paramref name="transform"/> (then the builder's own), tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Rgba? tint = null)
    {
        var saved = _transform;
        Transform = transform * saved;
        int first = _vertices.Count;
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasUvs = mesh.Uvs.Length == mesh.Vertices.Length;
        var t = tint ?? Rgba.White;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = hasColors ? mesh.Colors[i] : Rgba.White;
            AddVertex(mesh.Vertices[i], hasNormals ? mesh.Normals[i] : Vector3.UnitY, hasUvs ? mesh.Uvs[i] : Vector2.Zero,
                new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A));
        }
        bool mirrored = Transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            _indices.Add(first + mesh.Indices[i]);
            if (mirrored) { _indices.Add(first + mesh.Indices[i + 2]); _indices.Add(first + mesh.Indices[i + 1]); }
            else { _indices.Add(first + mesh.Indices[i + 1]); _indices.Add(first + mesh.Indices[i + 2]); }
        }
        Transform = saved;
        return this;
    }

    /// <summary>Adds everything another builder holds (its own coordinates, under this builder's transform).</summary>
    public MeshBuilder Append(MeshBuilder other)
    {
        int first = _vertices.Count;
        for (int i = 0; i < other._vertices.Count; i++) AddVertex(other._vertices[i], other._normals[i], other._uvs[i], other._colors[i]);
        int at = _indices.Count;
        for (int i = 0; i < other._indices.Count; i++) _indices.Add(first + other._indices[i]);
        // The other's solid boxes stay solid here only where its vertices came over unmoved.
        if (_identity)
            foreach (var o in other._occluders) _occluders.Add((o.Box, at + o.First, at + o.End));
        return this;
    }

    // ------------------------------------------------------------------ output

    /// <summary>The mesh built so far (one mesh; see <see cref="ToMeshes"/> past <see cref="MaxVerticesPerMesh"/>).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
            Occluders = OccludersWithin(0, _indices.Count),
        };
        return m.Finish();
    }

    /// <summary>The mesh built so far, cut into pieces of at most <paramref name="maxVertices"/> vertices each.</summary>
    public List<Mesh> ToMeshes(string name = "mesh", int maxVertices = MaxVerticesPerMesh)
    {
        var result = new List<Mesh>();
        if (_vertices.Count <= maxVertices) { result.Add(ToMesh(name)); return result; }
        var map = new Dictionary<int, int>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Rgba>(); var idx = new List<int>();
        // A solid box goes with the piece that holds all of its faces; one cut in two is only faces.
        int pieceStart = 0;
        void Flush(int end)
        {
            if (idx.Count == 0) return;
            result.Add(new Mesh { Name = name + "_" + result.Count, Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray(),
                Occluders = OccludersWithin(pieceStart, end) }.Finish());
            map.Clear(); v.Clear(); n.Clear(); uv.Clear(); c.Clear(); idx.Clear();
            pieceStart = end;
        }
        for (int t = 0; t + 2 < _indices.Count; t += 3)
        {
            if (v.Count + 3 > maxVertices) Flush(t);
            for (int k = 0; k < 3; k++)
            {
                int src = _indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = v.Count;
                    map[src] = dst;
                    v.Add(_vertices[src]); n.Add(_normals[src]); uv.Add(_uvs[src]); c.Add(_colors[src]);
                }
                idx.Add(dst);
            }
        }
        Flush(_indices.Count);
        return result;
    }

    MeshOccluder[] OccludersWithin(int first, int end)
    {
        int count = 0;
        foreach (var o in _occluders) if (o.First >= first && o.End <= end) count++;
        if (count == 0) return Array.Empty<MeshOccluder>();
        var list = new MeshOccluder[count];
        count = 0;
        foreach (var o in _occluders) if (o.First >= first && o.End <= end) list[count++] = o.Box;
        return list;
    }

    // ------------------------------------------------------------------ one-call shapes

    public static Mesh Box(Vector3 size, Rgba? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Rgba.White).ToMesh("box");
    public static Mesh BeveledBox(Vector3 size, float bevel, Rgba? color = null) => new MeshBuilder().AddBeveledBox(Vector3.Zero, size, bevel, color ?? Rgba.White).ToMesh("beveled box");
    public static Mesh Cylinder(float radius, float length, Vector3 axis, int segments = 12, Rgba? color = null) => new MeshBuilder().AddCylinder(Vector3.Zero, radius, length, axis, segments, color ?? Rgba.White).ToMesh("cylinder");
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Rgba? color = null) => new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color ?? Rgba.White).ToMesh("sphere");
    public static Mesh Capsule(float radius, float height, int segments = 10, Rgba? color = null) => new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments, 6, color ?? Rgba.White).ToMesh("capsule");
    public static Mesh Plane(Vector2 size, Rgba? color = null) => new MeshBuilder().AddPlane(Vector3.Zero, size, color ?? Rgba.White).ToMesh("plane");

    /// <summary>One mesh from several, each placed by its transform and tinted by its colour.</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Transform, Rgba Tint)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.AddMesh(p.Mesh, p.Transform, p.Tint);
        return b.ToMesh(name);
    }

    // ------------------------------------------------------------------ helpers

    static Vector3 SafeNormal(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>An orthonormal frame (u, v, axis) with cross(u, v) = axis.</summary>
    static void Basis(Vector3 axis, out Vector3 ax, out Vector3 u, out Vector3 v)
    {
        ax = SafeNormal(axis);
        var helper = MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, ax));
        v = Vector3.Cross(ax, u);
    }

    static float Get(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    static void Set(ref Vector3 p, int axis, float value)
    {
        if (axis == 0) p.X = value; else if (axis == 1) p.Y = value; else p.Z = value;
    }
}

/// <summary>Which faces of a box to build.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    All = PosX | NegX | PosY | NegY | PosZ | NegZ,
    /// <summary>Everything but the bottom (boxes standing on the ground).</summary>
    NoBottom = All & ~NegY,
}
