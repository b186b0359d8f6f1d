using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>
/// The people on the pavements: they walk the pavement paths, wait at the zebra crossings until no vehicle is
/// coming, then cross (traffic near the player stops for them there), and step out of the way of an ambulance.
/// Each is a kinematic body on the Walker layer, solid only near the driver on foot. Moved in fixed steps, so the
/// same seed walks the same way at any frame rate; posed only where they can be seen.
/// </summary>
public sealed class Pedestrians : Component
{
    public PedestrianPaths Paths = null!;
    public readonly List<Pedestrian> People = new();
    /// <summary>Seed of the choices at the corners.</summary>
    public int Seed = 1;

    /// <summary>Figures this far from the view are not posed: they are beyond the Walker layer's draw distance.</summary>
    public const float PoseDistance = 130f;
    /// <summary>Bodies this close to the driver on foot collide; the rest stay out of the physics step.</summary>
    public const float SolidDistance = 25f;
    /// <summary>Seconds at the kerb before giving up on a crossing and walking on along the pavement.</summary>
    public const float Patience = 8f;
    /// <summary>A vehicle that reaches the crossing within this many seconds keeps a pedestrian on the kerb.</summary>
    public const float CrossingWindow = 9f;
    /// <summary>How far off a vehicle is still reckoned with at a crossing, metres.</summary>
    public const float LookDistance = 70f;

    /// <summary>Metres from the ambulance's centre within which a pedestrian stays out of the physics.</summary>
    public const float VehicleClearance = 5f;

    GameRandom _random = null!;
    float _time;

    public override void onCreate() => _random = new GameRandom(Seed * 7349 + 11);

    public override void onBegin()
    {
        for (int i = 0; i < People.Count; i++)
        {
            var p = People[i];
            Place(p);
            var t = p.Figure.Root.Transform.Parent!;
            t.Position = p.Position;
            t.Rotation = Rotations.LookRotation(p.Heading, Vector3.UnitY);
        }
    }

    public override void onPhysicsStep()
    {
        float dt = Time.fixedDeltaTime;
        var gm = GameManager.Instance;
        var traffic = TrafficLaneManager.Instance;
        var onFoot = gm != null && gm.fps_Object != null && gm.fps_Object.ActiveInHierarchy ? gm.fps_Object.Transform.Position : (Vector3?)null;
        var player = gm?.Player;
        bool hasVehicle = player != null && !player.WasDestroyed && player.ActiveInHierarchy;
        bool driving = onFoot == null && hasVehicle;
        var playerAt = hasVehicle ? player!.Transform.Position : new Vector3(float.MaxValue, 0f, float.MaxValue);
        var playerVelocity = hasVehicle ? player!.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero : Vector3.Zero;
        var crossings = traffic?.PedestriansOnCrossings;
        crossings?.Clear();

        for (int i = 0; i < People.Count; i++)
        {
            var p = People[i];
            Walk(p, dt, traffic, driving, hasVehicle, playerAt, playerVelocity);
            if (driving) StepAside(p, dt, playerAt, playerVelocity);
            else p.Dodge = Mathx.MoveTowards(p.Dodge, Vector3.Zero, dt);
            if (p.OnCrossing) crossings?.Add(p.Position);

            // Never solid against the parked ambulance: a kinematic body walking into it would shove three tonnes.
            bool solid = onFoot is { } walker && Vector3.DistanceSquared(walker, p.Position) < SolidDistance * SolidDistance
                && Vector3.DistanceSquared(playerAt, p.Position) > VehicleClearance * VehicleClearance;
            if (p.Body.DetectCollisions != solid) p.Body.DetectCollisions = solid;
            var t = p.Figure.Root.Transform.Parent!;
            t.Position = p.Position + p.Dodge;
        }
    }

    public override void onFrame()
    {
        float dt = Time.deltaTime;
        _time += dt;
        var gm = GameManager.Instance;
        var view = gm?.fps_Object != null && gm.fps_Object.ActiveInHierarchy ? gm.fps_Object.Transform.Position
            : gm?.Player != null && !gm.Player.WasDestroyed ? gm.Player.Transform.Position : Vector3.Zero;
        for (int i = 0; i < People.Count; i++)
        {
            var p = People[i];
            if (Vector3.DistanceSquared(view, p.Position) > PoseDistance * PoseDistance) continue;
            var t = p.Figure.Root.Transform.Parent!;
            var facing = Rotations.LookRotation(p.Heading, Vector3.UnitY);
            t.Rotation = Quaternion.Slerp(t.Rotation, facing, MathF.Min(1f, dt * 8f));
            if (p.Waited < 0f)
            {
                p.Phase = (p.Phase + p.Speed * dt / Figure.Stride * MathF.Tau) % MathF.Tau;
                p.Figure.Walk(p.Phase, Math.Clamp(p.Speed / 1.4f, 0.5f, 1f));
            }
            else
            {
                p.Figure.Idle(_time, p.Seed);
            }
        }
    }

    void Walk(Pedestrian p, float dt, TrafficLaneManager? traffic, bool driving, bool hasVehicle, Vector3 playerAt, Vector3 playerVelocity)
    {
        var edge = Paths.Edges[p.Edge];
        if (p.Waited >= 0f)
        {
            // At the kerb: cross once the road is clear, or give up and walk on along the pavement.
            p.Waited += dt;
            if (CrossingClear(edge, traffic, hasVehicle, playerAt, playerVelocity))
            {
                p.Waited = -1f;
            }
            else if (p.Waited > Patience)
            {
                p.Edge = NextEdge(edge.From, p.Edge, crossing: false);
                p.Along = 0f;
                p.Waited = -1f;
            }
            Place(p);
            return;
        }
        float speed = p.Speed;
        // Hurry across when the ambulance comes.
        if (edge.Crossing && driving && Vector3.DistanceSquared(playerAt, p.Position) < 400f) speed *= 2.2f;
        p.Along += speed * dt;
        if (p.Along >= edge.Length)
        {
            int next = NextEdge(edge.To, p.Edge ^ 1, crossing: true);
            p.Edge = next;
            p.Along = 0f;
            if (Paths.Edges[next].Crossing && !CrossingClear(Paths.Edges[next], traffic, hasVehicle, playerAt, playerVelocity)) p.Waited = 0f;
        }
        Place(p);
    }

    void Place(Pedestrian p)
    {
        var e = Paths.Edges[p.Edge];
        var a = Paths.Nodes[e.From];
        var b = Paths.Nodes[e.To];
        var dir = e.Length > 1e-4f ? (b - a) / e.Length : Vector3.UnitZ;
        var right = new Vector3(dir.Z, 0f, -dir.X);
        float along = Math.Clamp(p.Along, 0f, e.Length);
        // Waiting, stand at the kerb looking across.
        p.Position = a + dir * along + right * p.Side;
        p.Heading = dir;
        p.OnCrossing = e.Crossing && p.Waited < 0f;
        // Down the kerb onto the road while crossing.
        if (p.OnCrossing) p.Position.Y = along > 1.3f && along < e.Length - 1.3f ? 0f : p.Position.Y;
    }

    /// <summary>A way on from a corner, not straight back where possible; crossings only when allowed.</summary>
    int NextEdge(int node, int back, bool crossing)
    {
        var leaving = Paths.Leaving[node];
        int choices = 0;
        for (int i = 0; i < leaving.Count; i++)
        {
            if (leaving[i] != back && (crossing || !Paths.Edges[leaving[i]].Crossing)) choices++;
        }
        if (choices == 0) return leaving.Count > 0 ? (crossing || !Paths.Edges[back].Crossing ? back : leaving[0]) : back;
        int pick = _random.Range(0, choices);
        for (int i = 0; i < leaving.Count; i++)
        {
            if (leaving[i] == back || (!crossing && Paths.Edges[leaving[i]].Crossing)) continue;
            if (pick-- == 0) return leaving[i];
        }
        return back;
    }

    /// <summary>Whether no vehicle is on the crossing or will reach it while a pedestrian walks over.</summary>
    bool CrossingClear(in PedestrianPaths.Edge edge, TrafficLaneManager? traffic, bool hasVehicle, Vector3 playerAt, Vector3 playerVelocity)
    {
        var a = Paths.Nodes[edge.From];
        var b = Paths.Nodes[edge.To];
        var centre = (a + b) * 0.5f;
        var across = edge.Length > 1e-4f ? (b - a) / edge.Length : Vector3.UnitX;
        var road = new Vector3(across.Z, 0f, -across.X);
        if (hasVehicle && Threat(centre, road, edge.Length * 0.5f, playerAt, playerVelocity)) return false;
        if (traffic == null) return true;
        var cars = traffic.CarObjects;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var obj = car.VehicleObj;
            if (obj == null || obj.WasDestroyed || !obj.ActiveInHierarchy) continue;
            var t = obj.Transform;
            var velocity = car.IsOnRoad ? t.Forward * car.Speed * TrafficLaneManager.CruiseMetresPerSecond : car.VehicleBody?.Velocity ?? Vector3.Zero;
            if (Threat(centre, road, edge.Length * 0.5f, t.Position, velocity)) return false;
        }
        return true;
    }

    /// <summary>A vehicle on the crossing (centre, direction of the road, half its width), or driving at it and there within the window.</summary>
    public static bool Threat(Vector3 centre, Vector3 road, float halfWidth, Vector3 at, Vector3 velocity)
    {
        var d = at - centre;
        float along = d.X * road.X + d.Z * road.Z;
        float side = MathF.Abs(d.X * road.Z - d.Z * road.X);
        if (side > halfWidth + 2f || MathF.Abs(along) > LookDistance) return false;
        if (MathF.Abs(along) < 4f) return true;
        float closing = -(velocity.X * road.X + velocity.Z * road.Z) * MathF.Sign(along);
        return closing > 0.5f && (MathF.Abs(along) - 4f) / closing < CrossingWindow;
    }

    /// <summary>Out of the way of the ambulance driven at them (the driven ambulance goes through no one).</summary>
    static void StepAside(Pedestrian p, float dt, Vector3 playerAt, Vector3 playerVelocity)
    {
        var d = p.Position - playerAt;
        d.Y = 0f;
        float distance = d.Length();
        var flat = new Vector3(playerVelocity.X, 0f, playerVelocity.Z);
        float speed = flat.Length();
        var wanted = Vector3.Zero;
        if (distance < 9f && speed > 1f && Vector3.Dot(flat, d) > 0f)
        {
            // Sideways from the vehicle's line, to the side the person already stands on.
            var dir = flat / speed;
            var side = d - dir * Vector3.Dot(d, dir);
            var away = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : new Vector3(dir.Z, 0f, -dir.X);
            wanted = away * 2.2f;
        }
        p.Dodge = Mathx.MoveTowards(p.Dodge, wanted, (wanted == Vector3.Zero ? 1f : 6f) * dt);
    }
}
