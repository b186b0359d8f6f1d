using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Watching a replay in the window: the run before the call goes by at full speed, then the mission plays with
/// pause, four speeds, the chase camera (the game's own, as recorded), a free orbit camera and the view on foot,
/// and a progress bar to seek (a seek back plays again from the start at full speed). The watcher's keys and
/// mouse steer only this; the replayed game gets the input it was recorded with.
/// </summary>
internal sealed class ReplayViewer
{
    /// <summary>Wall seconds a frame may spend going through frames at full speed.</summary>
    const double FastBudget = 0.03;
    const int MaxStepsPerFrame = 16;

    readonly GameRunner _runner;
    readonly ReplayFile _replay;
    readonly RaylibRenderer _renderer;
    readonly RaylibInput _input;
    readonly InputState _now = new();
    readonly InputState _before = new();
    readonly double[] _elapsed;
    ReplayControls? _controls;
    bool _paused;
    int _speed = 1;
    ReplayCamera _camera = ReplayCamera.Chase;
    double _owed;
    int _target;
    int _seekFrom;
    string? _name;
    // The orbit turns about the van: 0 is straight behind it, whichever way it faces.
    float _orbitYaw = 25f, _orbitPitch = 24f, _orbitDistance = 16f;
    float _lastDt = 1f / 60f;

    ReplayViewer(GameRunner runner, ReplayFile replay, RaylibRenderer renderer, RaylibInput input)
    {
        _runner = runner;
        _replay = replay;
        _renderer = renderer;
        _input = input;
        try { _elapsed = Elapsed(replay); }
        catch (FormatException e) { throw new ReplayFormatException($"it is damaged ({e.Message})"); }
    }

    /// <summary>Starts watching; throws <see cref="ReplayFormatException"/> with one line if the replay cannot be played.</summary>
    /// <param name="goTo">The frame to reach at full speed before playing (none: the call's); a picture of frame N goes straight there.</param>
    public static ReplayViewer Start(GameRunner runner, ReplayFile replay, string? name, RaylibRenderer renderer, RaylibInput input, string camera = "chase", int? goTo = null)
    {
        var viewer = new ReplayViewer(runner, replay, renderer, input)
        {
            _name = name,
            _camera = camera switch { "orbit" => ReplayCamera.Orbit, "foot" => ReplayCamera.OnFoot, _ => ReplayCamera.Chase },
        };
        viewer.Restart();
        viewer._target = Math.Clamp(goTo ?? replay.MissionStartFrame, replay.MissionStartFrame, replay.FrameCount);
        return viewer;
    }

    int Played => _runner.Playback!.Played;
    int First => _replay.MissionStartFrame;

    /// <summary>One window frame of <paramref name="realDt"/> seconds; false once the watcher leaves.</summary>
    public bool Frame(double realDt)
    {
        _before.CopyFrom(_now);
        _now.Clear();
        _now.MousePosition = _before.MousePosition;
        _input.Sample(_now);
        if (!Controls()) return false;

        var world = _runner.World;
        if (Played < _target)
        {
            // Through the frames at full speed, drawing only the last of each window frame.
            world.Renderer = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Played < _target - 1 && clock.Elapsed.TotalSeconds < FastBudget) _runner.Frame(0);
            world.Renderer = _renderer;
            if (!_runner.Frame(0) && !_runner.Playback!.Finished) return false;
            _owed = 0;
        }
        else if (!_paused && !_runner.Playback!.Finished)
        {
            _owed += realDt * ReplayControls.Speeds[_speed];
            int steps = Math.Min(MaxStepsPerFrame, (int)(_owed / Math.Max(1e-4f, _lastDt)));
            if (steps == 0)
            {
                world.Redraw();
            }
            else
            {
                for (int i = 0; i < steps && !_runner.Playback.Finished; i++)
                {
                    world.Renderer = i == steps - 1 ? _renderer : null;
                    // The run's own limits (--frames, a quit, a signal) end the watching too.
                    if (!_runner.Frame(0) && !_runner.Playback.Finished)
                    {
                        world.Renderer = _renderer;
                        return false;
                    }
                    _lastDt = _runner.Playback.Frame.Dt;
                    _owed -= _lastDt;
                }
                world.Renderer = _renderer;
                // A window far slower than the replay does not pile up a debt it can never pay.
                _owed = Math.Clamp(_owed, 0, _lastDt * MaxStepsPerFrame);
            }
        }
        else
        {
            world.Redraw();
        }
        Show();
        return true;
    }

    /// <summary>The watcher's keys and clicks; false: leave.</summary>
    bool Controls()
    {
        if (Down(Key.Escape)) return false;
        if (Down(Key.Space) || Down(Key.P)) _paused = !_paused;
        for (int i = 0; i < ReplayControls.Speeds.Length; i++) if (Down(Key.D1 + i)) _speed = i;
        if (Down(Key.C)) _camera = (ReplayCamera)(((int)_camera + 1) % 3);
        if (Down(Key.Left)) SeekTo(TimeAt(Played) - 5.0);
        if (Down(Key.Right)) SeekTo(TimeAt(Played) + 5.0);

        var pointer = _now.MousePosition;
        bool click = _now.MouseButtons[0] && !_before.MouseButtons[0];
        bool held = _now.MouseButtons[0] && _before.MouseButtons[0];
        float along = 0f;
        string? hit = _controls?.HitTest(pointer, out along);
        if (click && hit != null)
        {
            switch (hit)
            {
                case "Pause": _paused = !_paused; break;
                case "Exit": return false;
                case "Seek": SeekTo(along * (TimeAt(_replay.FrameCount) - TimeAt(First)) + TimeAt(First)); break;
                default:
                    if (hit.StartsWith("Speed", StringComparison.Ordinal)) _speed = hit[^1] - '0';
                    else if (hit.StartsWith("Camera", StringComparison.Ordinal)) _camera = (ReplayCamera)(hit[^1] - '0');
                    break;
            }
        }
        else if (held && _camera == ReplayCamera.Orbit && !(_controls?.Over(pointer) ?? false))
        {
            var d = _now.MousePosition - _before.MousePosition;
            _orbitYaw += d.X * 0.3f;
            _orbitPitch = Math.Clamp(_orbitPitch + d.Y * 0.2f, 5f, 80f);
        }
        if (_now.MouseWheel != 0) _orbitDistance = Math.Clamp(_orbitDistance - _now.MouseWheel * 1.5f, 5f, 60f);
        return true;
    }

    bool Down(Key k) => _now.Keys[(int)k] && !_before.Keys[(int)k];

    void SeekTo(double seconds)
    {
        int frame = FrameAt(seconds);
        // Backwards there is no way but from the start: the game is played again at full speed.
        if (frame < Played) Restart();
        _seekFrom = Played;
        _target = Math.Max(frame, First);
    }

    void Restart()
    {
        _runner.StartPlayback(_replay, _name);
        _runner.World.Renderer = _renderer;
        _renderer.ViewOverride = View;
        _controls = _runner.World.FindObjectOfType<ReplayControls>(includeInactive: true);
        _controls?.Object.SetActive(true);
    }

    void Show()
    {
        if (_controls == null) return;
        double start = TimeAt(First), end = TimeAt(_replay.FrameCount), now = TimeAt(Played);
        string? banner = null;
        if (Played < _target)
        {
            int share = (int)(100.0 * (Played - _seekFrom) / Math.Max(1, _target - _seekFrom));
            banner = Played < First ? $"Going to the call… {share}%" : $"Seeking… {share}%";
        }
        else if (_runner.Playback!.Finished)
        {
            banner = "End of the replay: Esc to leave, ← to go back";
        }
        else if (_paused)
        {
            banner = "Paused";
        }
        float progress = end > start ? (float)Math.Clamp((now - start) / (end - start), 0, 1) : 1f;
        _controls.TitleText.text = Title();
        _controls.Show(_paused, _speed, _camera, Math.Max(0, now - start), end - start, progress, banner);
    }

    string Title()
    {
        if (_replay.Emergency < 0) return "The whole run, from launch";
        var who = _replay.ByAutopilot ? " · autopilot" : "";
        var result = _replay.Completed ? $"{_replay.SecondsLeft} s left" : "failed";
        return $"{_replay.Emergency + 1}  {SirenCity.Game.Scene.Missions.EmergencyCatalog.Emergencies[_replay.Emergency].Title} · {result}{who}";
    }

    /// <summary>The watcher's view: null for the chase camera (the game's, as recorded).</summary>
    (Matrix4x4 View, Vector3 Eye, Vector3 Forward)? View()
    {
        if (_camera == ReplayCamera.Chase) return null;
        var status = _runner.World.Context.Get<GameStatus>();
        var van = status.PlayerVehicle;
        if (van == null || van.WasDestroyed) return null;
        var target = van.Transform.Position + new Vector3(0, 1.2f, 0);
        Vector3 eye;
        if (_camera == ReplayCamera.Orbit)
        {
            float yaw = (RunRecorder.Yaw(van.Transform.Rotation) + 180f + _orbitYaw) * MathF.PI / 180f, pitch = _orbitPitch * MathF.PI / 180f;
            eye = target + _orbitDistance * new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        }
        else
        {
            var walker = GameManager.Instance?.fps_Object;
            if (walker != null && walker.ActiveInHierarchy)
            {
                // Out of the van: through the driver's eyes.
                eye = walker.Transform.Position + new Vector3(0, 1.6f, 0);
                target = eye + walker.Transform.Forward;
            }
            else
            {
                // In the van: someone on the pavement watching it go by, eyes at a person's height.
                var side = van.Transform.Right;
                var ahead = van.Transform.Forward;
                ahead.Y = 0;
                eye = van.Transform.Position + side * 5.5f + Vector3.Normalize(ahead + new Vector3(1e-4f, 0, 0)) * 7f;
                eye.Y = van.Transform.Position.Y + 1.65f;
            }
        }
        var forward = Vector3.Normalize(target - eye);
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        return (view, eye, forward);
    }

    double TimeAt(int frame) => _elapsed[Math.Clamp(frame, 0, _elapsed.Length - 1)];

    int FrameAt(double seconds)
    {
        int i = Array.BinarySearch(_elapsed, seconds);
        if (i < 0) i = ~i;
        return Math.Clamp(i, 0, _replay.FrameCount);
    }

    /// <summary>Real seconds from launch at the start of each frame (and one past the last).</summary>
    static double[] Elapsed(ReplayFile replay)
    {
        var times = new double[replay.FrameCount + 1];
        var frame = new ReplayFrame();
        int at = 0;
        for (int i = 0; i < replay.FrameCount; i++)
        {
            FrameCodec.Read(replay.Frames, ref at, frame);
            times[i + 1] = times[i] + frame.Dt;
        }
        return times;
    }
}
