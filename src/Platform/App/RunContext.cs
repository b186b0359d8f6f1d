namespace SirenCity.Platform;

/// <summary>
/// What one run knows: the launch options, the screen, and the records the game keeps for the run (its status
/// figures, the loaded scene's layout). The host fills it and hands it to <see cref="World.Create"/>; the world
/// carries it (<see cref="World.Context"/>) across scene loads, so nothing of a run lives in statics.
/// </summary>
public sealed class RunContext
{
    readonly Dictionary<Type, object> _records = new();

    public RunContext() : this(new LaunchOptions()) { }

    public RunContext(LaunchOptions options) => Options = options;

    public LaunchOptions Options { get; }

    public Screen Screen { get; } = new();

    /// <summary>A data folder of this run's own (tests give each run one); null: the process's (<see cref="App.PersistentDataPath"/>).</summary>
    public string? DataPath { get; set; }

    /// <summary>The run's settings store (what <see cref="Prefs"/> reads while the run's world is current).</summary>
    internal PrefsStore PrefsStore { get; } = new();

    /// <summary>The run's one record of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_records.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        _records.Add(typeof(T), made);
        return made;
    }
}
