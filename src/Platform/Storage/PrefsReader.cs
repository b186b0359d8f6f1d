using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SirenCity.Platform;

/// <summary>
/// Reads the store's file as far as it can be read: every entry that holds a value of its section's kind (or one
/// that reads as one) is kept, and each entry that does not is dropped and named in <see cref="Dropped"/>. A file
/// cut short keeps what came before the cut. Nothing here throws on bad input.
/// </summary>
internal sealed class PrefsReader
{
    /// <summary>Texts longer than this (characters) are dropped rather than carried from save to save.</summary>
    public const int MaxTextLength = 1 << 20;
    /// <summary>Nesting the reader walks through (a value nested deeper ends the read there).</summary>
    const int MaxDepth = 1 << 16;
    /// <summary>Entries named in the log line; the rest are counted.</summary>
    const int NamedDrops = 3;

    readonly Dictionary<string, int> _ints;
    readonly Dictionary<string, float> _floats;
    readonly Dictionary<string, string> _strings;
    // What the last value read needed to be read at all (a rounding, a replaced character), or null.
    string? _note;
    // Which section each key came from: a number beats a text, and otherwise the first entry wins.
    readonly Dictionary<string, int> _rank = new(StringComparer.Ordinal);
    static readonly string[] Sections = { "ints", "floats", "strings" };

    public PrefsReader(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
    {
        _ints = ints;
        _floats = floats;
        _strings = strings;
    }

    /// <summary>
    /// What could not be read as it stands, one short phrase each: entries dropped ("\"Unlock\" in \"ints\": not a
    /// whole number") and entries kept in a mended form ("\"DriftCount\" in \"ints\": 5000.5 read as 5000").
    /// </summary>
    public List<string> Dropped { get; } = new();

    /// <summary>The file as a whole could not be read (not JSON, or not an object at the top); nothing was kept.</summary>
    public string? Unreadable { get; private set; }

    /// <summary>Entries kept.</summary>
    public int Kept { get; private set; }

    /// <summary>One phrase naming what was dropped, for the log.</summary>
    public string DroppedSummary()
    {
        var text = new StringBuilder();
        for (int i = 0; i < Dropped.Count && i < NamedDrops; i++)
        {
            if (i > 0) text.Append("; ");
            text.Append(Dropped[i]);
        }
        if (Dropped.Count > NamedDrops) text.Append("; and ").Append(Dropped.Count - NamedDrops).Append(" more");
        return text.ToString();
    }

    public void Read(ReadOnlySpan<byte> bytes)
    {
        // A byte-order mark is not JSON, but editors write one.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Unreadable = "the top level is not an object";
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = Text(ref reader);
                reader.Read();
                int rank = section switch { "ints" => 0, "floats" => 1, "strings" => 2, _ => -1 };
                if (rank < 0)
                {
                    // A section a newer build added: not ours to judge.
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    Dropped.Add("\"" + section + "\" is not an object");
                    reader.Skip();
                    continue;
                }
                ReadSection(ref reader, section, rank);
            }
        }
        catch (JsonException e)
        {
            if (Kept == 0 && Dropped.Count == 0) Unreadable = OneLine(e.Message);
            else Dropped.Add("the rest of the file from byte " + reader.BytesConsumed + " (" + OneLine(e.Message) + ")");
        }
    }

    void ReadSection(ref Utf8JsonReader reader, string section, int rank)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            _note = null;
            string key = Text(ref reader);
            string? keyNote = _note;
            _note = null;
            reader.Read();
            int integer = 0;
            float number = 0f;
            string text = "";
            string? problem = rank switch
            {
                0 => ReadInt(ref reader, out integer),
                1 => ReadFloat(ref reader, out number),
                _ => ReadText(ref reader, out text),
            };
            problem ??= Claim(key, rank);
            string where = "\"" + Printable(key) + "\" in \"" + section + "\": ";
            if (problem != null)
            {
                Dropped.Add(where + problem);
            }
            else
            {
                if (rank == 0) _ints[key] = integer;
                else if (rank == 1) _floats[key] = number;
                else _strings[key] = text;
                if ((keyNote ?? _note) is { } note) Dropped.Add(where + note);
            }
            // Objects and arrays are skipped whole, however deep.
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
    }

    /// <summary>Null when the entry may be kept; a key met twice keeps a number over a text, else the first.</summary>
    string? Claim(string key, int rank)
    {
        if (_rank.TryGetValue(key, out int earlier))
        {
            if (earlier <= rank) return "the key appears earlier in the file; kept that one";
            _ints.Remove(key);
            _floats.Remove(key);
            _strings.Remove(key);
            Dropped.Add("\"" + Printable(key) + "\" in \"" + Sections[earlier] + "\": the key appears again as a number; kept the number");
            Kept--;
        }
        _rank[key] = rank;
        Kept++;
        return null;
    }

    string? ReadInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        double number;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value)) return null;
                if (!reader.TryGetDouble(out number)) return "not a number";
                break;
            case JsonTokenType.String:
                if (!double.TryParse(Text(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out number) || double.IsNaN(number))
                    return "not a whole number";
                break;
            case JsonTokenType.True or JsonTokenType.False:
                value = reader.TokenType == JsonTokenType.True ? 1 : 0;
                _note = (value == 1 ? "true" : "false") + " read as " + value.ToString(CultureInfo.InvariantCulture);
                return null;
            default:
                return "not a whole number";
        }
        // Fractions round to the nearest whole number (halves towards zero); beyond the range, the nearest end.
        value = number >= int.MaxValue ? int.MaxValue
            : number <= int.MinValue ? int.MinValue
            : (int)Math.Round(number, MidpointRounding.ToZero);
        _note = Printable(Encoding.UTF8.GetString(reader.ValueSpan)) + " read as " + value.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    string? ReadFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0f;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (!reader.TryGetDouble(out double number)) return "not a number";
                value = (float)number;
                return null;
            case JsonTokenType.String:
                // JSON has no literal for NaN and the infinities, so they are saved as texts.
                string text = Text(ref reader);
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return "not a number";
                if (float.IsFinite(value)) _note = "a number written as a text";
                return null;
            default:
                return "not a number";
        }
    }

    string? ReadText(ref Utf8JsonReader reader, out string value)
    {
        value = "";
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                if (reader.ValueSpan.Length > MaxTextLength * 6L) return "longer than " + MaxTextLength + " characters";
                value = Text(ref reader);
                return value.Length > MaxTextLength ? "longer than " + MaxTextLength + " characters" : null;
            case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                value = Encoding.UTF8.GetString(reader.ValueSpan);
                _note = "read as the text \"" + Printable(value) + "\"";
                return null;
            default:
                return "not a text";
        }
    }

    /// <summary>
    /// The token's text. Bytes that are not UTF-8 and escapes of lone surrogates become U+FFFD, so one bad
    /// character costs that character, not the entry or the store.
    /// </summary>
    string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            _note = "characters that are not text read as U+FFFD";
            return Unescape(reader.ValueSpan, reader.ValueIsEscaped);
        }
    }

    static string Unescape(ReadOnlySpan<byte> raw, bool escaped)
    {
        if (!escaped) return Encoding.UTF8.GetString(raw);
        var text = new StringBuilder(raw.Length);
        int start = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\\' || i + 1 >= raw.Length) continue;
            text.Append(Encoding.UTF8.GetString(raw[start..i]));
            byte e = raw[++i];
            if (e == (byte)'u' && i + 4 < raw.Length && TryHex(raw.Slice(i + 1, 4), out char c))
            {
                text.Append(c);
                i += 4;
            }
            else
            {
                text.Append(e switch { (byte)'n' => '\n', (byte)'r' => '\r', (byte)'t' => '\t', (byte)'b' => '\b', (byte)'f' => '\f', _ => (char)e });
            }
            start = i + 1;
        }
        text.Append(Encoding.UTF8.GetString(raw[start..]));
        // A surrogate without its partner is not text.
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) text[i] = '\uFFFD';
        }
        return text.ToString();
    }

    static bool TryHex(ReadOnlySpan<byte> hex, out char c)
    {
        bool ok = int.TryParse(Encoding.ASCII.GetString(hex), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code);
        c = (char)code;
        return ok;
    }

    static string Printable(string key) => key.Length <= 40 ? OneLine(key) : OneLine(key[..40]) + "…";

    static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}
