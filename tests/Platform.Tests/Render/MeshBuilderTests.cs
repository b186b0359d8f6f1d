/*
 * Builds solids and merged or split meshes with MeshBuilder and checks their geometry rather than
 * their exact vertices. Make turns a name from Solids into a mesh, and AssertFacesOutward then
 * tests winding and normals against a centre point, first for a plain builder and then for one
 * with a transform. The later tests cover mirrored merges, plane and box basics, and splitting by
 * vertex limit. The last one follows the occluders that solid boxes add beside their faces,
 * through ToMesh and through ToMeshes.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Render;
public sealed class MeshBuilderTests
{
    /// <summary>Every triangle of a convex solid around <paramref name="center"/> faces away from it, and its normals agree.</summary>
    static void AssertFacesOutward(Mesh m, Vector3 center)
    {
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            // The cross product's direction follows the winding order, so swapping two corners
            // flips it. Its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with two corners in one place, as at a pole, has no direction: both dot
            // products below would be about zero and fail. The limit is on the squared length, so
            // it skips cross products shorter than 1e-6.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3f;
            // This holds only if the centre lies inside a convex solid; a centre on the surface
            // would give zero for that face.
            Assert.True(Vector3.Dot(face, mid - center) > 0f, $"triangle {i / 3} at {mid} faces inward");
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], face) > 0f, $"triangle {i / 3} normal disagrees with its winding");
        }
    }

    public static TheoryData<string> Solids => new() { "box", "beveled", "cylinder", "cone", "sphere", "capsule", "ellipsoid", "frustum" };

    /// <summary>
    /// The solid must enclose c, which is why the cone is shifted one unit down for its height of
    /// 2. The last arm makes the frustum, and would also take a misspelled name without complaint.
    /// </summary>
    static Mesh Make(string kind, MeshBuilder b, Vector3 c) => kind switch
    {
        "box" => b.AddBox(c, new Vector3(2, 3, 4)).ToMesh(),
        "beveled" => b.AddBeveledBox(c, new Vector3(2, 1, 4), 0.2f).ToMesh(),
        "cylinder" => b.AddCylinder(c, 0.4f, 0.3f, Vector3.UnitX, 12).ToMesh(),
        "cone" => b.AddCone(c - new Vector3(0, 1, 0), 1f, 2f).ToMesh(),
        "sphere" => b.AddSphere(c, 1.5f).ToMesh(),
        "capsule" => b.AddCapsule(c, 0.3f, 1.8f).ToMesh(),
        "ellipsoid" => b.AddEllipsoid(c, new Vector3(2f, 1f, 1.5f)).ToMesh(),
        _ => b.AddFrustum(c, 1f, 0.4f, 2f, Vector3.Normalize(new Vector3(1, 1, 0))).ToMesh(),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_face_outward_in_place_and_under_a_transform(string kind)
    {
        var c = new Vector3(3, 1, -2);
        AssertFacesOutward(Make(kind, new MeshBuilder(), c), c);

        var b = new MeshBuilder();
        var rot = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var at = new Vector3(-5, 2, 8);
        // The solid is built around zero, so its centre lands exactly at the translation. The
        // uneven scale matters: normals turned like plain directions would tilt away from the
        // stretched faces.
        b.SetTransform(at, rot, new Vector3(1f, 2f, 0.5f));
        AssertFacesOutward(Make(kind, b, Vector3.Zero), at);
    }

    [Fact]
    public void A_mirroring_transform_keeps_merged_faces_outward()
    {
        var box = MeshBuilder.Box(new Vector3(1, 2, 3));
        // Scaling by -1 on one axis reverses every winding, so the merge has to turn the triangles
        // back. The matrices apply left to right: mirror first, then move, which leaves the centre
        // at x = 10 and not -10.
        var merged = MeshBuilder.Merge("m", (box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(10, 0, 0), Rgba.Red));

        AssertFacesOutward(merged, new Vector3(10, 0, 0));
        Assert.All(merged.Colors, c => Assert.Equal(Rgba.Red, c));
    }

    [Fact]
    public void A_plane_faces_up_and_a_box_has_closed_flat_faces()
    {
        var plane = MeshBuilder.Plane(new Vector2(4, 2));
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var box = MeshBuilder.Box(new Vector3(2, 2, 2));
        // Six faces of two triangles each. The box is centred on the origin, so a size of 2
        // reaches from -1 to 1.
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Vector3(-1, -1, -1), box.BoundsMin);
        Assert.Equal(new Vector3(1, 1, 1), box.BoundsMax);
    }

    [Fact]
    public void Big_meshes_split_under_the_vertex_limit_and_keep_every_triangle()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3000; i++) b.AddBox(new Vector3(i * 2f, 0, 0), Vector3.One, new Rgba(i % 2, 0, 0));

        var parts = b.ToMeshes("big", 10000);

        // With four vertices to a face a box has 24, so 3000 boxes make 72,000, and 10,000 to a
        // part needs at least eight parts.
        Assert.True(parts.Count >= 8);
        int triangles = 0;
        foreach (var p in parts)
        {
            Assert.True(p.Vertices.Length <= 10000);
            // Indices must count from the start of their own part; ones kept from the whole mesh
            // would run past its vertices.
            foreach (int index in p.Indices) Assert.InRange(index, 0, p.Vertices.Length - 1);
            triangles += p.TriangleCount;
        }
        Assert.Equal(b.TriangleCount, triangles);
    }

    [Fact]
    public void A_solid_box_goes_with_the_piece_holding_all_of_its_faces_and_only_there()
    {
        var b = new MeshBuilder();
        // Five faces of four vertices each: a piece of 50 vertices holds two boxes and half of the third.
        for (int i = 0; i < 6; i++) b.AddSolidBox(new Vector3(i * 10f, 5, 0), new Vector3(4, 10, 4));
        b.AddBox(new Vector3(0, 20, 0), Vector3.One);
        // The stretch doubles the width of 4 to 8, so this box spans x from 96 to 104.
        b.SetTransform(new Vector3(100, 0, 0), Quaternion.Identity, new Vector3(2, 1, 1));
        b.AddSolidBox(Vector3.Zero, new Vector3(4, 10, 4));
        b.SetTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        b.AddSolidBox(Vector3.Zero, new Vector3(4, 10, 4));

        var whole = b.ToMesh();
        // Six plain solid boxes and the stretched one. The AddBox cube and the turned solid box
        // add faces but no occluder.
        Assert.Equal(7, whole.Occluders.Length);
        Assert.Equal(new MeshOccluder(new Vector3(-2, 0, -2), new Vector3(2, 10, 2)), whole.Occluders[0]);
        // Moved and stretched along the axes it stays solid; turned it is only faces.
        Assert.Equal(new MeshOccluder(new Vector3(96, -5, -2), new Vector3(104, 5, 2)), whole.Occluders[6]);

        var parts = b.ToMeshes("block", 50);
        var kept = parts.SelectMany(p => p.Occluders).ToList();
        // An occluder repeated in two pieces would make the distinct count smaller.
        Assert.Equal(kept.Distinct().Count(), kept.Count);
        foreach (var p in parts)
        {
            foreach (var o in p.Occluders)
            {
                // Its sides and top are all in this piece: twenty corners on the box.
                int corners = p.Vertices.Count(v => v.X >= o.Min.X - 1e-4f && v.X <= o.Max.X + 1e-4f && v.Y >= o.Min.Y - 1e-4f && v.Y <= o.Max.Y + 1e-4f
                    && v.Z >= o.Min.Z - 1e-4f && v.Z <= o.Max.Z + 1e-4f);
                Assert.True(corners >= 20);
            }
        }
        // The third box starts at vertex 40 and ends at 60, across the limit of 50. Its faces are
        // divided, its occluder is dropped, and so at most six of the seven remain.
        Assert.InRange(kept.Count, 3, 6);
    }
}
