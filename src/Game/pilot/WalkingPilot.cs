using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

/// <summary>
/// Walks the on-foot driver to a point through its own controls: the move input (relative to where it faces) and
/// the look control, which turns it towards where it goes. The way leads round the parked vehicle's footprint by
/// its corners when the straight line would cross it; a walker that stops making headway sidesteps for a moment.
/// </summary>
public sealed class WalkingPilot
{
    /// <summary>Metres kept between the walker's middle and the vehicle's sides.</summary>
    public float Clearance = 1.0f;
    /// <summary>A waypoint counts as reached this close, metres.</summary>
    public float Reach = 0.6f;
    /// <summary>Run when the goal is further than this, metres.</summary>
    public float RunBeyond = 4f;
    /// <summary>Degrees of turn per frame the look control asks for at most.</summary>
    public float TurnPerFrame = 8f;

    readonly List<Vector3> _way = new();
    readonly Vector3[] _nodes = new Vector3[6];
    readonly float[] _cost = new float[6];
    readonly int[] _from = new int[6];
    readonly bool[] _done = new bool[6];
    int _next;
    float _stalledFor;
    float _sidestepFor;
    float _sidestepSign = 1f;
    Vector3 _lastPosition;

    /// <summary>The waypoints of the current walk, the goal last.</summary>
    public IReadOnlyList<Vector3> Way => _way;
    public Vector3 Goal => _way.Count > 0 ? _way[^1] : Vector3.Zero;
    public bool HasWay => _way.Count > 0;

    /// <summary>
    /// Plans a walk from <paramref name="from"/> to <paramref name="to"/> round a box footprint (the vehicle: its
    /// transform and half extents across and along, metres).
    /// </summary>
    public void Plan(Vector3 from, Vector3 to, Transform? obstacle, Vector2 halfExtents)
    {
        _way.Clear();
        _next = 0;
        _stalledFor = 0f;
        _sidestepFor = 0f;
        _lastPosition = from;
        if (obstacle == null)
        {
            _way.Add(to);
            return;
        }
        var centre = obstacle.Position;
        var fwd = Flat(obstacle.Forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float hx = halfExtents.X + Clearance, hz = halfExtents.Y + Clearance;
        // Nodes: 0 start, 1 goal, 2..5 the corners of the grown footprint.
        _nodes[0] = from;
        _nodes[1] = to;
        _nodes[2] = centre + right * hx + fwd * hz;
        _nodes[3] = centre - right * hx + fwd * hz;
        _nodes[4] = centre - right * hx - fwd * hz;
        _nodes[5] = centre + right * hx - fwd * hz;
        for (int i = 0; i < 6; i++)
        {
            _cost[i] = float.MaxValue;
            _from[i] = -1;
            _done[i] = false;
        }
        _cost[0] = 0f;
        for (int round = 0; round < 6; round++)
        {
            int u = -1;
            for (int i = 0; i < 6; i++) if (!_done[i] && _cost[i] < float.MaxValue && (u < 0 || _cost[i] < _cost[u])) u = i;
            if (u < 0 || u == 1) break;
            _done[u] = true;
            for (int v = 0; v < 6; v++)
            {
                if (_done[v] || v == u) continue;
                if (Crosses(_nodes[u], _nodes[v], centre, right, fwd, hx - 0.05f, hz - 0.05f)) continue;
                float c = _cost[u] + FlatDistance(_nodes[u], _nodes[v]);
                if (c < _cost[v])
                {
                    _cost[v] = c;
                    _from[v] = u;
                }
            }
        }
        if (_from[1] < 0)
        {
            // Start or goal inside the grown footprint: go straight and let the sidestep sort it out.
            _way.Add(to);
            return;
        }
        for (int n = 1; n > 0; n = _from[n]) _way.Add(_nodes[n]);
        _way.Reverse();
    }

    /// <summary>One frame: sets the walker's move input (and turns it by the look control). False once at the goal.</summary>
    public bool Step(FirstPersonWalker walker, TouchField? look, float dt)
    {
        if (_way.Count == 0)
        {
            Stop(walker);
            return false;
        }
        var t = walker.Transform;
        var position = t.Position;
        while (_next < _way.Count - 1 && FlatDistance(position, _way[_next]) < Reach * 2f) _next++;
        var goal = _way[^1];
        if (_next == _way.Count - 1 && FlatDistance(position, goal) < Reach)
        {
            Stop(walker);
            return false;
        }
        var toNext = Flat(_way[_next] - position);
        var fwd = Flat(t.Forward);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);

        // Headway: a walker pushing into something sidesteps for a moment.
        float moved = FlatDistance(position, _lastPosition);
        _lastPosition = position;
        _stalledFor = dt > 0f && moved / dt < 0.4f ? _stalledFor + dt : 0f;
        if (_stalledFor > 1.2f)
        {
            _stalledFor = 0f;
            _sidestepFor = 0.7f;
            _sidestepSign = -_sidestepSign;
        }
        var wanted = toNext;
        if (_sidestepFor > 0f)
        {
            _sidestepFor -= dt;
            wanted = Flat(toNext + new Vector3(toNext.Z, 0f, -toNext.X) * (1.5f * _sidestepSign));
        }
        walker.MoveInput = new Vector2(Vector3.Dot(wanted, right), Vector3.Dot(wanted, fwd));
        walker.RunInput = FlatDistance(position, goal) > RunBeyond;

        // Face the way: the same look control a player drags.
        float cross = fwd.Z * toNext.X - fwd.X * toNext.Z;
        float angle = MathF.Atan2(cross, Vector3.Dot(fwd, toNext)) * (180f / MathF.PI);
        float turn = Math.Clamp(angle, -TurnPerFrame, TurnPerFrame);
        if (MathF.Abs(turn) > 0.5f) Turn(walker, look, turn, dt);
        return true;
    }

    /// <summary>Stands still.</summary>
    public static void Stop(FirstPersonWalker walker)
    {
        walker.MoveInput = Vector2.Zero;
        walker.RunInput = false;
    }

    /// <summary>Lets go of the walker's controls.</summary>
    public static void Release(FirstPersonWalker walker)
    {
        walker.MoveInput = null;
        walker.RunInput = false;
    }

    /// <summary>Turns by <paramref name="degrees"/>: a drag on the look field when there is one, else the walker's look input.</summary>
    static void Turn(FirstPersonWalker walker, TouchField? look, float degrees, float dt)
    {
        float sensitivity = MathF.Max(0.01f, walker.HorizontalSensitivity);
        if (look != null && look.IsActiveAndEnabled && dt > 0f)
        {
            // The look control turns by drag × frame time × 5 look units.
            look.InjectedDrag = new Vector2(degrees / (sensitivity * 5f * dt), 0f);
        }
        else
        {
            walker.LookInput = new Vector2(degrees / sensitivity, 0f);
        }
    }

    /// <summary>Whether the segment a→b passes through the inside of the box (centre, axes, half sizes).</summary>
    static bool Crosses(Vector3 a, Vector3 b, Vector3 centre, Vector3 right, Vector3 fwd, float hx, float hz)
    {
        var ra = a - centre;
        var rb = b - centre;
        float ax = Vector3.Dot(ra, right), az = Vector3.Dot(ra, fwd);
        float bx = Vector3.Dot(rb, right), bz = Vector3.Dot(rb, fwd);
        // Liang–Barsky clip of the segment against the box.
        float t0 = 0f, t1 = 1f;
        float dx = bx - ax, dz = bz - az;
        if (!Clip(-dx, ax + hx, ref t0, ref t1)) return false;
        if (!Clip(dx, hx - ax, ref t0, ref t1)) return false;
        if (!Clip(-dz, az + hz, ref t0, ref t1)) return false;
        if (!Clip(dz, hz - az, ref t0, ref t1)) return false;
        return t1 - t0 > 1e-4f;
    }

    static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-7f) return q > 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
