using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// The replays folder: each mission's replay under a name of our own making, the oldest dropped beyond
/// <see cref="Cap"/>, and the records (best delivery of each emergency, the player's apart from the autopilot's),
/// whose replays are kept for ever. Every file is written whole or not at all.
/// </summary>
public sealed partial class ReplayStore
{
    /// <summary>Replays kept besides the records' own.</summary>
    public const int DefaultCap = 60;
    public const string RecordsFile = "records.json";
    const int MaxRecordsBytes = 256 * 1024;

    readonly string _folder;
    readonly bool _writes;
    ReplayRecord?[] _player = new ReplayRecord?[ReplayFile.EmergencyCount];
    ReplayRecord?[] _autopilot = new ReplayRecord?[ReplayFile.EmergencyCount];
    bool _loaded;

    /// <param name="folder">The replays folder (under the data folder).</param>
    /// <param name="writes">False for a copy of the game that does not own the data folder: it reads, never writes.</param>
    public ReplayStore(string folder, bool writes = true)
    {
        _folder = folder;
        _writes = writes;
    }

    public int Cap = DefaultCap;
    public string Folder => _folder;

    [GeneratedRegex("^mission-([0-9]{6})\\.replay$")]
    private static partial Regex NamePattern();

    /// <summary>Whether <paramref name="name"/> is a name this store gives its replays.</summary>
    public static bool IsReplayName(string name) => NamePattern().IsMatch(name);

    /// <summary>The player's record of an emergency, else the autopilot's, else null.</summary>
    public ReplayRecord? RecordOf(int emergency)
    {
        Load();
        if (emergency < 0 || emergency >= ReplayFile.EmergencyCount) return null;
        return _player[emergency] ?? _autopilot[emergency];
    }

    /// <summary>The player's own record of an emergency (the autopilot's never count).</summary>
    public ReplayRecord? PlayerRecordOf(int emergency)
    {
        Load();
        return emergency >= 0 && emergency < ReplayFile.EmergencyCount ? _player[emergency] : null;
    }

    /// <summary>Writes a mission's replay and, if it is the emergency's best delivery, makes it the record. Returns its name, or null if nothing was written.</summary>
    public string? Save(ReplayFile replay)
    {
        if (!_writes) return null;
        Load();
        string name;
        try
        {
            Directory.CreateDirectory(_folder);
            name = $"mission-{NextNumber():D6}.replay";
            AtomicFile.Write(Path.Combine(_folder, name), replay.ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replays: could not save the mission's replay in {_folder}: {e.Message}");
            return null;
        }
        if (replay.Completed && replay.Emergency >= 0)
        {
            var table = replay.ByAutopilot ? _autopilot : _player;
            var old = table[replay.Emergency];
            if (old == null || replay.SecondsLeft > old.SecondsLeft)
            {
                table[replay.Emergency] = new ReplayRecord
                {
                    Emergency = replay.Emergency,
                    File = name,
                    SecondsLeft = replay.SecondsLeft,
                    Stars = replay.Stars,
                    Date = replay.RecordedAt,
                    ByAutopilot = replay.ByAutopilot,
                };
                SaveRecords();
            }
        }
        Prune();
        return name;
    }

    /// <summary>Reads one of the store's replays by its name; throws <see cref="ReplayFormatException"/> with one line if it cannot.</summary>
    public ReplayFile Open(string name)
    {
        if (!IsReplayName(name)) throw new ReplayFormatException($"'{name}' is not the name of a replay");
        return ReadFile(Path.Combine(_folder, name));
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> with one line if it cannot.</summary>
    public static ReplayFile ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("there is no such file");
            if (info.Length > ReplayFile.MaxFileBytes) throw new ReplayFormatException($"it is larger than {ReplayFile.MaxFileBytes / (1024 * 1024)} MB, so it is no replay of this game");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"it cannot be read ({e.Message})");
        }
        return ReplayFile.Read(bytes);
    }

    /// <summary>The replays in the folder, oldest first.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        if (!Directory.Exists(_folder)) return names;
        foreach (var path in Directory.EnumerateFiles(_folder))
        {
            string name = Path.GetFileName(path);
            if (IsReplayName(name)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    int NextNumber()
    {
        var names = Names();
        if (names.Count == 0) return 1;
        var last = NamePattern().Match(names[^1]);
        return int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture) + 1;
    }

    // The oldest go first; a record's replay never does.
    void Prune()
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in _player) if (r != null) kept.Add(r.File);
        foreach (var r in _autopilot) if (r != null) kept.Add(r.File);
        var others = Names().FindAll(n => !kept.Contains(n));
        for (int i = 0; i < others.Count - Cap; i++)
        {
            try { File.Delete(Path.Combine(_folder, others[i])); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"replays: could not drop {others[i]}: {e.Message}");
                return;
            }
        }
    }

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string path = Path.Combine(_folder, RecordsFile);
        if (!File.Exists(path)) return;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxRecordsBytes) throw new InvalidDataException("it is too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 8 });
            ReadTable(doc.RootElement, "player", _player, false);
            ReadTable(doc.RootElement, "autopilot", _autopilot, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            _player = new ReplayRecord?[ReplayFile.EmergencyCount];
            _autopilot = new ReplayRecord?[ReplayFile.EmergencyCount];
            if (!_writes)
            {
                Log.Warning($"replays: the records in {path} cannot be read ({e.Message}); showing none");
                return;
            }
            string aside = AtomicFile.KeepAside(path);
            Log.Warning($"replays: the records in {path} cannot be read ({e.Message}); kept as {aside}, starting with none");
        }
    }

    void ReadTable(JsonElement root, string name, ReplayRecord?[] into, bool byAutopilot)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"'{name}' is not a list");
        foreach (var e in list.EnumerateArray())
        {
            int emergency = e.GetProperty("emergency").GetInt32();
            string file = e.GetProperty("file").GetString() ?? "";
            // A record names one of our replays, nothing else: a hand-edited path goes nowhere.
            if (emergency < 0 || emergency >= ReplayFile.EmergencyCount || !IsReplayName(file)) continue;
            var date = e.GetProperty("date").GetString() ?? "";
            into[emergency] = new ReplayRecord
            {
                Emergency = emergency,
                File = file,
                SecondsLeft = Math.Clamp(e.GetProperty("secondsLeft").GetInt32(), 0, 100000),
                Stars = Math.Clamp(e.GetProperty("stars").GetInt32(), 0, 3),
                Date = date.Length <= 32 ? date : date[..32],
                ByAutopilot = byAutopilot,
            };
        }
    }

    void SaveRecords()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteTable(w, "player", _player);
            WriteTable(w, "autopilot", _autopilot);
            w.WriteEndObject();
        }
        try { AtomicFile.Write(Path.Combine(_folder, RecordsFile), buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replays: could not save the records in {_folder}: {e.Message}");
        }
    }

    static void WriteTable(Utf8JsonWriter w, string name, ReplayRecord?[] table)
    {
        w.WriteStartArray(name);
        foreach (var r in table)
        {
            if (r == null) continue;
            w.WriteStartObject();
            w.WriteNumber("emergency", r.Emergency);
            w.WriteString("file", r.File);
            w.WriteNumber("secondsLeft", r.SecondsLeft);
            w.WriteNumber("stars", r.Stars);
            w.WriteString("date", r.Date);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
