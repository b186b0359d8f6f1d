using System.Text.Json;

namespace SirenCity.Platform;

/// <summary>
/// The persistent key-value settings store of integers, floats and texts. Reads and writes work on memory only
/// (cheap enough to read every frame, no allocation); <see cref="Save"/> writes the whole store to
/// <c>prefs.json</c> atomically, so a crash at any moment leaves either the old or the new file, never a torn one.
/// A key holds one kind of value: setting it as another kind replaces it, and reading it as another kind gives the
/// default. Safe to use from any thread.
/// </summary>
public static class Prefs
{
    /// <summary>The store's file name inside its folder.</summary>
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static readonly object SaveGate = new();
    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    private static string? _folder;
    private static bool _dirty;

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

    private static (Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings, bool Dirty)? _sandbox;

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
    /// <c>App.DataFolder("prefs")</c>); later saves go there. A missing file gives an empty store. A file that cannot
    /// be parsed is kept aside as <c>prefs.json.broken-&lt;n&gt;</c>, one line is logged, and the store starts empty.
    /// </summary>
    public static void Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        lock (SaveGate)
        {
            lock (Gate)
            {
                Ints.Clear();
                Floats.Clear();
                Strings.Clear();
                _folder = folder;
                _dirty = false;
                _sandbox = null;
                Load(Path.Combine(folder, FileName));
            }
        }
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
                _sandbox = null;
            }
        }
    }

    /// <summary>
    /// Writes the whole store if it has changes: to <c>prefs.json.tmp</c>, flushed to the disk, then renamed over
    /// <c>prefs.json</c>. A failure is logged and the values stay in memory (and dirty), so the next save retries.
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
                if (_folder == null || _sandbox != null)
                {
                    // Memory only, or a demo plays: nothing reaches the disk.
                    if (_sandbox == null) _dirty = false;
                    return true;
                }
                if (!_dirty)
                {
                    return true;
                }
                folder = _folder;
                data = Serialize();
                _dirty = false;
            }

            string path = Path.Combine(folder, FileName);
            string temporary = path + ".tmp";
            try
            {
                Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(data);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (Gate)
                {
                    _dirty = true;
                }
                Log.Error("Cannot save the settings to " + path + ": " + e.Message + " (kept in memory; the next save retries)");
                TryDelete(temporary);
                return false;
            }
        }
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the settings file " + path + ": " + e.Message + "; starting from defaults");
            return;
        }

        string? problem = Parse(bytes);
        if (problem == null)
        {
            return;
        }
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        MoveAside(path, problem);
    }

    // Fills the store from the file's bytes; returns what is wrong with them, or null when they are a valid store.
    private static string? Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }
            foreach (JsonProperty section in root.EnumerateObject())
            {
                string? problem = section.Name switch
                {
                    "ints" => ReadSection(section.Value, "ints"),
                    "floats" => ReadSection(section.Value, "floats"),
                    "strings" => ReadSection(section.Value, "strings"),
                    _ => null,
                };
                if (problem != null)
                {
                    return problem;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static string? ReadSection(JsonElement section, string kind)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            return "\"" + kind + "\" is not an object";
        }
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            JsonElement value = entry.Value;
            string key = entry.Name;
            Ints.Remove(key);
            Floats.Remove(key);
            Strings.Remove(key);
            if (kind == "ints" && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int integer))
            {
                Ints[key] = integer;
            }
            else if (kind == "floats" && TryReadFloat(value, out float number))
            {
                Floats[key] = number;
            }
            else if (kind == "strings" && value.ValueKind == JsonValueKind.String)
            {
                Strings[key] = value.GetString() ?? "";
            }
            else
            {
                return "\"" + key + "\" in \"" + kind + "\" has the wrong type";
            }
        }
        return null;
    }

    private static bool TryReadFloat(JsonElement value, out float number)
    {
        number = 0f;
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out number);
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            // JSON has no literal for these, so they are saved as the texts below.
            switch (value.GetString())
            {
                case "NaN":
                    number = float.NaN;
                    return true;
                case "Infinity":
                    number = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    number = float.NegativeInfinity;
                    return true;
            }
        }
        return false;
    }

    private static void MoveAside(string path, string problem)
    {
        string aside = path;
        try
        {
            for (int n = 0; ; n++)
            {
                aside = path + ".broken-" + n;
                if (!File.Exists(aside) && !Directory.Exists(aside))
                {
                    break;
                }
            }
            File.Move(path, aside, overwrite: false);
            Log.Warning("The settings file " + path + " could not be read (" + problem + "); kept it as " + aside + " and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The settings file " + path + " could not be read (" + problem + ") nor moved to " + aside + " (" + e.Message + "); started from defaults");
        }
    }

    private static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (string key in SortedKeys(Ints.Keys))
            {
                writer.WriteNumber(key, Ints[key]);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("floats");
            foreach (string key in SortedKeys(Floats.Keys))
            {
                float value = Floats[key];
                if (float.IsFinite(value))
                {
                    writer.WriteNumber(key, value);
                }
                else
                {
                    writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity");
                }
            }
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (string key in SortedKeys(Strings.Keys))
            {
                writer.WriteString(key, Strings[key]);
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save replaces it.
        }
    }
}
