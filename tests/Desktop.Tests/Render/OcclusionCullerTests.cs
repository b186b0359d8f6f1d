using System.Numerics;

namespace SirenCity.Desktop.Tests;

public class OcclusionCullerTests
{
    const int Width = 320, Height = 180;
    const float Near = 0.3f;

    /// <summary>A culler for an eye looking at a target, with the given solid boxes laid.</summary>
    static OcclusionCuller Looking(Vector3 eye, Vector3 target, params (Vector3 Min, Vector3 Max)[] occluders)
    {
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, (float)Width / Height, Near, 1000f);
        var culler = new OcclusionCuller();
        culler.Begin(view * proj, eye, Near, Width, Height);
        foreach (var (min, max) in occluders) culler.AddOccluder(min, max);
        return culler;
    }

    static readonly Vector3 Eye = new(0, 4, 0);
    static readonly Vector3 Ahead = new(0, 4, 100);
    /// <summary>A wall across the view: 24 m wide, 12 m high, 20 m ahead.</summary>
    static readonly (Vector3, Vector3) Wall = (new(-12, 0, 20), new(12, 12, 24));

    /// <summary>Each case: a box (min, max) with the wall ahead, and whether it is hidden.</summary>
    public static TheoryData<string, Vector3, Vector3, bool> BehindTheWall => new()
    {
        { "well behind", new(-3, 0, 40), new(3, 4, 44), true },
        { "pressed against its back", new(-3, 2, 24.1f), new(3, 6, 30), true },
        { "peeking out over it", new(-3, 0, 40), new(3, 22, 44), false },
        { "peeking out beside it", new(20, 0, 40), new(26, 4, 44), false },
        { "in front of it", new(-3, 0, 10), new(3, 4, 12), false },
        { "reaching into its front face", new(-3, 0, 19.9f), new(3, 4, 30), false },
        { "round the eye", new(-1, 1, -1), new(1, 3, 1), false },
        { "behind the eye", new(-3, 0, -44), new(3, 4, -40), false },
    };

    [Theory]
    [MemberData(nameof(BehindTheWall))]
    public void A_box_is_hidden_only_when_it_lies_wholly_behind_the_wall(string name, Vector3 min, Vector3 max, bool hidden)
    {
        var culler = Looking(Eye, Ahead, Wall);
        Assert.True(culler.Any, name);
        Assert.Equal(hidden, culler.Hidden(min, max));
    }

    [Fact]
    public void Nothing_is_hidden_by_a_wall_the_eye_is_inside_or_one_behind_it()
    {
        var inside = Looking(new Vector3(0, 5, 22), Ahead, Wall);
        Assert.False(inside.Any);
        Assert.False(inside.Hidden(new(-3, 0, 40), new(3, 4, 44)));
        // The same wall behind the eye: the box ahead shows.
        var behind = Looking(new Vector3(0, 2, 30), new Vector3(0, 2, 130), Wall);
        Assert.False(behind.Hidden(new(-3, 0, 40), new(3, 4, 44)));
        var off = new OcclusionCuller();
        var view = Matrix4x4.CreateLookAt(Eye, Ahead, Vector3.UnitY);
        off.Begin(view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, Near, 1000f), Eye, Near, Width, Height, on: false);
        off.AddOccluder(Wall.Item1, Wall.Item2);
        Assert.False(off.Hidden(new(-3, 0, 40), new(3, 4, 44)));
    }

    [Fact]
    public void A_building_along_the_street_reaching_behind_the_eye_still_hides_the_row_behind_it()
    {
        // The street's front row: its wall runs from behind the eye far ahead, cut by the near plane.
        var row = (new Vector3(5, 0, -50), new Vector3(8, 6, 100));
        var culler = Looking(Eye, Ahead, row);
        Assert.True(culler.Hidden(new(20, 0, 30), new(24, 4, 34)));
        // Taller than the row, it shows over it.
        Assert.False(culler.Hidden(new(20, 0, 30), new(24, 20, 34)));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(45f)]
    public void A_box_standing_just_in_front_of_a_wall_seen_edge_on_shows(float z)
    {
        // Seen so nearly edge on, the wall's depth runs far across one tile: the tile must keep its farthest.
        var culler = Looking(Eye, Ahead, (new Vector3(5, 0, 10), new Vector3(8, 20, 300)));
        Assert.False(culler.Hidden(new(4.2f, 4, z), new(4.95f, 8, z + 1)));
        Assert.True(culler.Hidden(new(9, 4, z), new(10, 8, z + 1)));
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box before its end.</summary>
    static bool Blocked(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        var d = to - from;
        float t0 = 0f, t1 = 1f;
        for (int a = 0; a < 3; a++)
        {
            float o = from[a], v = d[a], lo = min[a], hi = max[a];
            if (MathF.Abs(v) < 1e-9f) { if (o < lo || o > hi) return false; continue; }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        // The box must be reached well before the point: the point is behind it, not on it.
        return t0 < 0.99f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void What_it_hides_among_random_buildings_is_behind_one_of_them_seen_from_every_point(int seed)
    {
        var random = new Random(seed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        int hidden = 0;
        for (int scene = 0; scene < 8; scene++)
        {
            var eye = new Vector3(R(-5, 5), R(1.5f, 30f), R(-5, 5));
            var target = new Vector3(R(-40, 40), R(0, 10), 80);
            var buildings = new (Vector3 Min, Vector3 Max)[24];
            for (int i = 0; i < buildings.Length; i++)
            {
                var at = new Vector3(R(-60, 60), 0, R(8, 120));
                var size = new Vector3(R(4, 22), R(5, 40), R(4, 22));
                buildings[i] = (at, at + size);
            }
            var culler = Looking(eye, target, buildings);
            var viewProj = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, (float)Width / Height, Near, 1000f);
            for (int n = 0; n < 300; n++)
            {
                var at = new Vector3(R(-80, 80), R(0, 20), R(10, 160));
                var max = at + new Vector3(R(0.5f, 10), R(0.5f, 20), R(0.5f, 10));
                if (!culler.Hidden(at, max)) continue;
                hidden++;
                // Every point of the hidden box in the picture is behind some building from the eye.
                for (int s = 0; s < 64; s++)
                {
                    var p = new Vector3(R(at.X, max.X), R(at.Y, max.Y), R(at.Z, max.Z));
                    var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
                    if (MathF.Abs(c.X) > c.W || MathF.Abs(c.Y) > c.W) continue;
                    Assert.Contains(buildings, b => Blocked(eye, p, b.Min, b.Max));
                }
            }
        }
        Assert.True(hidden > 0, "the buildings hide nothing at all");
    }
}
