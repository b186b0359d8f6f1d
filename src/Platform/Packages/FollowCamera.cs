using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Follows a vehicle with the camera on its own object: chase, far chase or bonnet view. Disable the component to
/// leave the camera where it is; it settles behind the target again when enabled. The chase views follow the
/// vehicle's heading only (not its pitch and roll) and ease towards their place, so bumps do not shake the view.
/// A chase view never looks through a wall or from inside the vehicle: a sphere swept from the vehicle to the
/// camera pulls it in at once in front of whatever is in the way, and where that would bring it too close to the
/// vehicle the boom swings round to its side or up over its roof instead; all ease back once the way is clear.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>The object followed (the player's vehicle); null leaves the camera alone.</summary>
    public SceneObject? Target;
    public FollowCameraMode Mode = FollowCameraMode.Chase;
    public float ChaseDistance = 7f;
    public float ChaseHeight = 2.6f;
    public float FarChaseDistance = 12.5f;
    public float FarChaseHeight = 5f;
    /// <summary>Where the bonnet camera sits in the target's own space.</summary>
    public Vector3 BonnetOffset = new(0f, 1.9f, 1.2f);
    /// <summary>Height above the target's origin that the chase views look at.</summary>
    public float LookHeight = 1.3f;
    /// <summary>How quickly the chase views catch up, per second.</summary>
    public float PositionSharpness = 6f;
    public float RotationSharpness = 8f;
    /// <summary>Layers that pull the camera in front of walls; 0 checks nothing. The target's own shapes never do.</summary>
    public int ObstacleMask;
    /// <summary>Radius of the swept sphere: wide enough that the near plane's corners stay out of the wall.</summary>
    public float CollisionRadius = 0.5f;
    /// <summary>How quickly the camera eases back out after a pull-in or a swing over the roof, per second.</summary>
    public float ReturnSharpness = 2.5f;
    /// <summary>Metres kept between the camera and the target's own box; closer than this the boom swings round or up.</summary>
    public float MinClearance = 3.4f;
    /// <summary>Steepest the boom swings up over the target, degrees above the horizontal.</summary>
    public float MaxLiftDegrees = 80f;
    /// <summary>A target that moves further than this in one frame was put somewhere (a respawn): the camera cuts there.</summary>
    public float CutDistance = 25f;

    const float Skin = 0.05f;

    bool _snap = true;
    float _heading;
    Vector3 _free;
    Vector3 _lastTargetPos;
    float _yaw, _lift;
    float _reach;
    // The target's collision boxes in its own space, found once per target.
    SceneObject? _boundsOf;
    Vector3 _boxMin, _boxMax;
    bool _hasBox;
    readonly List<BoxShape> _shapes = new();

    /// <summary>Radians the boom is swung up above its resting angle to clear the target or a wall (0 at rest).</summary>
    public float Lift => _lift;
    /// <summary>Radians the boom is swung round from behind the target (0 at rest).</summary>
    public float Yaw => _yaw;

    /// <summary>Next view: chase, far chase, bonnet, then chase again.</summary>
    public void ChangeCamera()
    {
        Mode = Mode switch
        {
            FollowCameraMode.Chase => FollowCameraMode.FarChase,
            FollowCameraMode.FarChase => FollowCameraMode.Bonnet,
            _ => FollowCameraMode.Chase,
        };
        _snap = true;
    }

    /// <summary>Follow another object, placing the camera behind it at once.</summary>
    public void SetTarget(SceneObject? target)
    {
        Target = target;
        _snap = true;
    }

    /// <summary>Puts the camera straight at its resting place behind the target on the next frame (after a teleport).</summary>
    public void Cut() => _snap = true;

    public override void onActivate() => _snap = true;

    public override void onLateFrame()
    {
        var target = Target;
        if (target == null || target.WasDestroyed) return;
        var tt = target.Transform;
        var t = Transform;
        var targetPos = tt.Position;
        var targetRot = tt.Rotation;

        if (Mode == FollowCameraMode.Bonnet)
        {
            t.SetPositionAndRotation(tt.TransformPoint(BonnetOffset), targetRot);
            _snap = true;
            return;
        }
        if (_boundsOf != target) FindBox(target);

        var fwd = Vector3.Transform(Vector3.UnitZ, targetRot);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        // Upside down or nose-up, the heading is unreliable: keep the last one.
        if (flat.LengthSquared() > 0.04f) _heading = MathF.Atan2(flat.X, flat.Z);
        var ahead = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        float distance = Mode == FollowCameraMode.FarChase ? FarChaseDistance : ChaseDistance;
        float height = Mode == FollowCameraMode.FarChase ? FarChaseHeight : ChaseHeight;
        var focus = targetPos + new Vector3(0f, LookHeight, 0f);
        var ideal = targetPos - ahead * distance + new Vector3(0f, height, 0f);

        float dt = Time.deltaTime;
        bool snap = _snap || dt <= 0f || Vector3.DistanceSquared(targetPos, _lastTargetPos) > CutDistance * CutDistance;
        _snap = false;
        _lastTargetPos = targetPos;
        // Where the camera would be with nothing in the way: this carries the follow's lag.
        _free = snap ? ideal : Vector3.Lerp(_free, ideal, 1f - MathF.Exp(-PositionSharpness * dt));
        var pos = Place(tt, focus, _free, snap, dt);

        var look = focus - pos;
        var wantedRot = look.LengthSquared() > 1e-6f ? Rotations.LookRotation(look, Vector3.UnitY) : t.Rotation;
        var rot = snap ? wantedRot : Quaternion.Slerp(t.Rotation, wantedRot, 1f - MathF.Exp(-RotationSharpness * dt));
        t.SetPositionAndRotation(pos, rot);
    }

    /// <summary>
    /// The camera's place on the boom from <paramref name="focus"/> towards <paramref name="free"/>: swung round or up
    /// no more than it must to keep its clearance from the target, pulled in no more than a wall makes it.
    /// </summary>
    Vector3 Place(Transform tt, Vector3 focus, Vector3 free, bool snap, float dt)
    {
        var boom = free - focus;
        float length = boom.Length();
        if (!(length > 1e-3f) || !float.IsFinite(length)) return free;
        var across = new Vector2(boom.X, boom.Z);
        float acrossLength = across.Length();
        var flatDir = acrossLength > 1e-4f ? across / acrossLength : new Vector2(-MathF.Sin(_heading), -MathF.Cos(_heading));
        float rest = MathF.Atan2(boom.Y, acrossLength);
        float maxLift = MathF.Max(0f, MaxLiftDegrees * Deg - rest);
        int mask = ObstacleMask;

        // The cheapest swing that leaves the camera its clearance, round to the side it is already on; failing
        // all, the one that comes closest.
        float side = _yaw < 0f ? -1f : 1f;
        float wantedYaw = 0f, wantedLift = 0f, bestMargin = float.NegativeInfinity;
        foreach (var (yawDeg, liftDeg) in Swings)
        {
            float yaw = yawDeg * Deg * side, lift = MathF.Min(liftDeg * Deg, maxLift);
            float margin = Margin(tt, focus, flatDir, rest, yaw, lift, length, mask);
            if (margin > bestMargin)
            {
                bestMargin = margin;
                wantedYaw = yaw;
                wantedLift = lift;
            }
            if (margin >= 0f) break;
        }

        // Out of the way at once; back gently, and only along a way that stays clear.
        if (snap)
        {
            _yaw = wantedYaw;
            _lift = wantedLift;
        }
        else
        {
            float keep = MathF.Exp(-ReturnSharpness * dt);
            float easedYaw = wantedYaw + (_yaw - wantedYaw) * keep, easedLift = wantedLift + (_lift - wantedLift) * keep;
            bool clear = Margin(tt, focus, flatDir, rest, easedYaw, easedLift, length, mask) >= 0f;
            _yaw = clear ? easedYaw : wantedYaw;
            _lift = clear ? easedLift : wantedLift;
        }

        var boomDir = BoomDirection(flatDir, rest, _yaw, _lift);
        float room = Room(tt, focus, boomDir, length, mask);
        float reach = MathF.Min(length, room);
        // In at once, out gently.
        _reach = snap || reach <= _reach ? reach : reach + (_reach - reach) * MathF.Exp(-ReturnSharpness * dt);
        float need = MathF.Min(Need(tt, focus, boomDir, length), room);
        return focus + boomDir * MathF.Max(_reach, need);
    }

    const float Deg = MathF.PI / 180f;

    /// <summary>Swings of the boom (degrees round from behind, degrees up), cheapest first: round costs less than up.</summary>
    static readonly (float Yaw, float Lift)[] Swings = MakeSwings();

    static (float Yaw, float Lift)[] MakeSwings()
    {
        var list = new List<(float Yaw, float Lift)>();
        foreach (float yaw in new[] { 0f, 20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 120f, -120f })
        {
            foreach (float lift in new[] { 0f, 15f, 30f, 45f, 60f, 75f }) list.Add((yaw, lift));
        }
        // Stable order: equal costs keep the list's order, so the near side comes first.
        return list.Select((s, i) => (s, i)).OrderBy(x => MathF.Abs(x.s.Yaw) + 1.5f * x.s.Lift).ThenBy(x => x.i).Select(x => x.s).ToArray();
    }

    /// <summary>Room left along a swing beyond what the camera needs there; negative where it cannot keep its clearance.</summary>
    float Margin(Transform tt, Vector3 focus, Vector2 flatDir, float rest, float yaw, float lift, float length, int mask)
    {
        var dir = BoomDirection(flatDir, rest, yaw, lift);
        return Room(tt, focus, dir, length, mask) - Need(tt, focus, dir, length);
    }

    static Vector3 BoomDirection(Vector2 flatDir, float rest, float yaw, float lift)
    {
        float cy = MathF.Cos(yaw), sy = MathF.Sin(yaw);
        var turned = new Vector2(flatDir.X * cy + flatDir.Y * sy, -flatDir.X * sy + flatDir.Y * cy);
        float pitch = rest + lift;
        float c = MathF.Cos(pitch);
        return new Vector3(turned.X * c, MathF.Sin(pitch), turned.Y * c);
    }

    /// <summary>How far along <paramref name="dir"/> the camera's sphere gets from the focus before it touches an obstacle.</summary>
    float Room(Transform tt, Vector3 focus, Vector3 dir, float length, int mask)
    {
        if (mask == 0) return length;
        var from = focus;
        float travelled = 0f;
        // A shape of the target itself (on another layer) is looked past: the cast starts again beyond it.
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.SphereCast(from, CollisionRadius, dir, out var hit, length - travelled, mask)) return length;
            if (hit.Object == null || !hit.Object.Transform.IsChildOf(tt)) return MathF.Max(0f, travelled + hit.Distance - Skin);
            float step = hit.Distance + 0.05f;
            travelled += step;
            from += dir * step;
            if (travelled >= length) return length;
        }
        return length;
    }

    /// <summary>
    /// How far along <paramref name="dir"/> from the focus the camera must be to stay clear of the target's own box:
    /// the way out of the box plus the clearance (less, where the view itself is close).
    /// </summary>
    float Need(Transform tt, Vector3 focus, Vector3 dir, float length)
    {
        if (!_hasBox) return 0f;
        var o = tt.InverseTransformPoint(focus);
        var d = tt.InverseTransformDirection(dir);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Axis(o, axis), da = Axis(d, axis), lo = Axis(_boxMin, axis), hi = Axis(_boxMax, axis);
            if (MathF.Abs(da) < 1e-6f)
            {
                if (oa < lo || oa > hi) return 0f;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
        }
        if (enter > exit || exit <= 0f) return 0f;
        // A long vehicle in a short view keeps a quarter of the view's own clearance rather than swinging up for ever.
        float clearance = MathF.Max(CollisionRadius, MathF.Min(MinClearance, (length - exit) * 0.75f));
        return exit + clearance;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The bounds of the target's solid boxes in its own space (zones and other shapes left out).</summary>
    void FindBox(SceneObject target)
    {
        _boundsOf = target;
        _hasBox = false;
        _shapes.Clear();
        target.GetComponentsInChildren(_shapes, true);
        var tt = target.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var box in _shapes)
        {
            if (box.IsZone) continue;
            var st = box.Transform;
            var half = box.Size * 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = box.Center + new Vector3((corner & 1) != 0 ? half.X : -half.X, (corner & 2) != 0 ? half.Y : -half.Y, (corner & 4) != 0 ? half.Z : -half.Z);
                var p = tt.InverseTransformPoint(st.TransformPoint(local));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _hasBox = true;
        }
        _shapes.Clear();
        _boxMin = min;
        _boxMax = max;
    }
}
