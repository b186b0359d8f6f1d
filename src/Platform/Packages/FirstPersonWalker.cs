using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// The on-foot character: walks and runs with its keys (<see cref="WalkingActions"/>: W/S/A/D, Shift to run), a
/// <see cref="MoveJoystick"/>, the gamepad's left stick or <see cref="MoveInput"/>; falls under gravity and collides
/// with the city as an upright capsule body on its own object (made at creation when the object has none).
/// It turns by <see cref="LookInput"/>, which the look control sets every frame, and by the look keys (the
/// arrows) and the pad's right stick (the body turns left and right, the camera child pitches). The object's
/// origin is at the feet.
/// </summary>
public sealed class FirstPersonWalker : Component
{
    /// <summary>Metres per second.</summary>
    public float WalkSpeed = 4f;
    public float RunSpeed = 7f;
    /// <summary>Degrees of turn per unit of look input.</summary>
    public float HorizontalSensitivity = 2f;
    public float VerticalSensitivity = 2f;
    /// <summary>Look input per second while a look key is held or the right stick is pushed all the way (times the sensitivity: degrees).</summary>
    public float KeyLookRate = 60f;
    public float MinPitch = -80f;
    public float MaxPitch = 80f;
    /// <summary>Look this step (x turns right, y looks up); used once, then cleared.</summary>
    public Vector2 LookInput;
    /// <summary>Movement override (x right, y forward, length up to 1); null reads the controls.</summary>
    public Vector2? MoveInput;
    public Joystick? MoveJoystick;
    /// <summary>Run instead of walk (as holding Shift does).</summary>
    public bool RunInput;
    public bool InputEnabled = true;
    /// <summary>Metres per second squared of speed change on the ground.</summary>
    public float Acceleration = 30f;
    public float Height = 1.8f;
    public float Radius = 0.35f;
    public float BodyMass = 75f;

    float _pitch;

    public PhysicsBody? Body { get; private set; }
    /// <summary>The camera on a child object, pitched by the vertical look input.</summary>
    public Camera? Camera { get; private set; }
    /// <summary>Standing on something in the last physics step.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Degrees, positive looking down.</summary>
    public float Pitch => _pitch;
    /// <summary>The speed the walker is trying to move at this step (walk or run), metres per second.</summary>
    public float CurrentSpeed { get; private set; }

    public override void onCreate()
    {
        Body = GetComponent<PhysicsBody>();
        if (Body == null)
        {
            Body = Object.AddComponent(new PhysicsBody { Mass = BodyMass, Friction = 0f, Interpolate = true });
        }
        Body.Constraints = BodyConstraints.FreezeRotation;
        if (GetComponent<CapsuleShape>() == null)
        {
            var capsule = new CapsuleShape { Radius = Radius, Height = Height, Center = new Vector3(0f, Height * 0.5f, 0f) };
            Object.AddComponent(capsule);
        }
        Camera = GetComponentInChildren<Camera>(true);
    }

    public override void onPhysicsStep()
    {
        var body = Body;
        if (body == null || body.WasDestroyed) return;
        float dt = Time.fixedDeltaTime;
        var t = Transform;

        var move = ReadMove(out bool run);
        float speed = run ? RunSpeed : WalkSpeed;
        CurrentSpeed = move.LengthSquared() > 1e-4f ? speed : 0f;
        var fwd = t.Forward;
        fwd = new Vector3(fwd.X, 0f, fwd.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var wanted = (right * move.X + fwd * move.Y) * speed;

        IsGrounded = Physics.SphereCast(t.Position + new Vector3(0f, Radius + 0.05f, 0f), Radius * 0.9f, -Vector3.UnitY, out _, 0.2f,
            Physics.DefaultRaycastLayers & ~(1 << Object.Layer));
        var v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float maxChange = (IsGrounded ? Acceleration : Acceleration * 0.2f) * dt;
        flat = Mathx.MoveTowards(flat, wanted, maxChange);
        body.Velocity = new Vector3(flat.X, v.Y, flat.Z);
    }

    public override void onLateFrame()
    {
        var t = Transform;
        var look = LookInput + KeyLook();
        LookInput = Vector2.Zero;
        if (!float.IsFinite(look.X) || !float.IsFinite(look.Y)) look = Vector2.Zero;
        // The heading is the transform's (the game may turn the walker); it is kept upright.
        float yaw = Rotations.ToEuler(t.Rotation).Y + look.X * HorizontalSensitivity;
        var upright = Rotations.Euler(0f, yaw, 0f);
        if (look.X != 0f || Rotations.Angle(t.Rotation, upright) > 0.01f) t.Rotation = upright;
        _pitch = Math.Clamp(_pitch - look.Y * VerticalSensitivity, MinPitch, MaxPitch);
        if (Camera != null && Camera.Object != Object) Camera.Transform.LocalRotation = Rotations.Euler(_pitch, 0f, 0f);
    }

    /// <summary>Turns the walker to face <paramref name="point"/> and pitches the view so it sits in the middle of the picture.</summary>
    public void LookAt(Vector3 point)
    {
        var eye = Camera != null ? Camera.Transform.Position : Transform.Position + new Vector3(0f, Height * 0.9f, 0f);
        var d = point - eye;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        _pitch = Math.Clamp(MathF.Atan2(-d.Y, flat.Length()) * 180f / MathF.PI, MinPitch, MaxPitch);
        if (Camera != null && Camera.Object != Object) Camera.Transform.LocalRotation = Rotations.Euler(_pitch, 0f, 0f);
    }

    /// <summary>Look input from the look keys and the pad's right stick this frame, at <see cref="KeyLookRate"/>.</summary>
    Vector2 KeyLook()
    {
        if (!InputEnabled) return Vector2.Zero;
        var v = Vector2.Zero;
        if (WalkingActions.LookRight.Held) v.X += 1f;
        if (WalkingActions.LookLeft.Held) v.X -= 1f;
        if (WalkingActions.LookUp.Held) v.Y += 1f;
        if (WalkingActions.LookDown.Held) v.Y -= 1f;
        var stick = new Vector2(Input.GetAxis(GamepadAxis.RightX), Input.GetAxis(GamepadAxis.RightY));
        if (stick.LengthSquared() > 0.02f) v += stick;
        return ClampLength(v) * KeyLookRate * Time.deltaTime;
    }

    Vector2 ReadMove(out bool run)
    {
        run = RunInput;
        if (MoveInput is { } m) return ClampLength(m);
        if (!InputEnabled) return Vector2.Zero;
        var v = Vector2.Zero;
        if (WalkingActions.Forward.Held) v.Y += 1f;
        if (WalkingActions.Back.Held) v.Y -= 1f;
        if (WalkingActions.Right.Held) v.X += 1f;
        if (WalkingActions.Left.Held) v.X -= 1f;
        if (MoveJoystick != null && MoveJoystick.IsActiveAndEnabled) v += MoveJoystick.Value;
        var pad = new Vector2(Input.GetAxis(GamepadAxis.LeftX), -Input.GetAxis(GamepadAxis.LeftY));
        if (pad.LengthSquared() > 0.04f) v += pad;
        run |= WalkingActions.Run.Held;
        return ClampLength(v);
    }

    static Vector2 ClampLength(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
