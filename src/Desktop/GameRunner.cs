using System.Diagnostics;
using System.Globalization;
using SirenCity.Game;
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
    readonly StatusReport _status = new();
    readonly Autosave _autosave = new();
    DataFolderLock? _folderLock;
    double _nextLockCheck;
    (int Coins, int Unlock, int Videos, int Sound) _reported;
    const double LockCheckSeconds = 2.0;
    StopSignals? _signals;

    public GameRunner(CommandLine options) => _options = options;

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
        Log.GameClock = static () => Time.time;
        Analytics.Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        // Every save asks the lock first: a copy that could not take it saves only once it has it.
        var folderLock = _folderLock;
        Prefs.WriteCheck = () => folderLock.Check();
        Prefs.Open(owns ? App.DataFolder("prefs") : Path.Combine(App.PersistentDataPath, "prefs"), savesEnabled: owns);
        _reported = Progress();
        GameRandom.Reset(_options.Seed);
        AdNetwork.Settings = AdNetworkSettings.Load(Path.Combine(App.PersistentDataPath, "settings"), writable: owns);
        GameScenes.RegisterAll();
        DesktopScenes.RegisterAll();
        string scene = _options.Scene ?? (SceneManager.IsRegistered(GameScenes.PlayScene) ? GameScenes.PlayScene : "empty");
        SceneManager.LoadSceneNow(World, scene);

        if (_options.Script != null)
        {
            Script = ScriptInput.Load(_options.Script, Expect);
            Input.AddBackend(Script);
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds; returns false when the run should end.</summary>
    public bool Frame(double dt)
    {
        _frameClock.Restart();
        World.Step(dt);
        _status.AfterFrame(World, _frameClock.Elapsed.TotalMilliseconds);
        // Progress reaches the disk in the frame it changes, not only at exit: a crash or a killed process keeps it.
        _autosave.Update(Time.unscaledTime);
        ReportProgress();
        // The lock stays this copy's even if the folder is deleted under it (a save would bring the folder back).
        if (Time.unscaledTime >= _nextLockCheck)
        {
            _nextLockCheck = Time.unscaledTime + LockCheckSeconds;
            if (!_folderLock!.OtherCopy) _folderLock.Check();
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
        if (Prefs.InSandbox) return;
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
        Prefs.Save();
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
