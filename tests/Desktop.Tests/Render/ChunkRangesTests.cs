using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class ChunkRangesTests
{
    /// <summary>
    /// One merged block mesh spread over four 8 m chunks: balls (small triangles only) at x 4, 12 and 20 along
    /// z 4, and a 6 m slab (large triangles only) at (4, 20).
    /// </summary>
    static StaticBatcher.Batch Block(int ballSegments)
    {
        var ball = MeshBuilder.Sphere(1f, ballSegments, ballSegments / 2);
        var slab = MeshBuilder.Plane(new Vector2(6f, 6f));
        var mesh = MeshBuilder.Merge("block",
            (ball, Matrix4x4.CreateTranslation(4, 0, 4), Rgba.White),
            (ball, Matrix4x4.CreateTranslation(12, 0, 4), Rgba.White),
            (ball, Matrix4x4.CreateTranslation(20, 0, 4), Rgba.White),
            (slab, Matrix4x4.CreateTranslation(4, 0, 20), Rgba.White));
        var world = World.Create();
        var o = new SceneObject("block");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Rgba.White);
        r.Static = true;
        world.Add(o);
        var batcher = new StaticBatcher();
        batcher.Sync(world.All<MeshRenderer>());
        world.Close();
        return Assert.Single(batcher.Batches);
    }

    static Vector3 Centre(StaticBatcher.Batch b, int i) =>
        (b.Vertices[b.Indices[i]].Position + b.Vertices[b.Indices[i + 1]].Position + b.Vertices[b.Indices[i + 2]].Position) / 3f;

    /// <summary>Planes that keep everything, or everything with x at most <paramref name="maxX"/>.</summary>
    static Plane[] View(float maxX = float.PositiveInfinity)
    {
        var keep = new Plane(Vector3.UnitY, 1e6f);
        var planes = new[] { keep, keep, keep, keep, keep, keep };
        if (float.IsFinite(maxX)) planes[0] = new Plane(-Vector3.UnitX, maxX);
        return planes;
    }

    [Fact]
    public void A_batch_is_cut_into_ground_chunks_holding_each_triangle_once_with_the_large_ones_first()
    {
        var b = Block(16);
        Assert.Equal(4, b.ChunkCount);
        var seen = new bool[b.IndexCount / 3];
        int large = 0;
        for (int k = 0; k < b.ChunkCount; k++)
        {
            var c = b.Chunks[k];
            large += c.Count;
            // Every large section lies before every small one: together they are the far form.
            Assert.True(c.Start + c.Count <= b.FarIndexCount);
            Assert.True(c.SmallStart >= b.FarIndexCount);
            foreach (var (start, count) in new[] { (c.Start, c.Count), (c.SmallStart, c.SmallCount) })
            {
                for (int i = start; i < start + count; i += 3)
                {
                    Assert.False(seen[i / 3]);
                    seen[i / 3] = true;
                    var p = Centre(b, i);
                    Assert.True(p.X >= c.Min.X && p.X <= c.Max.X && p.Z >= c.Min.Z && p.Z <= c.Max.Z);
                }
            }
            // A chunk stays within one ground cell of its own size.
            Assert.Equal(MathF.Floor(c.Min.X / StaticBatcher.ChunkSize), MathF.Floor((c.Max.X - 0.01f) / StaticBatcher.ChunkSize));
        }
        Assert.All(seen, Assert.True);
        Assert.Equal(b.FarIndexCount, large);
        Assert.Equal(2 * 3, b.FarIndexCount);
    }

    /// <summary>Each case: the view (camera, x limit, far-detail distance), the ball size, what is drawn and in how many calls.</summary>
    public static TheoryData<string, float, float, float, int, string, int> Cases => new()
    {
        // Everything in view and near: the whole batch in one call.
        { "all near", 0f, float.PositiveInfinity, 1000f, 16, "slab b4 b12 b20", 1 },
        // Everything far: only the large triangles, the batch's far form, in one call.
        { "all far", 0f, float.PositiveInfinity, 0f, 16, "slab", 1 },
        // Balls beyond the view's edge are left out; what is left meets in one call.
        { "frustum", 0f, 8f, 1000f, 16, "slab b4", 1 },
        // Near the far ball: the two other balls are far, so their small triangles are left out. A wide gap
        // between the slab and the far ball's range splits the call...
        { "far gap", 22f, float.PositiveInfinity, 5f, 16, "slab b20", 2 },
        // ...a narrow one is drawn through: the two small balls between cost less than a second call.
        { "narrow gap", 22f, float.PositiveInfinity, 5f, 6, "slab b4 b12 b20", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_view_draws_the_chunks_it_sees_in_their_near_or_far_form_in_few_calls(string name, float camX, float maxX, float farDetail, int ballSegments, string drawn, int calls)
    {
        var b = Block(ballSegments);
        var ranges = new ChunkRanges();
        int n = ranges.Plan(b, View(maxX), new float[32], true, new Vector3(camX, 0, 4), Vector3.UnitZ, farDetail);
        Assert.True(calls == n, $"{name}: {n} calls");
        var parts = new HashSet<string>();
        for (int r = 0; r < n; r++)
        {
            Assert.True(ranges.Starts[r] >= 0 && ranges.Starts[r] + ranges.Counts[r] <= b.IndexCount && ranges.Counts[r] % 3 == 0, name);
            for (int i = ranges.Starts[r]; i < ranges.Starts[r] + ranges.Counts[r]; i += 3)
            {
                var p = Centre(b, i);
                parts.Add(p.Z > 12f ? "slab" : "b" + (int)MathF.Round(p.X / 4f) * 4);
            }
        }
        Assert.Equal(drawn.Split(' ').Order(), parts.Order());
    }

    /// <summary>
    /// Each case: the camera's x, the far-detail distance, the ball size, the fog-free distance, what is drawn
    /// and in how many calls. Near ranges go without fog, so they may hold nothing farther than the fog's start.
    /// </summary>
    public static TheoryData<string, float, float, int, float, string, int> FogCases => new()
    {
        // Only the nearest ball is within 10 m: it goes out on its own, between the slab's call and the far balls'.
        { "near ball", 0f, 1000f, 16, 10f, "slab b4 b12 b20", 3 },
        // Beside the far ball, whose small triangles are all that is near: they do not join the slab's range
        // through the narrow gap, as they would without fog.
        { "near far ball", 22f, 5f, 6, 4f, "slab b20", 2 },
        // Everything within the fog's start: one call, as without fog.
        { "all near", 0f, 1000f, 16, 1000f, "slab b4 b12 b20", 1 },
    };

    [Theory]
    [MemberData(nameof(FogCases))]
    public void Chunks_nearer_than_the_fog_go_out_in_near_ranges_of_their_own(string name, float camX, float farDetail, int ballSegments, float fogFree, string drawn, int calls)
    {
        var b = Block(ballSegments);
        var ranges = new ChunkRanges();
        var eye = new Vector3(camX, 0, 4);
        int n = ranges.Plan(b, View(), new float[32], true, eye, Vector3.UnitZ, farDetail, fogFree);
        Assert.True(calls == n, $"{name}: {n} calls");
        var parts = new HashSet<string>();
        for (int r = 0; r < n; r++)
        {
            for (int i = ranges.Starts[r]; i < ranges.Starts[r] + ranges.Counts[r]; i += 3)
            {
                var p = Centre(b, i);
                parts.Add(p.Z > 12f ? "slab" : "b" + (int)MathF.Round(p.X / 4f) * 4);
                if (!ranges.Near[r]) continue;
                for (int v = 0; v < 3; v++)
                    Assert.True(Vector3.Distance(eye, b.Vertices[b.Indices[i + v]].Position) < fogFree, $"{name}: a near range holds a far triangle");
            }
        }
        Assert.Equal(drawn.Split(' ').Order(), parts.Order());
        Assert.Contains(true, ranges.Near[..n]);
    }

    [Fact]
    public void A_chunk_hidden_behind_a_solid_box_is_left_out_in_both_its_forms()
    {
        var b = Block(16);
        var eye = new Vector3(12, 1, -20);
        var viewProj = Matrix4x4.CreateLookAt(eye, new Vector3(12, 1, 100), Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 1000f);
        var culler = new OcclusionCuller();
        culler.Begin(viewProj, eye, 0.3f, 320, 180);
        // A wall between the eye and the middle ball only.
        culler.AddOccluder(new Vector3(8, -2, -5), new Vector3(16, 4, -4));
        var ranges = new ChunkRanges();
        int n = ranges.Plan(b, View(), new float[32], true, eye, Vector3.UnitZ, 1000f, 0f, culler);
        var parts = new HashSet<string>();
        for (int r = 0; r < n; r++)
        {
            for (int i = ranges.Starts[r]; i < ranges.Starts[r] + ranges.Counts[r]; i += 3)
            {
                var p = Centre(b, i);
                parts.Add(p.Z > 12f ? "slab" : "b" + (int)MathF.Round(p.X / 4f) * 4);
            }
        }
        Assert.Equal(new[] { "b20", "b4", "slab" }, parts.Order());
        Assert.Equal(1, ranges.Occluded);
        // The same view without the wall draws it again: nothing is left over from the last plan.
        culler.Begin(viewProj, eye, 0.3f, 320, 180);
        ranges.Plan(b, View(), new float[32], true, eye, Vector3.UnitZ, 1000f, 0f, culler);
        Assert.Equal(0, ranges.Occluded);
    }
}
