/*
 * Exercises the batcher that merges static mesh renderers into shared world-space vertex and index
 * arrays. Each test fills a world with boxes, passes its renderers to Sync, then inspects the
 * resulting batches; later Syncs must pick up changes made in between. Sync bakes at once unless
 * told not to, in which case EnsureBaked or BakeOne does it later. A bake raises NeedsUpload,
 * which the tests clear by hand to play the part of the renderer, so a flag raised again proves a
 * new bake.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class StaticBatcherTests
{
    /// <summary>
    /// Shared by the tests that leave meshes alone: one metre a side and centred on its origin, so
    /// a box placed at x = 10 spans 9.5 to 10.5. A test that edits a mesh has to build its own.
    /// </summary>
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    /// <summary>
    /// Adds the box to the world and returns its renderer, so a test can still swap the mesh, scale
    /// or material before the first Sync reads them.
    /// </summary>
    static MeshRenderer Box(World world, Vector3 at, Material mat, bool isStatic = true, int layer = 0)
    {
        var o = new SceneObject("box") { Layer = layer };
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = mat;
        r.Static = isStatic;
        world.Add(o);
        return r;
    }

    /// <summary>
    /// Read from the mesh rather than written as a number, so the expected totals follow whatever
    /// the builder emits.
    /// </summary>
    static int CubeVerts => Cube.Vertices.Length;
    static int CubeIndices => Cube.Indices.Length;

    [Fact]
    public void Boxes_of_one_style_in_a_cell_bake_into_one_world_space_batch_with_their_colours()
    {
        var world = World.Create();
        var red = new Material(new Rgba(1f, 0f, 0f));
        var blue = new Material(new Rgba(0f, 0f, 1f));
        Box(world, new Vector3(10, 0, 10), red);
        Box(world, new Vector3(20, 0, 10), blue);
        Box(world, new Vector3(30, 0, 12), red);
        Box(world, new Vector3(5, 0, 5), red, isStatic: false);
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());

        // Three members out of four boxes: the one that is not static stays out. Red and blue
        // share a batch because colour alone does not split one.
        var b = Assert.Single(batcher.Batches);
        Assert.Equal(3, b.MemberCount);
        Assert.Equal(3 * CubeVerts, b.VertexCount);
        // Indices are stored per mesh from zero, so each member's must be shifted by the vertices
        // laid before it; without the shift the second box would draw the first one again.
        Assert.Equal(3 * CubeIndices, b.IndexCount);
        // The second box's triangles point at its own vertices.
        Assert.Equal(CubeVerts + Cube.Indices[0], b.Indices[CubeIndices]);
        Assert.True(b.NeedsUpload);
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), b.BoundsMin);
        Assert.Equal(new Vector3(30.5f, 0.5f, 12.5f), b.BoundsMax);
        // The batch has one material for members of several colours, so it stays white and the
        // vertices carry the tint.
        Assert.Equal(Rgba.White, b.Material.Color);
        // The material colours live on in the vertices, in member order.
        Assert.Equal(GpuVertex.PackColor(new Rgba(1f, 0f, 0f)), b.Vertices[0].Color);
        Assert.Equal(GpuVertex.PackColor(new Rgba(0f, 0f, 1f)), b.Vertices[CubeVerts].Color);
        Assert.InRange(b.Vertices[CubeVerts].Position.X, 19.4f, 20.6f);
    }

    /// <summary>
    /// Follows a batch through deferred baking: Sync groups the members and sets bounds, and the
    /// vertices come only when a batch is asked for or its turn arrives.
    /// </summary>
    [Fact]
    public void A_sync_without_baking_gives_dirty_batches_the_bounds_of_their_bake_and_bakes_them_when_asked()
    {
        var world = World.Create();
        var red = new Material(new Rgba(1f, 0f, 0f));
        Box(world, new Vector3(10, 0, 10), red);
        Box(world, new Vector3(30, 0, 12), red);
        Box(world, new Vector3(200, 0, 200), red);
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>(), bake: false);

        // The box at (200, 200) falls in another ground cell, which gives a second batch to leave
        // unbaked while the near one is baked.
        Assert.Equal(2, batcher.Batches.Count);
        var near = batcher.Batches.Single(b => b.MemberCount == 2);
        var far = batcher.Batches.Single(b => b.MemberCount == 1);
        // Culled by the bounds its bake will have, before anything is baked or uploaded.
        Assert.All(batcher.Batches, b => Assert.True(b.Dirty && !b.NeedsUpload && b.VertexCount == 0));
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), near.BoundsMin);
        Assert.Equal(new Vector3(30.5f, 0.5f, 12.5f), near.BoundsMax);

        // The result says whether a bake took place, so the second call, finding the batch clean,
        // returns false.
        Assert.True(batcher.EnsureBaked(near));
        Assert.False(batcher.EnsureBaked(near));
        Assert.Equal(2 * CubeVerts, near.VertexCount);
        Assert.True(near.NeedsUpload);
        Assert.Equal(new Vector3(9.5f, -0.5f, 9.5f), near.BoundsMin);
        Assert.True(far.Dirty);
        // The rest a batch at a time, until none is left.
        Assert.True(batcher.BakeOne());
        Assert.False(far.Dirty);
        Assert.False(batcher.BakeOne());

        // A change makes the batch dirty again; a later sync without baking leaves it for the next draw.
        near.NeedsUpload = false;
        // Only one renderer gets the new material, and the check below asks just that some batch
        // is dirty, whichever one held it.
        world.All<MeshRenderer>()[0].Material = new Material(new Rgba(0f, 1f, 0f));
        batcher.Sync(world.All<MeshRenderer>(), bake: false);
        Assert.Contains(batcher.Batches, b => b.Dirty);
    }

    [Fact]
    public void Large_triangles_come_first_so_the_far_form_leaves_out_only_small_detail()
    {
        var world = World.Create();
        var mat = new Material(Rgba.White);
        Box(world, new Vector3(4, 0, 4), mat);
        var slab = Box(world, new Vector3(10, 0, 10), mat);
        // Scaled to 10 by 0.2 by 10 m: the top is 100 m², two triangles of 50 m² each, while a
        // side is 2 m², two triangles of 1 m².
        slab.Transform.LocalScale = new Vector3(10f, 0.2f, 10f);
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        var b = Assert.Single(batcher.Batches);

        // Takes the position of a triangle's first index, not a triangle number, and returns half
        // the length of the cross product of two edges.
        float Area(int t)
        {
            var a = b.Vertices[b.Indices[t]].Position;
            return 0.5f * Vector3.Cross(b.Vertices[b.Indices[t + 1]].Position - a, b.Vertices[b.Indices[t + 2]].Position - a).Length();
        }
        // The slab's top and bottom (50 m² triangles) are its far form; its 1 m² sides and the cube are detail.
        Assert.Equal(4 * 3, b.FarIndexCount);
        // Checks the split both ways: a large triangle after the far range fails, and so does a
        // small one inside it.
        for (int t = 0; t < b.IndexCount; t += 3)
            Assert.Equal(t < b.FarIndexCount, Area(t) >= StaticBatcher.FarDetailArea);
        // Reordered, not lost: every triangle of both meshes is still there once.
        var tris = new HashSet<(int, int, int)>();
        // Add returns false for a repeated triple, so with the unchanged total below no triangle
        // can have been doubled in place of another.
        for (int t = 0; t < b.IndexCount; t += 3) Assert.True(tris.Add((b.Indices[t], b.Indices[t + 1], b.Indices[t + 2])));
        Assert.Equal(2 * CubeIndices, b.IndexCount);
        world.Close();
    }

    /// <summary>
    /// Each later box differs from the first in one grouping property: shader, layer, cell or an
    /// alpha below one. Five boxes therefore give five batches, of which only the half-transparent
    /// one counts as transparent.
    /// </summary>
    [Fact]
    public void Shader_layer_and_ground_cell_each_split_batches()
    {
        var world = World.Create();
        var lit = new Material(Rgba.White);
        Box(world, new Vector3(1, 0, 1), lit);
        Box(world, new Vector3(2, 0, 1), new Material(Rgba.White, "unlit"));
        Box(world, new Vector3(3, 0, 1), lit, layer: Layers.Prop);
        Box(world, new Vector3(1 + StaticBatcher.CellSize, 0, 1), lit);
        Box(world, new Vector3(4, 0, 1), new Material(new Rgba(1f, 1f, 1f, 0.5f)));
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        Assert.Equal(5, batcher.Batches.Count);
        Assert.Single(batcher.Batches, b => b.Transparent);
    }

    /// <summary>
    /// Steps through one batch's life, and each step relies on the state the previous one left. The
    /// same batch object must survive the rebakes, since the variable taken after the first Sync is
    /// checked to the end.
    /// </summary>
    [Fact]
    public void Switching_off_destroying_and_recolouring_members_rebakes_and_an_empty_batch_is_released()
    {
        var world = World.Create();
        var mat = new Material(Rgba.White);
        var a = Box(world, new Vector3(1, 0, 1), mat);
        var b = Box(world, new Vector3(2, 0, 1), mat);
        var batcher = new StaticBatcher();
        var released = new List<StaticBatcher.Batch>();
        batcher.Released += released.Add;
        batcher.Sync(world.All<MeshRenderer>());
        var batch = batcher.Batches[0];
        batch.NeedsUpload = false;

        // Nothing has changed since the last Sync, so the flag must stay down; otherwise unchanged
        // geometry would be uploaded again.
        batcher.Sync(world.All<MeshRenderer>());
        Assert.False(batch.NeedsUpload);

        a.Object.SetActive(false);
        batcher.Sync(world.All<MeshRenderer>());
        Assert.True(batch.NeedsUpload);
        Assert.Equal(CubeVerts, batch.VertexCount);
        Assert.False(batcher.IsBatched(a));

        a.Object.SetActive(true);
        // Both boxes share this material, and its colour is changed in place, so the material
        // reference stays the same.
        mat.Color = new Rgba(0f, 1f, 0f);
        batcher.Sync(world.All<MeshRenderer>());
        Assert.Equal(2 * CubeVerts, batch.VertexCount);
        Assert.Equal(GpuVertex.PackColor(new Rgba(0f, 1f, 0f)), batch.Vertices[0].Color);
        Assert.Equal(2 * CubeIndices, batch.IndexCount);

        world.DestroyImmediate(a.Object);
        world.DestroyImmediate(b.Object);
        batcher.Sync(world.All<MeshRenderer>());
        Assert.Empty(batcher.Batches);
        // The handler receives the very batch that was in use, which lets a listener find what it
        // holds for it.
        Assert.Same(batch, Assert.Single(released));
    }

    [Fact]
    public void A_changed_mesh_is_baked_again()
    {
        var world = World.Create();
        var mesh = MeshBuilder.Box(Vector3.One);
        var r = Box(world, Vector3.Zero, new Material(Rgba.White));
        // Replaces the shared cube, because the arrays of this mesh are overwritten below.
        r.Mesh = mesh;
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        var batch = batcher.Batches[0];
        batch.NeedsUpload = false;
        var grown = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).AddBox(new Vector3(0, 2, 0), Vector3.One).ToMesh();
        // The arrays are swapped inside the same Mesh object, so comparing references would miss
        // the change. Finish comes last, once all of them are in place.
        mesh.Vertices = grown.Vertices;
        mesh.Normals = grown.Normals;
        mesh.Uvs = grown.Uvs;
        mesh.Colors = grown.Colors;
        mesh.Indices = grown.Indices;
        mesh.Finish();
        batcher.Sync(world.All<MeshRenderer>());
        Assert.True(batcher.Batches[0].NeedsUpload);
        Assert.Equal(2 * CubeVerts, batcher.Batches[0].VertexCount);
    }

    /// <summary>
    /// A 16-bit index reaches 65,536 vertices at most. The cubes need 3,000 × 24 = 72,000, hence
    /// two indexed batches, and the 70,000-vertex mesh cannot be indexed at all, hence a third of
    /// its own.
    /// </summary>
    [Fact]
    public void A_cell_splits_into_batches_that_fit_16_bit_indices_and_an_oversized_mesh_draws_unindexed()
    {
        var world = World.Create();
        var mat = new Material(Rgba.White);
        // 2,000 cubes of 24 vertices: 48,000 vertices fit one batch, 3,000 do not.
        for (int i = 0; i < 3000; i++) Box(world, new Vector3(i % 25, 0, i / 25 % 25), mat);
        var huge = new Mesh { Vertices = new Vector3[70000], Indices = new[] { 0, 1, 2, 3, 4, 5 } }.Finish();
        Box(world, new Vector3(10, 0, 10), mat).Mesh = huge;
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        Assert.Equal(3, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => Assert.True(b.IndexCount == 0 || b.VertexCount <= GpuVertex.MaxIndexedVertices));
        Assert.Equal(3000 * CubeVerts, batcher.Batches.Where(b => b.IndexCount > 0).Sum(b => b.VertexCount));
        var alone = Assert.Single(batcher.Batches, b => b.IndexCount == 0);
        Assert.Equal(1, alone.MemberCount);
        // Unindexed drawing writes one vertex per index, so the six indices give six vertices and
        // the unused rest of the 70,000 is dropped.
        Assert.Equal(6, alone.VertexCount);
    }

    /// <summary>
    /// The seven indices hold two whole triangles and one left over. The leftover is not written,
    /// which matters because the target has room for exactly six vertices.
    /// </summary>
    [Fact]
    public void Expanding_a_mesh_bakes_position_and_normal_and_survives_a_bad_index()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Indices = new[] { 0, 2, 1, 0, 7, 1, 2 },
        }.Finish();
        var target = new GpuVertex[6];
        // Row vectors apply the left matrix first: the quarter turn takes +Y to +Z, then the move
        // adds 5 to x. The normal must turn but not move, so it ends as (0, 0, 1).
        var m = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5, 0, 0);
        int n = GpuVertex.Expand(mesh, target, 0, m, bake: true, tint: new Rgba(0.5f, 0.5f, 0.5f));
        Assert.Equal(6, n);
        Assert.Equal(new Vector3(5, 0, 0), target[0].Position);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), target[0].Normal) < 1e-5f);
        Assert.Equal(GpuVertex.PackColor(new Rgba(0.5f, 0.5f, 0.5f)), target[0].Color);
        // Index 7 does not exist: it reads vertex 0 rather than throwing.
        Assert.Equal(target[0].Position, target[4].Position);
    }

    /// <summary>
    /// An occluder is passed on only if it is still axis-aligned in the world, opaque, and made of
    /// faces large enough to be drawn in the far form.
    /// </summary>
    [Fact]
    public void A_solid_box_reaches_its_opaque_batch_in_world_space_when_its_faces_last_into_the_far_form()
    {
        var b = new MeshBuilder();
        // Centre and size give corners (-3, 0, -4) and (3, 10, 4). Its smallest face is 6 by 8 m,
        // so even that one's triangles are 24 m².
        b.AddSolidBox(new Vector3(0, 5, 0), new Vector3(6, 10, 8));
        // Faces of a square metre are small detail, left out far away: such a box hides nothing there.
        b.AddSolidBox(new Vector3(0, 0.5f, 20), new Vector3(1, 1, 1));
        var building = b.ToMesh("building");
        var world = World.Create();
        MeshRenderer Place(Vector3 at, Quaternion turn, Material mat)
        {
            var o = new SceneObject("building");
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = turn;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = building;
            r.Material = mat;
            r.Static = true;
            world.Add(o);
            return r;
        }
        Place(new Vector3(10, 0, 10), Quaternion.Identity, new Material(Rgba.White));
        Place(new Vector3(40, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Material(new Rgba(1f, 0f, 0f)));
        Place(new Vector3(70, 0, 10), Quaternion.Identity, new Material(new Rgba(1f, 1f, 1f, 0.5f)));
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        world.Close();

        // Only the unturned opaque building, spanning x from 7 to 13, starts below 20. Adding its
        // position (10, 0, 10) to the local corners gives the box expected below, and the
        // metre-sized one must be missing.
        var plain = Assert.Single(batcher.Batches, x => x.BoundsMin.X < 20);
        Assert.Equal(new MeshOccluder(new Vector3(7, 0, 6), new Vector3(13, 10, 14)), Assert.Single(plain.Occluders));
        // Turned off the axes, or see-through, it hides nothing.
        Assert.All(batcher.Batches.Where(x => x != plain), x => Assert.Empty(x.Occluders));
    }
}
