using System.Numerics;
using SirenCity.Game.Pilot;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// Records a run from launch, frame by frame, and hands out a replay for each mission as it ends. A mission starts
/// in the middle of a run, in a world that traffic, the player and the dice have shaped since launch; rather than
/// try to photograph all of that, a mission's replay holds the whole run up to its end, and playback goes through
/// the frames before the call at full speed. The frames cost a byte or so each, so the run before a call is cheap.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames between two fingerprints of the game.</summary>
    public const int CheckpointEvery = 60;
    /// <summary>Game seconds between two points of the ghost's path.</summary>
    public const float TrackEvery = 0.1f;

    readonly ReplayFile _launch;
    readonly List<byte> _frames = new(64 * 1024);
    readonly ReplayFrame _before = new();
    readonly List<(int Frame, ulong Hash)> _checkpoints = new();
    readonly List<GhostSample> _track = new();
    int _frameCount;
    bool _inMission;
    int _missionStartFrame;
    double _missionStartTime;
    float _sceneSeconds;
    double _nextSample;
    int _completedBefore;
    bool _byAutopilot;

    /// <param name="launch">The launch: seed, options, script and the settings store as the run found it.</param>
    public RunRecorder(ReplayFile launch) => _launch = launch;

    /// <summary>Called with each mission's replay the frame it ends (completed or failed; an abandoned call is not kept).</summary>
    public event Action<ReplayFile>? MissionRecorded;

    /// <summary>The host's clock for the date a replay shows ("yyyy-MM-dd HH:mm"); game code keeps no wall clock.</summary>
    public Func<string> Clock = static () => "";

    /// <summary>The status figures as the host reports them, frame times left out.</summary>
    public Func<List<(string Name, string Value)>> Figures = static () => new();

    public int FrameCount => _frameCount;
    public int FrameBytes => _frames.Count;

    /// <summary>Adds the frame just stepped; watches the mission it may have started or ended.</summary>
    public void AfterFrame(World world, ReplayFrame frame)
    {
        FrameCodec.Write(_frames, _before, frame);
        _before.CopyFrom(frame);
        _frameCount++;
        if (_frameCount % CheckpointEvery == 0) _checkpoints.Add((_frameCount, Fingerprint(world)));
        WatchMission(world);
    }

    /// <summary>The whole run so far, as one replay.</summary>
    public ReplayFile WholeRun()
    {
        var f = Header();
        f.Figures = Figures();
        return f;
    }

    void WatchMission(World world)
    {
        var gm = GameManager.Instance;
        var status = world.Context.Get<GameStatus>();
        bool running = gm != null && GameManager.mission_continue;
        if (running && !_inMission)
        {
            _inMission = true;
            // The frame that accepted the call is played too: the watcher sees the call taken.
            _missionStartFrame = _frameCount - 1;
            _missionStartTime = Time.time;
            _sceneSeconds = -1;
            _nextSample = 0;
            _track.Clear();
            _completedBefore = status.MissionsCompleted;
            var pilot = world.FindObjectOfType<Autopilot>();
            _byAutopilot = world.Context.Options.Autopilot || pilot is { Engaged: true };
        }
        if (!_inMission || gm == null) return;
        float since = (float)(Time.time - _missionStartTime);
        if (_sceneSeconds < 0 && gm.mission_ambulance) _sceneSeconds = since;
        var player = status.PlayerVehicle;
        if (player != null && !player.WasDestroyed && since >= _nextSample)
        {
            var p = player.Transform.Position;
            _track.Add(new GhostSample(since, p.X, p.Y, p.Z, Yaw(player.Transform.Rotation)));
            _nextSample += TrackEvery;
            if (_nextSample < since) _nextSample = since + TrackEvery;
        }
        if (running) return;
        _inMission = false;
        bool completed = status.MissionsCompleted > _completedBefore;
        // Abandoned with Abort: no result to keep.
        if (!completed && !gm.M_failed_Panel.ActiveSelf) return;
        var f = Header();
        f.MissionStartFrame = _missionStartFrame;
        f.Emergency = Math.Clamp(gm.m_value, 0, ReplayFile.EmergencyCount - 1);
        f.Ambulance = Math.Clamp(gm.playerNo, 0, 64);
        f.Completed = completed;
        f.SecondsLeft = completed ? Math.Max(0, Timer.instance?.CountDown ?? 0) : 0;
        f.Stars = completed ? GameManager.StarsAndCoins(f.SecondsLeft).Stars : 0;
        f.ByAutopilot = _byAutopilot;
        f.SceneSeconds = _sceneSeconds;
        f.MissionSeconds = since;
        f.Track = new List<GhostSample>(_track);
        f.Figures = Figures();
        MissionRecorded?.Invoke(f);
    }

    ReplayFile Header() => new()
    {
        Seed = _launch.Seed,
        Autopilot = _launch.Autopilot,
        Attract = _launch.Attract,
        Scene = _launch.Scene,
        Script = _launch.Script,
        Prefs = _launch.Prefs,
        FrameCount = _frameCount,
        Frames = _frames.ToArray(),
        RecordedAt = Clock(),
        Checkpoints = new List<(int, ulong)>(_checkpoints),
    };

    /// <summary>Heading about the vertical axis, degrees.</summary>
    public static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
    }

    /// <summary>
    /// A fingerprint of what the player would notice first: game time, the player's place, coins and missions, the
    /// traffic. Two runs that agree on it every second agree on the game.
    /// </summary>
    public static ulong Fingerprint(World world)
    {
        var status = world.Context.Get<GameStatus>();
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (byte)(v >> (i * 8));
                h *= 1099511628211UL;
            }
        }
        Mix(BitConverter.DoubleToInt64Bits(Time.time));
        Mix(status.Coins);
        Mix(status.MissionsCompleted);
        Mix(status.MissionsFailed);
        Mix(status.TrafficVehicles);
        foreach (char c in status.Screen) Mix(c);
        var player = status.PlayerVehicle;
        if (player != null && !player.WasDestroyed)
        {
            var p = player.Transform.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
        }
        return h;
    }
}
