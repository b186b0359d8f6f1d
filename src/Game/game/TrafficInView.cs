using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Counts, on the play camera, the moving traffic cars the driver can see: within 100 m, inside the camera's view
/// and not hidden behind the player's own vehicle; and, while a mission runs, the seconds the ambulance is held up
/// behind a car. Figures go to the run's <see cref="DriveStatus"/>; nothing here changes the game.
/// </summary>
public sealed class TrafficInView : Component
{
    /// <summary>Metres within which a car counts as seen.</summary>
    public const float SightRange = 100f;
    /// <summary>A car moving slower than this (metres a second) is standing, not traffic going by.</summary>
    public const float MovingSpeed = 1f;
    /// <summary>The ambulance is held up while slower than this (metres a second) with a car close ahead.</summary>
    public const float HeldUpSpeed = 2f;
    /// <summary>How close ahead (metres) and how far to either side of the ambulance's line a car holds it up.</summary>
    public const float HeldUpAhead = 15f;
    public const float HeldUpAcross = 3f;

    Camera? _camera;
    DriveStatus? _status;
    readonly Plane[] _planes = new Plane[6];
    Vector3[] _last = Array.Empty<Vector3>();
    bool[] _hadLast = Array.Empty<bool>();
    Vector3 _lastPlayer;
    SceneObject? _lastPlayerObj;

    public override void onCreate() => _camera = GetComponent<Camera>();

    public override void onLateFrame()
    {
        var world = Object.World;
        var traffic = TrafficLaneManager.Instance;
        if (world == null || _camera == null || traffic == null) return;
        var game = world.Context.Get<GameStatus>();
        _status ??= world.Context.Get<DriveStatus>();
        var player = game.PlayerVehicle;
        float dt = Time.deltaTime;
        if (game.Screen != "play" || player == null || player.WasDestroyed || dt <= 0f)
        {
            _lastPlayerObj = null;
            Array.Clear(_hadLast);
            return;
        }
        var cars = traffic.CarObjects;
        if (_last.Length < cars.Count)
        {
            _last = new Vector3[cars.Count];
            _hadLast = new bool[cars.Count];
        }
        Vector3 p = player.Transform.Position;
        Vector3 forward = player.Transform.Forward;
        float playerSpeed = _lastPlayerObj == player ? Flat(p - _lastPlayer).Length() / dt : 0f;
        _lastPlayerObj = player;
        _lastPlayer = p;

        Frustum.Fill(_camera.WorldToCamera * _camera.Projection, _planes);
        Vector3 eye = _camera.Transform.Position;
        int inView = 0;
        bool heldUp = false;
        for (int i = 0; i < cars.Count; i++)
        {
            var obj = cars[i].VehicleObj;
            if (obj == null || obj.WasDestroyed)
            {
                _hadLast[i] = false;
                continue;
            }
            Vector3 c = obj.Transform.Position;
            bool moving = _hadLast[i] && Flat(c - _last[i]).Length() / dt > MovingSpeed
                && Vector3.DistanceSquared(c, _last[i]) < 25f * 25f;
            _last[i] = c;
            _hadLast[i] = true;
            Vector3 d = c - p;
            if (d.LengthSquared() > SightRange * SightRange) continue;
            if (!heldUp)
            {
                float ahead = Vector3.Dot(Flat(d), Flat(forward));
                float across = MathF.Abs(d.X * forward.Z - d.Z * forward.X);
                heldUp = ahead > 0f && ahead < HeldUpAhead && across < HeldUpAcross;
            }
            if (moving && InView(c, obj.Transform.Forward, eye)) inView++;
        }
        if (_camera.Object.ActiveInHierarchy)
        {
            _status.PlayFrames++;
            _status.TrafficInViewSum += inView;
            if (inView > 0) _status.FramesWithTrafficInView++;
        }
        if (GameManager.mission_continue)
        {
            _status.MissionSeconds += dt;
            if (heldUp && playerSpeed < HeldUpSpeed) _status.HeldUpSeconds += dt;
        }
    }

    /// <summary>Inside the camera's view, and at least one of three sight lines to the car's body misses the player's vehicle.</summary>
    bool InView(Vector3 c, Vector3 carForward, Vector3 eye)
    {
        var min = c + new Vector3(-1f, 0.2f, -1f);
        var max = c + new Vector3(1f, 1.8f, 1f);
        if (!Frustum.Intersects(_planes, min, max)) return false;
        var along = Flat(carForward);
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) * 1.8f : Vector3.Zero;
        int mask = Layers.MaskOf(Layers.Player);
        return Clear(eye, c + new Vector3(0f, 1f, 0f), mask)
            || Clear(eye, c + along + new Vector3(0f, 1.3f, 0f), mask)
            || Clear(eye, c - along + new Vector3(0f, 1.3f, 0f), mask);
    }

    static bool Clear(Vector3 from, Vector3 to, int mask)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.01f) return true;
        return !Physics.Raycast(from, d / length, out _, length, mask);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
