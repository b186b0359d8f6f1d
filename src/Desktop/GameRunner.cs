using System.Diagnostics;
using System.Globalization;
using SirenCity.Game;
using SirenCity.Game.Replay;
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
    readonly StatusReport _status = new();
    readonly Autosave _autosave = new();
    readonly ReplayFrame _frame = new();
    DataFolderLock? _folderLock;
    StopSignals? _signals;
    RunRecorder? _recorder;
    ReplayInput? _playback;

    public GameRunner(CommandLine options) => _options = options;

    /// <summary>Whether the window has the focus (the host says; a replay keeps it).</summary>
    public bool Focused = true;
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
        // The log file is the folder owner's: a second copy logs to standard error only.
        if (_folderLock.Held) Log.OpenFile(App.DataFolder("logs"));
        Prefs.Open(App.DataFolder("prefs"), savesEnabled: _folderLock.Held);
        var launch = new ReplayFile
        {
            Seed = _options.Seed,
            Autopilot = _options.Autopilot,
            Attract = _options.AttractMode,
            Scene = _options.Scene,
            Script = _options.Script != null ? File.ReadAllLines(_options.Script).ToList() : new List<string>(),
            Prefs = Prefs.Snapshot(),
        };
        _recorder = NewRecorder(launch);
        var store = new ReplayStore(Path.Combine(App.PersistentDataPath, "replays"), writes: _folderLock.Held);
        BuildWorld(launch, store, ownsDataFolder: _folderLock.Held);
        HookStore(store);
    }

    /// <summary>
    /// Starts a replay in place of a live run: the seed, launch and settings store it was recorded with, in memory
    /// only; the data folder is read for the game's settings and written to not at all.
    /// </summary>
    public void StartPlayback(ReplayFile replay)
    {
        _signals ??= StopSignals.Install();
        if (_options.DataDir != null && _folderLock == null) App.SetDataPath(_options.DataDir);
        try { ScriptInput.Parse(replay.Script); }
        catch (FormatException) { throw new ReplayFormatException("it is damaged (its script cannot be read)"); }
        // The player's progress is on disk before the store is swapped for the replay's.
        Prefs.Save();
        if (!Prefs.OpenSnapshot(replay.Prefs))
        {
            // Nothing of the run is touched by a replay that cannot start: the player's store comes back.
            Prefs.Open(Path.Combine(App.PersistentDataPath, "prefs"), savesEnabled: _folderLock?.Held ?? false);
            throw new ReplayFormatException("it is damaged (its settings store cannot be read)");
        }
        _recorder = null;
        BuildWorld(replay, new ReplayStore(Path.Combine(App.PersistentDataPath, "replays"), writes: false), ownsDataFolder: false);
        World.Context.Get<ReplayLibrary>().Playing = true;
        _playback = new ReplayInput(replay);
        Input.ClearBackends();
        if (Script != null) Input.AddBackend(Script);
        Input.AddBackend(_playback);
    }

    /// <summary>
    /// After a replay was watched: a fresh run from the title with the player's own store read back from disk (saved
    /// before the replay began), recorded anew.
    /// </summary>
    public void RestartLive()
    {
        _playback = null;
        Script = null;
        bool owns = _folderLock?.Held ?? false;
        Prefs.Open(App.DataFolder("prefs"), savesEnabled: owns);
        var launch = new ReplayFile
        {
            Seed = _options.Seed,
            Autopilot = _options.Autopilot,
            Attract = _options.AttractMode,
            Scene = _options.Scene,
            Prefs = Prefs.Snapshot(),
        };
        _recorder = NewRecorder(launch);
        var store = new ReplayStore(Path.Combine(App.PersistentDataPath, "replays"), writes: owns);
        BuildWorld(launch, store, ownsDataFolder: owns);
        HookStore(store);
    }

    RunRecorder NewRecorder(ReplayFile launch) => new(launch)
    {
        Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        Figures = () => ReplayFigures(),
    };

    void HookStore(ReplayStore store)
    {
        _recorder!.MissionRecorded += replay =>
        {
            var library = World.Context.Get<ReplayLibrary>();
            library.LastMission = store.Save(replay) ?? library.LastMission;
        };
    }

    void BuildWorld(ReplayFile launch, ReplayStore store, bool ownsDataFolder)
    {
        // What outlives a world in this process is put back as a fresh run finds it.
        AdNetwork.Reset();
        AdManager.ResetCounters();
        GameManager.Instance = null;
        GameSettings.Reset();
        Focused = true;
        _status.Reset();
        GameRandom.Reset(launch.Seed);
        var run = new RunContext(new LaunchOptions
        {
            Autopilot = launch.Autopilot,
            Seed = launch.Seed,
            Scene = launch.Scene,
            Attract = launch.Attract,
            OwnsDataFolder = ownsDataFolder,
        });
        run.Get<ReplayLibrary>().Store = store;
        run.Screen.Width = _options.Width;
        run.Screen.Height = _options.Height;
        AdNetwork.Settings = AdNetworkSettings.Load(Path.Combine(App.PersistentDataPath, "settings"));
        Analytics.Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        // Statics outlive scene loads within a run, not runs: a run starts with no mission under way.
        GameManager.mission_continue = false;

        World = World.Create(run);
        GameScenes.RegisterAll();
        DesktopScenes.RegisterAll();
        string scene = launch.Scene ?? (SceneManager.IsRegistered(GameScenes.PlayScene) ? GameScenes.PlayScene : "empty");
        SceneManager.LoadSceneNow(World, scene);

        if (launch.Script.Count > 0)
        {
            // A replay's script presses the same buttons again; its expectations were the recording run's to check.
            Script = new ScriptInput(ScriptInput.Parse(launch.Script), _recorder != null ? Expect : null);
            Input.AddBackend(Script);
        }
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
            if (f.Focused != Focused)
            {
                Focused = f.Focused;
                World.NotifyAppFocus(Focused);
            }
            dt = f.Dt;
        }
        World.Step(dt);
        _status.AfterFrame(World, _frameClock.Elapsed.TotalMilliseconds);
        if (_recorder != null)
        {
            _frame.Dt = (float)Math.Max(0.0, dt);
            Input.CopyCurrent(_frame.Input);
            _frame.ScreenWidth = screen.Width;
            _frame.ScreenHeight = screen.Height;
            _frame.Focused = Focused;
            _recorder.AfterFrame(World, _frame);
        }
        // Progress reaches the disk soon after it changes, not only at exit: a crash or a killed process keeps it.
        _autosave.Update(Time.unscaledTime);
        if (App.QuitRequested) return false;
        if (_signals is { Requested: true })
        {
            Log.Info($"{_signals.Signal}: saving and closing");
            return false;
        }
        if (_options.Frames is { } n && Time.frameCount >= n) return false;
        return true;
    }

    /// <summary>Saves, writes the status file and closes the log. Returns the process exit code.</summary>
    public int Finish()
    {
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
