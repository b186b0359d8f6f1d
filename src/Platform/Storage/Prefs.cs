using System.Text.Json;

namespace SirenCity.Platform;

/// <summary>
/// The persistent key-value settings store of integers, floats and texts. Reads and writes work on memory only
/// (cheap enough to read every frame, no allocation); <see cref="Save"/> writes the whole store to
/// <c>prefs.json</c> atomically, so a crash at any moment leaves either the old or the new file, never a torn one.
/// A key holds one kind of value: setting it as another kind replaces it, and reading it as another kind gives the
/// default. Each run has its own store (<see cref="RunContext"/>): these read the current world's. Safe to use
/// from any thread that has the world current.
/// </summary>
public static class Prefs
{
    /// <summary>The store's file name inside its folder.</summary>
    public const string FileName = "prefs.json";

    // The store's state is the run's; these name it as the code below reads it.
    private static PrefsStore S => World.Here.Context.PrefsStore;
    private static object Gate => S.Gate;
    private static object SaveGate => S.SaveGate;
    private static Dictionary<string, int> Ints => S.Ints;
    private static Dictionary<string, float> Floats => S.Floats;
    private static Dictionary<string, string> Strings => S.Strings;
    private static string? _folder { get => S.Folder; set => S.Folder = value; }
    private static bool _dirty { get => S.Dirty; set => S.Dirty = value; }
    private static bool _savesEnabled { get => S.SavesEnabled; set => S.SavesEnabled = value; }
    private static bool _failing { get => S.Failing; set => S.Failing = value; }
    // A store that exists but could not be read nor moved aside: no save may replace it.
    private static string? _unreadable { get => S.Unreadable; set => S.Unreadable = value; }

    /// <summary>File size beyond which the store is not read at all (it is kept aside instead).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The run's size cap: the next launch refuses a larger file, so no save writes one (tests lower it).</summary>
    internal static long FileCap
    {
        get => S.FileCap;
        set => S.FileCap = value;
    }

    /// <summary>
    /// Asked before each write of this run's store: null while the data folder may be written, else why not (the
    /// host's data-folder lock answers; a refusal counts as a failed save, retried like one).
    /// </summary>
    public static Func<string?>? WriteCheck
    {
        get => S.WriteCheck;
        set => S.WriteCheck = value;
    }

    /// <summary>Turns saves off for the rest of the run (another copy of the game took the data folder).</summary>
    public static void TurnSavesOff()
    {
        lock (Gate)
        {
            _savesEnabled = false;
        }
    }

    /// <summary>False when the store was opened with saves off (another copy of the game owns the data folder).</summary>
    public static bool SavesEnabled
    {
        get
        {
            lock (Gate)
            {
                return _savesEnabled;
            }
        }
    }

    /// <summary>True from a failed save until a save succeeds: the player's progress is not reaching the disk.</summary>
    public static bool SaveFailing
    {
        get
        {
            lock (Gate)
            {
                return _failing;
            }
        }
    }

    /// <summary>True when the store holds changes that have not been saved.</summary>
    public static bool IsDirty
    {
        get
        {
            lock (Gate)
            {
                return _dirty && _sandbox == null;
            }
        }
    }

    private static (Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings, bool Dirty)? _sandbox
    {
        get => S.Sandbox;
        set => S.Sandbox = value;
    }

    /// <summary>True between <see cref="BeginSandbox"/> and <see cref="EndSandbox"/>.</summary>
    public static bool InSandbox
    {
        get
        {
            lock (Gate)
            {
                return _sandbox != null;
            }
        }
    }

    /// <summary>
    /// Saves the player's store, then lets play change it in memory only (a demo on the title screen must not earn
    /// or spend the player's coins). <see cref="EndSandbox"/> puts the player's store back.
    /// </summary>
    public static void BeginSandbox()
    {
        Save();
        lock (Gate)
        {
            if (_sandbox != null) return;
            _sandbox = (new Dictionary<string, int>(Ints, StringComparer.Ordinal), new Dictionary<string, float>(Floats, StringComparer.Ordinal),
                new Dictionary<string, string>(Strings, StringComparer.Ordinal), _dirty);
        }
    }

    /// <summary>Throws away what changed since <see cref="BeginSandbox"/> and puts the player's store back.</summary>
    public static void EndSandbox()
    {
        lock (Gate)
        {
            if (_sandbox is not { } saved) return;
            _sandbox = null;
            Ints.Clear();
            foreach (var kv in saved.Ints) Ints[kv.Key] = kv.Value;
            Floats.Clear();
            foreach (var kv in saved.Floats) Floats[kv.Key] = kv.Value;
            Strings.Clear();
            foreach (var kv in saved.Strings) Strings[kv.Key] = kv.Value;
            _dirty = saved.Dirty;
        }
    }

    /// <summary>The file <see cref="Save"/> writes to, or null while the store lives in memory only.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return _folder == null ? null : Path.Combine(_folder, FileName);
            }
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/> (in memory; <see cref="Save"/> writes it).</summary>
    public static void SetInt(string key, int value)
    {
        lock (Gate)
        {
            bool changed = Floats.Remove(key) | Strings.Remove(key);
            if (changed || !Ints.TryGetValue(key, out int old) || old != value)
            {
                Ints[key] = value;
                _dirty = true;
            }
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            return Floats.TryGetValue(key, out float value) ? value : defaultValue;
        }
    }

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value)
    {
        lock (Gate)
        {
            bool changed = Ints.Remove(key) | Strings.Remove(key);
            if (changed || !Floats.TryGetValue(key, out float old) || !old.Equals(value))
            {
                Floats[key] = value;
                _dirty = true;
            }
        }
    }

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            return Strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Stores a text under <paramref name="key"/> (null is stored as "").</summary>
    public static void SetString(string key, string value)
    {
        value ??= "";
        lock (Gate)
        {
            bool changed = Ints.Remove(key) | Floats.Remove(key);
            if (changed || !Strings.TryGetValue(key, out string? old) || old != value)
            {
                Strings[key] = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            return Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
        }
    }

    /// <summary>Removes the value stored under <paramref name="key"/>, if any.</summary>
    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>Removes every value.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            _dirty |= Ints.Count + Floats.Count + Strings.Count > 0;
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
        }
    }

    /// <summary>
    /// Replaces the store with the contents of <c>&lt;folder&gt;/prefs.json</c> (the host passes
    /// <c>App.DataFolder("prefs")</c>); later saves go there. A missing file gives an empty store. Every entry that
    /// can be read is kept; when something cannot, one line is logged, the file as it was is kept as
    /// <c>prefs.json.broken-&lt;n&gt;</c> and what was read is saved at once. A file with nothing readable is
    /// moved aside and the store starts empty. With <paramref name="savesEnabled"/> false the folder is only read:
    /// nothing is written, moved or saved (another copy of the game owns it).
    /// </summary>
    public static void Open(string folder, bool savesEnabled = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        bool saveNow;
        lock (SaveGate)
        {
            lock (Gate)
            {
                Ints.Clear();
                Floats.Clear();
                Strings.Clear();
                _folder = folder;
                _dirty = false;
                _failing = false;
                _unreadable = null;
                _savesEnabled = savesEnabled;
                _sandbox = null;
                string path = Path.Combine(folder, FileName);
                if (savesEnabled) AtomicFile.RemoveLeftovers(path);
                saveNow = Load(path);
                _dirty |= saveNow;
            }
        }
        if (saveNow) Save();
    }

    /// <summary>Empties the store and keeps it in memory only: nothing is read from or written to disk (tests).</summary>
    public static void UseMemoryOnly()
    {
        lock (SaveGate)
        {
            lock (Gate)
            {
                Ints.Clear();
                Floats.Clear();
                Strings.Clear();
                _folder = null;
                _dirty = false;
                _failing = false;
                _unreadable = null;
                _savesEnabled = true;
                _sandbox = null;
            }
        }
    }

    /// <summary>The whole store as the bytes a save would write (a replay keeps the store its run started from).</summary>
    public static byte[] Snapshot()
    {
        lock (Gate)
        {
            return Serialize();
        }
    }

    /// <summary>
    /// Empties the store and fills it from <paramref name="snapshot"/> in memory only, nothing read from or written to
    /// disk (a replay plays from the store it was recorded with). Returns false, with the store left empty, when the
    /// bytes cannot be read whole.
    /// </summary>
    public static bool OpenSnapshot(ReadOnlySpan<byte> snapshot)
    {
        UseMemoryOnly();
        lock (Gate)
        {
            var reader = new PrefsReader(Ints, Floats, Strings);
            reader.Read(snapshot);
            if (reader.Unreadable == null && reader.Dropped.Count == 0) return true;
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            return false;
        }
    }

    /// <summary>
    /// Writes the whole store if it has changes, through <see cref="AtomicFile"/> (a fresh temporary file beside
    /// <c>prefs.json</c>, flushed to the disk, then renamed over it). A failure keeps the values in memory (and
    /// dirty), so the next save retries; the first failure is logged, later ones are not until a save works again,
    /// which is logged too.
    /// </summary>
    /// <returns>False if the write failed.</returns>
    public static bool Save()
    {
        lock (SaveGate)
        {
            string folder;
            byte[] data;
            lock (Gate)
            {
                if (_folder == null || _sandbox != null || !_savesEnabled)
                {
                    // Memory only, saves off, or a demo plays: nothing reaches the disk.
                    if (_sandbox == null) _dirty = false;
                    return true;
                }
                if (!_dirty)
                {
                    return true;
                }
                folder = _folder;
                data = SerializeWithinCap();
                _dirty = false;
            }

            string path = Path.Combine(folder, FileName);
            string? problem = WriteCheck?.Invoke() ?? StillUnreadable(path);
            if (problem == null)
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    AtomicFile.Write(path, data);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                }
            }
            if (problem != null)
            {
                bool first;
                lock (Gate)
                {
                    _dirty = true;
                    first = !_failing;
                    _failing = true;
                }
                if (first) Log.Error("Cannot save the settings to " + path + ": " + problem + " (kept in memory; the next save retries)");
                return false;
            }
            bool recovered;
            lock (Gate)
            {
                recovered = _failing;
                _failing = false;
            }
            if (recovered) Log.Info("Saving the settings to " + path + " works again");
            return true;
        }
    }

    // Fills the store from the file; returns true when what was read should be saved over it at once.
    private static bool Load(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = LocalFile.ReadBounded(path, FileCap);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (NotARegularFileException e)
        {
            // A device or a pipe would never finish reading; it is kept aside like a damaged file.
            if (_savesEnabled) MoveAside(path, e.Message);
            else Log.Warning("The settings file " + path + " could not be read (" + e.Message + "); started from defaults");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The player's file is there but could not be read: it is kept aside first, or never saved over.
            if (!_savesEnabled)
            {
                Log.Warning("The settings file " + path + " cannot be read (" + e.Message + "); started from defaults");
            }
            else if (!MoveAside(path, e.Message))
            {
                _unreadable = path;
            }
            return false;
        }
        if (bytes == null)
        {
            if (_savesEnabled) MoveAside(path, "larger than " + FileCap + " bytes");
            else Log.Warning("The settings file " + path + " is larger than " + FileCap + " bytes; started from defaults");
            return false;
        }

        var reader = new PrefsReader(Ints, Floats, Strings);
        reader.Read(bytes);
        if (reader.Unreadable != null)
        {
            Ints.Clear();
            Floats.Clear();
            Strings.Clear();
            if (_savesEnabled) MoveAside(path, reader.Unreadable);
            else Log.Warning("The settings file " + path + " could not be read (" + reader.Unreadable + "); started from defaults");
            return false;
        }
        if (reader.Dropped.Count == 0)
        {
            return false;
        }
        string kept = reader.Kept + " entries";
        if (!_savesEnabled)
        {
            Log.Warning("The settings file " + path + " has entries that cannot be read (" + reader.DroppedSummary() + "); kept " + kept);
            return false;
        }
        string? aside = CopyAside(path);
        Log.Warning("The settings file " + path + " has entries that cannot be read (" + reader.DroppedSummary() + "); kept " + kept
            + (aside != null ? " and the file as it was as " + aside : " (the file as it was could not be copied aside)"));
        // Without a copy of the original the mended store waits for the next change to be saved (the folder is
        // most likely read-only, and that save shows the notice).
        return aside != null;
    }

    // Null once the store that could not be read is out of the way; else why no save may be written.
    private static string? StillUnreadable(string path)
    {
        string? unreadable;
        lock (Gate)
        {
            unreadable = _unreadable;
        }
        if (unreadable == null) return null;
        if (LocalFile.KindOf(unreadable) != LocalFile.Kind.Missing && !MoveAside(unreadable, "it could not be read at start"))
        {
            return "the settings file as it was could not be read nor kept aside, so it is not saved over";
        }
        lock (Gate)
        {
            _unreadable = null;
        }
        return null;
    }

    // Copies the file to a free "prefs.json.broken-N"; returns its path, or null if the copy failed.
    private static string? CopyAside(string path)
    {
        try
        {
            string aside = AtomicFile.FreeAsideName(path);
            File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Moves the file to a free "prefs.json.broken-N" and says so; false (logged too) when it cannot move.
    private static bool MoveAside(string path, string problem)
    {
        string aside = AtomicFile.KeepAside(path, out string? failure);
        if (failure == null)
        {
            Log.Warning("The settings file " + path + " could not be read (" + problem + "); kept it as " + aside + " and started from defaults");
            return true;
        }
        Log.Error("The settings file " + path + " could not be read (" + problem + ") nor moved aside (" + failure
            + "); started from defaults, and it is not saved over");
        return false;
    }

    // The store as the file it is saved to, never larger than the next launch reads: past the cap, the longest
    // texts go first (then numbers), each named in the log.
    private static byte[] SerializeWithinCap()
    {
        var dropped = new List<string>();
        // A text the reader would drop is dropped here, so the next launch has nothing to mend.
        foreach (var kv in Strings)
        {
            if (kv.Value.Length > PrefsReader.MaxTextLength) dropped.Add(kv.Key);
        }
        foreach (string key in dropped) Strings.Remove(key);
        if (dropped.Count > 0) Log.Warning("Texts longer than " + PrefsReader.MaxTextLength + " characters are not saved; dropped " + Named(dropped));
        dropped.Clear();
        byte[] data = Serialize();
        if (data.Length <= FileCap) return data;
        long before = data.Length;
        var candidates = new List<(string Key, int Rank, long Cost)>();
        foreach (var kv in Strings) candidates.Add((kv.Key, 0, Cost(kv.Key) + JsonEncodedText.Encode(Writable(kv.Value), Encoder).EncodedUtf8Bytes.Length));
        foreach (var key in Floats.Keys) candidates.Add((key, 1, Cost(key) + 16));
        foreach (var key in Ints.Keys) candidates.Add((key, 2, Cost(key) + 11));
        candidates.Sort(static (a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : b.Cost != a.Cost ? b.Cost.CompareTo(a.Cost) : string.CompareOrdinal(a.Key, b.Key));
        int next = 0;
        while (data.Length > FileCap && next < candidates.Count)
        {
            long excess = data.Length - FileCap;
            while (excess > 0 && next < candidates.Count)
            {
                var (key, _, cost) = candidates[next++];
                Ints.Remove(key);
                Floats.Remove(key);
                Strings.Remove(key);
                dropped.Add(key);
                excess -= cost;
            }
            data = Serialize();
        }
        Log.Warning("The settings would be saved at " + before + " bytes, over the " + FileCap + " the game reads back; dropped "
            + dropped.Count + " entries to keep the rest: " + Named(dropped));
        return data;
    }

    // The first few keys, quoted and bounded, and how many more.
    private static string Named(List<string> keys)
    {
        var names = new System.Text.StringBuilder();
        for (int i = 0; i < keys.Count && i < 3; i++)
        {
            if (i > 0) names.Append(", ");
            names.Append('"').Append(keys[i].Length <= 40 ? keys[i] : keys[i][..40] + "…").Append('"');
        }
        if (keys.Count > 3) names.Append(" and ").Append(keys.Count - 3).Append(" more");
        return names.ToString();
    }

    private static long Cost(string key) => JsonEncodedText.Encode(Writable(key), Encoder).EncodedUtf8Bytes.Length + 4;

    // Non-ASCII text is written as it stands (a file is no web page), so a store never grows past what it read.
    private static readonly System.Text.Encodings.Web.JavaScriptEncoder Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (string key in SortedKeys(Ints.Keys))
            {
                writer.WriteNumber(Writable(key), Ints[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("floats");
            foreach (string key in SortedKeys(Floats.Keys))
            {
                float value = Floats[key];
                if (float.IsFinite(value))
                {
                    writer.WriteNumber(Writable(key), value);
                }
                else
                {
                    writer.WriteString(Writable(key), float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity");
                }
            }
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (string key in SortedKeys(Strings.Keys))
            {
                writer.WriteString(Writable(key), Writable(Strings[key]));
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Sorted so that the file reads the same from save to save.
    private static string[] SortedKeys(ICollection<string> keys)
    {
        var sorted = new string[keys.Count];
        keys.CopyTo(sorted, 0);
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    // Text that is not valid UTF-16 (a lone surrogate) cannot be written as JSON; it is saved as U+FFFD.
    private static string Writable(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            var mended = text.ToCharArray();
            for (int j = i; j < mended.Length; j++)
            {
                if (char.IsHighSurrogate(mended[j]) && j + 1 < mended.Length && char.IsLowSurrogate(mended[j + 1])) j++;
                else if (char.IsSurrogate(mended[j])) mended[j] = '\uFFFD';
            }
            return new string(mended);
        }
        return text;
    }
}

/// <summary>One run's store: its values, its folder and whether saves reach it.</summary>
internal sealed class PrefsStore
{
    internal readonly object Gate = new();
    internal readonly object SaveGate = new();
    internal readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    internal string? Folder;
    internal bool Dirty;
    internal bool SavesEnabled = true;
    internal bool Failing;
    internal string? Unreadable;
    internal long FileCap = Prefs.MaxFileBytes;
    internal Func<string?>? WriteCheck;
    internal (Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings, bool Dirty)? Sandbox;
}
