using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>
/// Where pedestrians walk: a node at each pavement corner of every junction, joined along the pavements and
/// across the zebra crossings. The pavement beside an emergency scene is left out, so no one walks through it.
/// </summary>
public sealed class PedestrianPaths
{
    /// <summary>Distance of the walking line from the road's centre line: inside the pavement, clear of the kerb's lamps.</summary>
    public const float Offset = 8.9f;

    public readonly struct Edge
    {
        public readonly int From, To;
        public readonly bool Crossing;
        public readonly float Length;

        public Edge(int from, int to, bool crossing, float length)
        {
            From = from;
            To = to;
            Crossing = crossing;
            Length = length;
        }
    }

    public readonly List<Vector3> Nodes = new();
    public readonly List<Edge> Edges = new();
    /// <summary>The edges leaving each node (indices into <see cref="Edges"/>; both directions are listed).</summary>
    public readonly List<List<int>> Leaving = new();

    /// <summary>Corner order round a junction.</summary>
    const int NE = 0, NW = 1, SW = 2, SE = 3;

    public static PedestrianPaths Build(RoadGraph roads, IReadOnlyList<Vector3> keepClear)
    {
        var p = new PedestrianPaths();
        float y = CityBuilder.KerbHeight;
        foreach (var j in roads.Junctions)
        {
            p.AddNode(j.Position + new Vector3(Offset, y, Offset));
            p.AddNode(j.Position + new Vector3(-Offset, y, Offset));
            p.AddNode(j.Position + new Vector3(-Offset, y, -Offset));
            p.AddNode(j.Position + new Vector3(Offset, y, -Offset));
        }
        foreach (var seg in roads.Segments)
        {
            int a = seg.JunctionA * 4, b = seg.JunctionB * 4;
            // A north-south road has pavements east and west of it; an east-west road, north and south.
            var (a1, b1, a2, b2) = seg.IsNorthSouth
                ? Ends(seg, a, b, NE, SE, NW, SW)
                : Ends(seg, a, b, NE, NW, SE, SW);
            p.AddPavement(a1, b1, keepClear);
            p.AddPavement(a2, b2, keepClear);
        }
        for (int j = 0; j < roads.Junctions.Count; j++)
        {
            var arms = roads.Junctions[j].Arms;
            int n = j * 4;
            // Across each arm on its zebra; where the grid ends, the outer pavement goes on round the corner.
            p.AddLink(n + NE, n + NW, arms[(int)Compass.North] >= 0, keepClear);
            p.AddLink(n + NW, n + SW, arms[(int)Compass.West] >= 0, keepClear);
            p.AddLink(n + SW, n + SE, arms[(int)Compass.South] >= 0, keepClear);
            p.AddLink(n + SE, n + NE, arms[(int)Compass.East] >= 0, keepClear);
        }
        return p;
    }

    /// <summary>
    /// The corner pairs along a segment: from the junction at its lower end (south or west) the corner on the far
    /// side (north or east) meets the corner on the near side of the upper junction, on each side of the road.
    /// </summary>
    static (int, int, int, int) Ends(RoadSegment seg, int a, int b, int upSide1, int downSide1, int upSide2, int downSide2)
    {
        bool forward = seg.Direction.X + seg.Direction.Z > 0f;
        int lo = forward ? a : b, hi = forward ? b : a;
        return (lo + upSide1, hi + downSide1, lo + upSide2, hi + downSide2);
    }

    void AddNode(Vector3 at)
    {
        Nodes.Add(at);
        Leaving.Add(new List<int>());
    }

    void AddPavement(int from, int to, IReadOnlyList<Vector3> keepClear)
    {
        var a = Nodes[from];
        var b = Nodes[to];
        for (int i = 0; i < keepClear.Count; i++)
        {
            if (DistanceToSegment(keepClear[i], a, b) < 12f) return;
        }
        AddEdge(from, to, false);
    }

    void AddLink(int from, int to, bool crossing, IReadOnlyList<Vector3> keepClear)
    {
        if (crossing) AddEdge(from, to, true);
        else AddPavement(from, to, keepClear);
    }

    void AddEdge(int from, int to, bool crossing)
    {
        float length = Vector3.Distance(Nodes[from], Nodes[to]);
        Edges.Add(new Edge(from, to, crossing, length));
        Leaving[from].Add(Edges.Count - 1);
        Edges.Add(new Edge(to, from, crossing, length));
        Leaving[to].Add(Edges.Count - 1);
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }
}
