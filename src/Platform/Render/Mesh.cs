using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Triangle mesh built in code. A triangle (a, b, c) faces along cross(b − a, c − a).</summary>
public sealed class Mesh
{
    public string Name = "mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours (optional; empty means white), multiplied with the material colour.</summary>
    public Rgba[] Colors = Array.Empty<Rgba>();
    public int[] Indices = Array.Empty<int>();
    /// <summary>
    /// Boxes (mesh space) whose sides and top are faces of this mesh, drawn opaque: from any camera, whatever
    /// lies behind one of them is hidden. A renderer may leave such things out.
    /// </summary>
    public MeshOccluder[] Occluders = Array.Empty<MeshOccluder>();
    /// <summary>Bumped on every change so back-ends know to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Set by a back-end for its own cached copy.</summary>
    public object? BackendHandle;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Recomputes bounds (and normals when none were given) after the arrays were filled.</summary>
    public Mesh Finish()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; Version++; return this; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        if (Uvs.Length != Vertices.Length) Uvs = new Vector2[Vertices.Length];
        Version++;
        return this;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

/// <summary>A solid box of a mesh: its four sides and its top are among the mesh's faces (the bottom may be left out).</summary>
public readonly record struct MeshOccluder(Vector3 Min, Vector3 Max);
