using System.Diagnostics;
using System.Globalization;
using SirenCity.Game;
using SirenCity.Game.Replay;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Everything a run needs, windowed or headless: data folder, saves, log, seed, the world and its first scene,
/// the script, and the status figures. The window host and the headless host both drive it frame by frame.
/// </summary>
public sealed class GameRunner
{
    readonly CommandLine _options;
    readonly Stopwatch _frameClock = new();
    StatusReport _status = new();
    readonly Autosave _autosave = new();
    readonly ReplayFrame _frame = new();
    DataFolderLock? _folderLock;
    double _nextLockCheck;
    (int Coins, int Unlock, int Videos, int Sound) _reported;
    const double LockCheckSeconds = 2.0;
    StopSignals? _signals;
    RunRecorder? _recorder;
    ReplayInput? _playback;
    // The live run a watched replay stands in for, and its own script and figures.
    (World World, ScriptInput? Script, StatusReport Status)? _live;

    public GameRunner(CommandLine options) => _options = options;

    /// <summary>Whether the window has the focus (the host says; a replay keeps the focus it was recorded with).</summary>
    public bool Focused = true;
    bool _playbackFocused = true;
    /// <summary>The run being recorded; null while a replay plays.</summary>
    public RunRecorder? Recorder => _recorder;
    /// <summary>The replay being played; null in a live run.</summary>
    public ReplayInput? Playback => _playback;

    public World World { get; private set; } = null!;
    public ScriptInput? Script { get; private set; }
    public StatusReport Status => _status;
    public Autosave Autosave => _autosave;

    /// <summary>Sets up saves, log, seed and the world with its run context, and loads the first scene.</summary>
    public void Start()
    {
        _signals = StopSignals.Install();
        if (_options.DataDir != null) App.SetDataPath(_options.DataDir);
        _folderLock = DataFolderLock.Take(App.PersistentDataPath);
        bool owns = !_folderLock.OtherCopy;
        // The log file is the folder owner's: a second copy logs to standard error only.
        if (owns) Log.OpenFile(App.DataFolder("logs"));
        var run = new RunContext(new LaunchOptions
        {
            Autopilot = _options.Autopilot,
            Seed = _options.Seed,
            Scene = _options.Scene,
            Attract = _options.AttractMode,
            OwnsDataFolder = owns,
        });
        _folderLock.LostToOtherCopy = () =>
        {
            Prefs.TurnSavesOff();
            run.Options.OwnsDataFolder = false;
            Analytics.AllowedBySettings = false;
        };
        run.Screen.Width = _options.Width;
        run.Screen.Height = _options.Height;

        // The run's store, random stream, ad network and analytics are its world's: made first, then filled.
        World = World.Create(run);
        // Every save asks the lock first: a copy that could not take it saves only once it has it.
        var folderLock = _folderLock;
        Prefs.WriteCheck = () => folderLock.Check();
        Prefs.Open(owns ? App.DataFolder("prefs") : Path.Combine(App.PersistentDataPath, "prefs"), savesEnabled: owns);
        _reported = Progress();
        var launch = new ReplayFile
        {
            Seed = _options.Seed,
            Autopilot = _options.Autopilot,
            Attract = _options.AttractMode,
            Scene = _options.Scene,
            Script = _options.Script != null ? File.ReadAllLines(_options.Script).ToList() : new List<string>(),
            Prefs = Prefs.Snapshot(),
        };
        var store = new ReplayStore(Path.Combine(App.PersistentDataPath, "replays"), writes: owns);
        Fill(launch, store);
        _recorder = new RunRecorder(launch)
        {
            Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            Figures = () => ReplayFigures(),
        };
        var library = World.Context.Get<ReplayLibrary>();
        _recorder.MissionRecorded += replay => library.LastMission = store.Save(replay) ?? library.LastMission;
        if (_options.Script != null)
        {
            Script = new ScriptInput(ScriptInput.Parse(launch.Script), Expect);
            Input.AddBackend(Script);
        }
    }

    /// <summary>
    /// Plays a replay in a world of its own: the seed, launch and settings store it was recorded with, the store in
    /// memory only; the data folder is read for the game's settings and written to not at all. A live run waits
    /// meanwhile, untouched, and goes on after <see cref="EndPlayback"/>. Throws <see cref="ReplayFormatException"/>
    /// (with the live run still current) if the replay cannot start.
    /// </summary>
    /// <param name="name">The replay's file name, when it is known (a record's ghost does not race its own replay).</param>
    public void StartPlayback(ReplayFile replay, string? name = null)
    {
        _signals ??= StopSignals.Install();
        if (_options.DataDir != null && _folderLock == null) App.SetDataPath(_options.DataDir);
        List<ScriptInput.Command> commands;
        try { commands = ScriptInput.Parse(replay.Script); }
        catch (FormatException) { throw new ReplayFormatException("it is damaged (its script cannot be read)"); }
        if (_playback != null) EndPlayback();
        (World World, ScriptInput? Script, StatusReport Status)? live = World != null ? (World, Script, _status) : null;
        var run = new RunContext(new LaunchOptions
        {
            Autopilot = replay.Autopilot,
            Seed = replay.Seed,
            Scene = replay.Scene,
            Attract = replay.Attract,
            OwnsDataFolder = false,
        });
        run.Screen.Width = _options.Width;
        run.Screen.Height = _options.Height;
        run.Get<ReplayLibrary>().Playing = true;
        run.Get<ReplayLibrary>().Watching = name;
        var world = World.Create(run);
        if (!Prefs.OpenSnapshot(replay.Prefs))
        {
            world.Close();
            live?.World.Enter();
            throw new ReplayFormatException("it is damaged (its settings store cannot be read)");
        }
        _live = live;
        World = world;
        _status = new StatusReport();
        Fill(replay, new ReplayStore(Path.Combine(App.PersistentDataPath, "replays"), writes: false));
        Script = commands.Count > 0 ? new ScriptInput(commands) : null;
        // A replay's script presses the same buttons again; the recorded input holds what it held.
        if (Script != null) Input.AddBackend(Script);
        _playback = new ReplayInput(replay);
        Input.AddBackend(_playback);
    }

    /// <summary>Ends a replay being watched; the live run it stood in for, if any, is current again as it was left.</summary>
    public void EndPlayback()
    {
        if (_playback == null) return;
        _playback = null;
        World.Close();
        if (_live is not { } live) return;
        _live = null;
        World = live.World;
        Script = live.Script;
        _status = live.Status;
        // The scope is left open: the live world stays current from here on.
        World.Enter();
    }

    /// <summary>Fills the current world for a run from <paramref name="launch"/> and loads its first scene.</summary>
    void Fill(ReplayFile launch, ReplayStore store)
    {
        World.Context.Get<ReplayLibrary>().Store = store;
        Log.GameClock = static () => Time.time;
        Analytics.Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        GameRandom.Reset(launch.Seed);
        // A copy that does not own the data folder (a second copy, a replay) writes no settings file there.
        AdNetwork.Settings = AdNetworkSettings.Load(Path.Combine(App.PersistentDataPath, "settings"), writable: World.Context.Options.OwnsDataFolder);
        GameScenes.RegisterAll();
        DesktopScenes.RegisterAll();
        string scene = launch.Scene ?? (SceneManager.IsRegistered(GameScenes.PlayScene) ? GameScenes.PlayScene : "empty");
        SceneManager.LoadSceneNow(World, scene);
    }

    /// <summary>The status figures a replay must reach again: all but the frame times and the script's own checks.</summary>
    public List<(string Name, string Value)> ReplayFigures()
    {
        var list = new List<(string, string)>();
        foreach (var (name, value) in _status.Figures(World, Script))
        {
            if (name is "frameMsP50" or "frameMsP99" or "scriptFailures" or "expectationsPassed") continue;
            list.Add((name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
        }
        return list;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds; returns false when the run should end.</summary>
    public bool Frame(double dt)
    {
        _frameClock.Restart();
        var screen = World.Context.Screen;
        if (_playback != null)
        {
            if (_playback.Finished) return false;
            _playback.Next();
            var f = _playback.Frame;
            screen.Width = f.ScreenWidth;
            screen.Height = f.ScreenHeight;
            if (f.Focused != _playbackFocused)
            {
                _playbackFocused = f.Focused;
                World.NotifyAppFocus(f.Focused);
            }
            dt = f.Dt;
        }
        World.Step(dt);
        _status.AfterFrame(World, _frameClock.Elapsed.TotalMilliseconds);
        if (_recorder != null && _playback == null)
        {
            _frame.Dt = (float)Math.Max(0.0, dt);
            Input.CopyCurrent(_frame.Input);
            _frame.ScreenWidth = screen.Width;
            _frame.ScreenHeight = screen.Height;
            _frame.Focused = Focused;
            _recorder.AfterFrame(World, _frame);
        }
        // Progress reaches the disk in the frame it changes, not only at exit: a crash or a killed process keeps it.
        _autosave.Update(Time.unscaledTime);
        ReportProgress();
        // The lock stays this copy's even if the folder is deleted under it (a save would bring the folder back).
        if (Time.unscaledTime >= _nextLockCheck)
        {
            _nextLockCheck = Time.unscaledTime + LockCheckSeconds;
            if (_folderLock is { OtherCopy: false }) _folderLock.Check();
        }
        if (App.QuitRequested) return false;
        if (_signals is { Requested: true })
        {
            Log.Info($"{_signals.Signal}: saving and closing");
            return false;
        }
        if (_options.Frames is { } n && Time.frameCount >= n) return false;
        return true;
    }

    // One line at the end of each frame that changed what a player keeps (coins, unlocked level, videos watched,
    // sound), after that frame's save: a crash test outside knows what the disk must hold if it kills the game now.
    void ReportProgress()
    {
        // A replay being watched, or a demo, keeps nothing.
        if (_playback != null || Prefs.InSandbox) return;
        var now = Progress();
        if (now == _reported) return;
        _reported = now;
        Log.Info($"progress: coins {now.Coins}, unlock {now.Unlock}, videos {now.Videos}, sound {now.Sound}");
    }

    static (int Coins, int Unlock, int Videos, int Sound) Progress() =>
        (Prefs.GetInt("DriftCount", 100), Prefs.GetInt("Unlock", 0), Prefs.GetInt("TotalWatchedVideos", 0), Prefs.GetInt("Sound", 1));

    /// <summary>Saves, writes the status file and closes the log. Returns the process exit code.</summary>
    public int Finish()
    {
        // Back to the live run, if a replay stood in for one, so its progress and figures are the ones kept.
        if (_live != null) EndPlayback();
        Prefs.Save();
        if (_options.Record != null && _recorder != null)
        {
            try { AtomicFile.Write(Path.GetFullPath(_options.Record), _recorder.WholeRun().ToBytes()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not write the recording {_options.Record}: {e.Message}"); }
        }
        if (_options.Status != null)
        {
            try { _status.Write(_options.Status, World, Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not write the status file {_options.Status}: {e.Message}"); }
        }
        int failures = Script?.Failures.Count ?? 0;
        if (failures > 0) Log.Error($"script: {failures} command(s) failed");
        _folderLock?.Dispose();
        _signals?.Dispose();
        Log.CloseFile();
        return failures > 0 ? 3 : 0;
    }

    /// <summary>Checks 'FIELD OP VALUE' against the status figures.</summary>
    (bool, string) Expect(string expression)
    {
        var parts = expression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return (false, "the expression is not 'FIELD OP VALUE'");
        var figures = _status.Figures(World, Script);
        if (!figures.TryGetValue(parts[0], out var actual)) return (false, $"there is no figure '{parts[0]}'");
        string a = Convert.ToString(actual, CultureInfo.InvariantCulture) ?? "";
        string op = parts[1], b = parts[2];
        bool ok;
        if (double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            double.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            ok = op switch { "==" => x == y, "!=" => x != y, ">" => x > y, ">=" => x >= y, "<" => x < y, "<=" => x <= y, _ => false };
        }
        else { ok = op switch { "==" => a == b, "!=" => a != b, _ => false }; }
        return (ok, $"{parts[0]} is {a}");
    }
}
