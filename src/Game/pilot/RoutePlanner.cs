using System.Numerics;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Pilot;

/// <summary>
/// Plans drives over the road graph: A* over carriageways (one direction of one road stretch) joined by the
/// junctions' turning lanes, then a path along the right-hand lanes with a lane change wherever the next turn
/// needs the other lane. Targets are points on the road: the route ends on the lane that passes nearest to
/// the point (within a lateral tolerance, optionally only lanes running along a given heading). The path's
/// geometry (lane changes, turns) is drawn in RoutePlanner.Paths.cs.
/// </summary>
public sealed partial class RoutePlanner
{
    /// <summary>Metres between path points on straight road; lane changes and curves are sampled closer.</summary>
    const float StraightStep = 4f;
    const float ChangeStep = 2f;
    const int CurveSamples = 12;
    /// <summary>Length of a lane change when the road leaves room for it, metres.</summary>
    const float ChangeLength = 28f;
    /// <summary>Path drawn past the stopping point so the steering has something to aim at, metres.</summary>
    const float Tail = 16f;
    /// <summary>A target this close ahead on the same lane is reached directly; nearer (or behind) needs a loop.</summary>
    const float DirectMargin = 4f;
    /// <summary>The autopilot's own right turns from the kerb lane: radius and lateral place at the stop line, metres.</summary>
    const float WideRightRadius = 8f;
    const float WideRightEntry = 4.5f;
    /// <summary>Speed through junctions, m/s: slow enough to stop for a vehicle that pulls out.</summary>
    const float JunctionSpeed = 9f;
    /// <summary>Metres over which the path eases into the lateral place a turn wants at the stop line.</summary>
    const float EaseLength = 15f;

    readonly RoadGraph _roads;
    readonly float[] _laneLength;
    /// <summary>Carriageway of each road lane, -1 for junction lanes.</summary>
    readonly int[] _carriagewayOfLane;
    /// <summary>Turning lanes available at the end of each carriageway.</summary>
    readonly List<int>[] _turnsAtEnd;
    readonly Vector3[] _endPoint;
    readonly float[] _g;
    readonly int[] _prev;
    readonly int[] _prevTurn;
    readonly bool[] _closed;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<Candidate> _candidates = new();
    readonly List<int> _chain = new();
    readonly List<int> _chainTurns = new();
    int _startCarriageway;

    /// <summary>The lanes of the last plan, in driving order (junction lanes included), for tests and the debug view.</summary>
    public readonly List<int> LastLanes = new();

    struct Candidate
    {
        public int Carriageway;
        public int LaneIndex;
        public float Along;
        public float Penalty;
    }

    public RoutePlanner(RoadGraph roads)
    {
        _roads = roads;
        int lanes = roads.Lanes.Count;
        _laneLength = new float[lanes];
        _carriagewayOfLane = new int[lanes];
        for (int i = 0; i < lanes; i++)
        {
            var lane = roads.Lanes[i];
            _laneLength[i] = lane.ControlPointCount == 0
                ? Vector3.Distance(lane.P0, lane.P3)
                : Bezier.GetLength(lane.P0, lane.P1, lane.P2, lane.P3, 24);
            _carriagewayOfLane[i] = lane.Turn == RoadTurn.Road ? lane.SegmentId * 2 + (lane.Forward ? 0 : 1) : -1;
        }
        int count = roads.Segments.Count * 2;
        _turnsAtEnd = new List<int>[count];
        _endPoint = new Vector3[count];
        for (int c = 0; c < count; c++)
        {
            _turnsAtEnd[c] = new List<int>();
            var lane = Lane(c, 0);
            _endPoint[c] = lane.P3;
            for (int k = 0; k < RoadGraph.LanesPerDirection; k++)
            {
                var next = Lane(c, k).Next;
                for (int j = 0; j < next.Count; j++) _turnsAtEnd[c].Add(next[j]);
            }
        }
        _g = new float[count + 2];
        _prev = new int[count + 2];
        _prevTurn = new int[count + 2];
        _closed = new bool[count + 2];
    }

    public RoadGraph Roads => _roads;

    public float LaneLength(int laneId) => _laneLength[laneId];

    int StartNode => _turnsAtEnd.Length;
    int GoalNode => _turnsAtEnd.Length + 1;

    LaneCurve Lane(int carriageway, int laneIndex)
    {
        var segment = _roads.Segments[carriageway >> 1];
        return _roads.Lanes[segment.Lanes[((carriageway & 1) == 0 ? 0 : 2) + laneIndex]];
    }

    float CarriagewayLength(int carriageway) => _laneLength[_roads.Segments[carriageway >> 1].Lanes[(carriageway & 1) == 0 ? 0 : 2]];

    /// <summary>
    /// The lane a vehicle at <paramref name="position"/> heading along <paramref name="heading"/> is on: the nearest
    /// lane that runs within 60 degrees of the heading, or the nearest of all when none does.
    /// </summary>
    public bool Locate(Vector3 position, Vector3 heading, out RoadPlace place)
    {
        place = new RoadPlace { LaneId = -1, Offset = float.MaxValue };
        var flatHeading = new Vector3(heading.X, 0f, heading.Z);
        bool hasHeading = flatHeading.LengthSquared() > 1e-4f;
        if (hasHeading) flatHeading = Vector3.Normalize(flatHeading);
        float bestScore = float.MaxValue;
        var lanes = _roads.Lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            float d = lane.FlatDistance(position, out float t);
            if (d > bestScore) continue;
            float score = d;
            if (hasHeading)
            {
                var dir = lane.Tangent(t);
                dir.Y = 0f;
                float len = dir.Length();
                float cos = len > 1e-5f ? Vector3.Dot(dir / len, flatHeading) : 0f;
                if (cos < 0.5f) score += 1000f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                place = new RoadPlace { LaneId = i, T = t, Offset = d };
            }
        }
        return place.LaneId >= 0;
    }

    /// <summary>
    /// Plans from a vehicle's pose to the road point nearest <paramref name="target"/> and writes the path. Lanes
    /// count as reaching the target when they pass within <paramref name="maxLateral"/> metres of it; with a
    /// non-zero <paramref name="targetHeading"/>, only lanes running along it. Returns false when no route exists.
    /// </summary>
    public bool Plan(Vector3 position, Vector3 heading, Vector3 target, float maxLateral, Vector3 targetHeading, DrivePath path,
        float cruise, float lateral, float braking)
    {
        path.Clear();
        LastLanes.Clear();
        if (!Locate(position, heading, out var place)) return false;
        FindCandidates(target, maxLateral, targetHeading);
        if (_candidates.Count == 0) return false;

        // A start on a junction lane: finish that lane, then plan from the start of the lane it leads into.
        var startLane = _roads.Lanes[place.LaneId];
        int c0;
        float d0;
        int i0;
        bool onJunction = startLane.Turn != RoadTurn.Road;
        if (onJunction)
        {
            int exit = startLane.Next[0];
            c0 = _carriagewayOfLane[exit];
            d0 = 0f;
            i0 = _roads.Lanes[exit].LaneIndex;
        }
        else
        {
            c0 = _carriagewayOfLane[place.LaneId];
            d0 = place.T * _laneLength[place.LaneId];
            i0 = startLane.LaneIndex;
        }

        _startCarriageway = c0;
        if (!Search(c0, d0, target, out var goal)) return false;
        BuildChain(goal);

        if (onJunction)
        {
            LastLanes.Add(place.LaneId);
            SampleCurve(startLane, place.T, 1f, path);
        }
        int laneIndex = i0;
        float from = d0;
        for (int k = 0; k < _chain.Count; k++)
        {
            int cw = _chain[k];
            bool last = k == _chain.Count - 1;
            int nextTurn = last ? -1 : ChooseTurn(_chainTurns[k + 1], laneIndex);
            int exitIndex = last ? goal.LaneIndex : _roads.Lanes[nextTurn].LaneIndex;
            float to = last ? goal.Along : CarriagewayLength(cw);
            bool wideRight = !last && IsWideRight(_roads.Lanes[nextTurn]);
            SampleCarriageway(cw, laneIndex, exitIndex, from, to, wideRight ? WideRightEntry - RoadGraph.LaneOffset(1) : 0f, path);
            LastLanes.Add(Lane(cw, laneIndex).Id);
            if (exitIndex != laneIndex) LastLanes.Add(Lane(cw, exitIndex).Id);
            if (last) break;
            LastLanes.Add(nextTurn);
            var turnLane = _roads.Lanes[nextTurn];
            if (IsWideRight(turnLane))
            {
                SampleWideRight(turnLane, path);
                laneIndex = 0;
            }
            else
            {
                SampleCurve(turnLane, 0f, 1f, path);
                laneIndex = turnLane.LaneIndex;
            }
            from = 0f;
        }

        float stopAt = path.Length;
        var finalLane = Lane(goal.Carriageway, goal.LaneIndex);
        var dir = Vector3.Normalize(finalLane.P3 - finalLane.P0);
        var end = path.Points.Count > 0 ? path.Points[^1] : finalLane.P0 + dir * goal.Along;
        for (float s = StraightStep; s <= Tail; s += StraightStep) path.Add(end + dir * s);
        path.Finish(stopAt, cruise, lateral, braking);
        return path.Count >= 2;
    }

    void FindCandidates(Vector3 target, float maxLateral, Vector3 targetHeading)
    {
        _candidates.Clear();
        var flat = new Vector3(targetHeading.X, 0f, targetHeading.Z);
        bool filter = flat.LengthSquared() > 1e-4f;
        if (filter) flat = Vector3.Normalize(flat);
        for (int c = 0; c < _turnsAtEnd.Length; c++)
        {
            for (int k = 0; k < RoadGraph.LanesPerDirection; k++)
            {
                var lane = Lane(c, k);
                var dir = lane.P3 - lane.P0;
                float length = dir.Length();
                dir /= length;
                if (filter && Vector3.Dot(dir, flat) < 0.7f) continue;
                var rel = target - lane.P0;
                rel.Y = 0f;
                float along = Vector3.Dot(rel, dir);
                if (along < 0f || along > length) continue;
                float side = (rel - dir * along).Length();
                if (side > maxLateral) continue;
                // Nearer lanes are preferred, but not at the price of a long detour.
                _candidates.Add(new Candidate { Carriageway = c, LaneIndex = k, Along = along, Penalty = side * 8f });
            }
        }
    }

    bool Search(int c0, float d0, Vector3 target, out Candidate goal)
    {
        goal = default;
        for (int i = 0; i < _g.Length; i++)
        {
            _g[i] = float.MaxValue;
            _prev[i] = -1;
            _prevTurn[i] = -1;
            _closed[i] = false;
        }
        _open.Clear();
        int start = StartNode, goalNode = GoalNode;
        _g[start] = 0f;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var cand = _candidates[i];
            if (cand.Carriageway == c0 && cand.Along > d0 + DirectMargin)
            {
                float cost = cand.Along - d0 + cand.Penalty;
                if (cost < _g[goalNode])
                {
                    _g[goalNode] = cost;
                    _prev[goalNode] = start;
                    _prevTurn[goalNode] = -1;
                    goal = cand;
                }
            }
        }
        if (_g[goalNode] < float.MaxValue) _open.Enqueue(goalNode, _g[goalNode]);
        _open.Enqueue(start, 0f);

        while (_open.TryDequeue(out int u, out _))
        {
            if (u == goalNode) return true;
            if (_closed[u]) continue;
            _closed[u] = true;
            int cw = u == start ? c0 : u;
            float gEnd = u == start ? CarriagewayLength(c0) - d0 : _g[u];
            var turns = _turnsAtEnd[cw];
            for (int j = 0; j < turns.Count; j++)
            {
                int turn = turns[j];
                var turnLane = _roads.Lanes[turn];
                int next = _carriagewayOfLane[turnLane.Next[0]];
                float entry = gEnd + _laneLength[turn];
                for (int i = 0; i < _candidates.Count; i++)
                {
                    var cand = _candidates[i];
                    if (cand.Carriageway != next) continue;
                    float cost = entry + cand.Along + cand.Penalty;
                    if (cost < _g[goalNode])
                    {
                        _g[goalNode] = cost;
                        _prev[goalNode] = u;
                        _prevTurn[goalNode] = turn;
                        goal = cand;
                        _open.Enqueue(goalNode, cost);
                    }
                }
                float full = entry + CarriagewayLength(next);
                if (full < _g[next] && !_closed[next])
                {
                    _g[next] = full;
                    _prev[next] = u;
                    _prevTurn[next] = turn;
                    float h = Vector3.Distance(_endPoint[next], target);
                    _open.Enqueue(next, full + h);
                }
            }
        }
        return false;
    }

    /// <summary>The carriageways from the start to the goal's, each with the turning lane that led into it (-1 for the first).</summary>
    void BuildChain(Candidate goal)
    {
        _chain.Clear();
        _chainTurns.Clear();
        int start = StartNode;
        if (_prev[GoalNode] == start && _prevTurn[GoalNode] < 0)
        {
            // Straight on along the lane the vehicle is on.
            _chain.Add(goal.Carriageway);
            _chainTurns.Add(-1);
            return;
        }
        _chain.Add(goal.Carriageway);
        _chainTurns.Add(_prevTurn[GoalNode]);
        int node = _prev[GoalNode];
        while (node != start && node >= 0)
        {
            _chain.Add(node);
            _chainTurns.Add(_prevTurn[node]);
            node = _prev[node];
        }
        _chain.Add(_startCarriageway);
        _chainTurns.Add(-1);
        _chain.Reverse();
        _chainTurns.Reverse();
    }

    /// <summary>Whether a point lies on the road surface with <paramref name="margin"/> metres to spare to every kerb.</summary>
    public bool IsOnRoad(Vector3 p, float margin)
    {
        var polygons = _roads.Polygons;
        for (int i = 0; i < polygons.Count; i++)
        {
            // Every surface of the grid is an axis-aligned rectangle. The margin counts against the kerbs: the long
            // sides of a road stretch (its ends join junction squares, which have no margin of their own).
            var c = polygons[i].Corners;
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minZ = MathF.Min(MathF.Min(c[0].Z, c[1].Z), MathF.Min(c[2].Z, c[3].Z));
            float maxZ = MathF.Max(MathF.Max(c[0].Z, c[1].Z), MathF.Max(c[2].Z, c[3].Z));
            float mx = 0f, mz = 0f;
            if (!polygons[i].IsJunction)
            {
                if (maxX - minX > maxZ - minZ) mz = margin;
                else mx = margin;
            }
            if (p.X >= minX + mx && p.X <= maxX - mx && p.Z >= minZ + mz && p.Z <= maxZ - mz) return true;
        }
        return false;
    }

}
