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
        // The log file is the folder owner's: a second copy logs to standard error only.
        if (_folderLock.Held) Log.OpenFile(App.DataFolder("logs"));
        var run = new RunContext(new LaunchOptions
        {
            Autopilot = _options.Autopilot,
            Seed = _options.Seed,
            Scene = _options.Scene,
            Attract = _options.AttractMode,
            OwnsDataFolder = _folderLock.Held,
        });
        run.Screen.Width = _options.Width;
        run.Screen.Height = _options.Height;

        // The run's store, random stream, ad network and analytics are its world's: made first, then filled.
        World = World.Create(run);
        Log.GameClock = static () => Time.time;
        Analytics.Clock = static () => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        Prefs.Open(App.DataFolder("prefs"), savesEnabled: _folderLock.Held);
        GameRandom.Reset(_options.Seed);
        AdNetwork.Settings = AdNetworkSettings.Load(Path.Combine(App.PersistentDataPath, "settings"));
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
