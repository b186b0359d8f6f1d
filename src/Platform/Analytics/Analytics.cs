using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SirenCity.Platform;

/// <summary>
/// The game's own analytics: events written as JSON lines (time, event name, parameters in their order) to
/// analytics/events.jsonl in the data folder, never sent anywhere. The file rotates at <see cref="MaxFileBytes"/>
/// and the last <see cref="KeptFiles"/> files are kept, so the log stays bounded. Nothing is written until
/// collection is on, and nothing at all when the game's settings switch analytics off.
/// </summary>
public static class Analytics
{
    public const string FileName = "events.jsonl";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    /// <summary>Files kept: the live one and the rotated ones before it.</summary>
    public const int KeptFiles = 4;

    static State S => World.Own<State>();
    static string? _folder { get => S.Folder; set => S.Folder = value; }
    static bool _warned { get => S.Warned; set => S.Warned = value; }

    /// <summary>Events are written (the start-up component turns this on).</summary>
    public static bool CollectionEnabled { get => S.CollectionEnabled; private set => S.CollectionEnabled = value; }

    /// <summary>The game's settings switch; off writes nothing whatever else says.</summary>
    public static bool AllowedBySettings { get => S.AllowedBySettings; set => S.AllowedBySettings = value; }

    /// <summary>Bytes at which the live file is rotated.</summary>
    public static long MaxFileBytes { get => S.MaxFileBytes; set => S.MaxFileBytes = value; }

    /// <summary>The wall-clock time stamp, from the host; absent, events carry the run's real seconds.</summary>
    public static Func<string>? Clock { get => S.Clock; set => S.Clock = value; }

    /// <summary>One run's analytics switches and folder.</summary>
    sealed class State
    {
        public string? Folder;
        public bool Warned;
        public bool CollectionEnabled;
        public bool AllowedBySettings = true;
        public long MaxFileBytes = DefaultMaxFileBytes;
        public Func<string>? Clock;
    }

    /// <summary>The folder the events go to (default: analytics/ in the data folder).</summary>
    public static string Folder
    {
        get => _folder ??= Path.Combine(App.PersistentDataPath, "analytics");
        set => _folder = value;
    }

    public static string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Checks that events can be written; the caller reports the outcome.</summary>
    public static DependencyStatus CheckDependencies()
    {
        if (!AllowedBySettings) return DependencyStatus.UnavailableDisabled;
        try
        {
            Directory.CreateDirectory(Folder);
            using (File.Open(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>Writes one event with its parameters in the order given.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled || !AllowedBySettings) return;
        string line = Line(name, parameters);
        try
        {
            Directory.CreateDirectory(Folder);
            string path = FilePath;
            long size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size > 0 && size + line.Length + 1 > MaxFileBytes) Rotate();
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line in the log, not one per event.
            if (!_warned) Log.Warning("Analytics: cannot write " + FilePath + ": " + e.Message);
            _warned = true;
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string Line(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock?.Invoke() ?? Time.unscaledTime.ToString("0.000", CultureInfo.InvariantCulture));
            w.WriteString("event", name ?? "");
            w.WriteStartArray("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                w.WriteStartArray();
                w.WriteStringValue(parameters[i].Name ?? "");
                w.WriteStringValue(parameters[i].Value ?? "");
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>events.jsonl becomes events.1.jsonl, and so on; the oldest beyond the kept files goes.</summary>
    static void Rotate()
    {
        string Rotated(int n) => Path.Combine(Folder, "events." + n + ".jsonl");
        string oldest = Rotated(KeptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = KeptFiles - 2; n >= 1; n--)
            if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1));
        File.Move(FilePath, Rotated(1));
    }
}
