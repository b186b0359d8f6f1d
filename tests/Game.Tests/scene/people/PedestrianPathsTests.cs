/*
 * Lays the pedestrian paths over a city built from a seed and checks them against the road
 * geometry. Both tests take the layout and the emergency sites from City, turn the sites into
 * points to keep clear, and pass these to PedestrianPaths.Build. The first samples points along
 * the edges with OnRoad and FromRoad; the second walks the graph through Leaving and Edges.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Scene.People;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.People;

/// <summary>The pedestrians' paths in the real city: on the pavements, across the roads only on the zebras, clear of the scenes.</summary>
public sealed class PedestrianPathsTests
{
    static (CityLayout, List<EmergencySite>) City(int seed)
    {
        var city = CityBuilder.Build(seed, out var layout);
        city.Transform.SetParent(null);
        return (layout, EmergencyScenes.ChooseSites(layout, seed));
    }

    static bool OnRoad(RoadGraph roads, Vector3 p)
    {
        foreach (var poly in roads.Polygons)
        {
            var c = poly.Corners;
            // The four corners are reduced to a box along X and Z, which matches the polygon only
            // if the road runs along one of those axes. The comparisons below are strict, so a
            // point exactly on the edge is not on the road.
            var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
            var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z) return true;
        }
        return false;
    }

    /// <summary>Metres from the nearest road edge (0 on the road).</summary>
    static float FromRoad(RoadGraph roads, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var poly in roads.Polygons)
        {
            var c = poly.Corners;
            var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
            var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
            // Each axis gives the distance outside the box, or 0 within its span. For a span of 0
            // to 10, X = 12 gives max(-12, 2) = 2; offsets of 3 and 4 past a corner give 5.
            float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
            float dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Pavement_edges_keep_to_the_pavement_and_crossings_lie_on_the_zebras(int seed)
    {
        var (layout, sites) = City(seed);
        var roads = layout.Roads;
        var keep = sites.Select(s => s.Origin + s.Right * PedestrianPaths.Offset).ToList();
        var paths = PedestrianPaths.Build(roads, keep);
        int crossings = 0;
        foreach (var e in paths.Edges)
        {
            var a = paths.Nodes[e.From];
            var b = paths.Nodes[e.To];
            // Samples run from 0.05 to about 0.95, so the nodes themselves are left out.
            for (float t = 0.05f; t < 1f; t += 0.1f)
            {
                var p = Vector3.Lerp(a, b, t);
                if (!e.Crossing)
                {
                    Assert.False(OnRoad(roads, p), "pavement edge on the road at " + p);
                    // The pavement is 3 m wide along every kerb.
                    Assert.InRange(FromRoad(roads, p), 0.5f, RoadGraph.PavementWidth - 0.4f);
                }
            }
            if (!e.Crossing) continue;
            crossings++;
            Assert.True(OnRoad(roads, (a + b) * 0.5f), "crossing off the road");
            // The zebra runs 0.4 … 2.4 m beyond the junction square.
            var j = roads.Junctions.OrderBy(x => Vector3.DistanceSquared(x.Position, (a + b) * 0.5f)).First();
            var d = (a + b) * 0.5f - j.Position;
            // The larger offset is the one along the junction's arm, so the arm need not be known;
            // the smaller is only the sideways shift.
            float along = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z));
            Assert.InRange(along, RoadGraph.JunctionHalfSize + 0.4f, RoadGraph.JunctionHalfSize + 2.4f);
        }
        // Without this the crossing checks above would pass on a graph that has no crossings.
        Assert.True(crossings > 100, "crossings " + crossings);

        foreach (var site in sites)
        {
            foreach (var e in paths.Edges)
            {
                if (e.Crossing) continue;
                var a = paths.Nodes[e.From];
                var b = paths.Nodes[e.To];
                // Here the ends count too, and the 8 m are measured from the patient, not from the
                // site's origin.
                for (float t = 0f; t <= 1f; t += 0.05f)
                    Assert.True(Vector3.Distance(Vector3.Lerp(a, b, t), site.PatientPoint) > 8f, "a path through the scene of emergency " + (site.Index + 1));
            }
        }
    }

    [Fact]
    public void Every_corner_with_a_path_is_reachable_from_every_other()
    {
        var (layout, sites) = City(3);
        var paths = PedestrianPaths.Build(layout.Roads, sites.Select(s => s.Origin + s.Right * PedestrianPaths.Offset).ToList());
        var seen = new bool[paths.Nodes.Count];
        var queue = new Queue<int>();
        queue.Enqueue(0);
        // A node is marked when it is queued, not when it is taken out, so it enters the queue
        // only once.
        seen[0] = true;
        while (queue.Count > 0)
        {
            // Leaving holds edge indices, and edges are followed only from From to To. The search
            // starts at node 0, so that node needs a path of its own.
            foreach (int e in paths.Leaving[queue.Dequeue()])
            {
                int to = paths.Edges[e].To;
                if (!seen[to]) { seen[to] = true; queue.Enqueue(to); }
            }
        }
        for (int n = 0; n < paths.Nodes.Count; n++)
        {
            // Nodes that no edge leaves are passed over.
            if (paths.Leaving[n].Count > 0) Assert.True(seen[n], "corner " + n + " cut off");
        }
    }
}
