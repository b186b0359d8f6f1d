using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Follows a vehicle with the camera on its own object: chase, far chase or bonnet view. Disable the component to
/// leave the camera where it is; it settles behind the target again when enabled. The chase views follow the
/// vehicle's heading only (not its pitch and roll) and ease towards their place, so bumps do not shake the view.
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
    /// <summary>Layers that pull the camera in front of walls; 0 checks nothing.</summary>
    public int ObstacleMask;

    bool _snap = true;
    float _heading;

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

        var fwd = Vector3.Transform(Vector3.UnitZ, targetRot);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        // Upside down or nose-up, the heading is unreliable: keep the last one.
        if (flat.LengthSquared() > 0.04f) _heading = MathF.Atan2(flat.X, flat.Z);
        var back = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        float distance = Mode == FollowCameraMode.FarChase ? FarChaseDistance : ChaseDistance;
        float height = Mode == FollowCameraMode.FarChase ? FarChaseHeight : ChaseHeight;
        var focus = targetPos + new Vector3(0f, LookHeight, 0f);
        var wanted = targetPos - back * distance + new Vector3(0f, height, 0f);

        if (ObstacleMask != 0)
        {
            var toCam = wanted - focus;
            float len = toCam.Length();
            if (len > 0.01f && Physics.Raycast(focus, toCam / len, out var hit, len, ObstacleMask) && !hit.Object!.Transform.IsChildOf(tt))
                wanted = focus + toCam / len * MathF.Max(0.5f, hit.Distance - 0.3f);
        }

        float dt = Time.deltaTime;
        bool snap = _snap || dt <= 0f;
        _snap = false;
        var pos = snap ? wanted : Vector3.Lerp(t.Position, wanted, 1f - MathF.Exp(-PositionSharpness * dt));
        var look = focus - pos;
        var wantedRot = look.LengthSquared() > 1e-6f ? Rotations.LookRotation(look, Vector3.UnitY) : t.Rotation;
        var rot = snap ? wantedRot : Quaternion.Slerp(t.Rotation, wantedRot, 1f - MathF.Exp(-RotationSharpness * dt));
        t.SetPositionAndRotation(pos, rot);
    }
}
