using System.Globalization;
using System.Text;

namespace SirenCity.Platform;

/// <summary>
/// The markup a log line may carry (<c>&lt;color=red&gt;…&lt;/color&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>):
/// read as terminal colours, or dropped for plain text. Anything else in angle brackets is text and stays.
/// </summary>
public static class LogMarkup
{
    const string Reset = "\u001b[0m";

    static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "30", ["red"] = "31", ["green"] = "32", ["yellow"] = "33", ["blue"] = "34",
        ["magenta"] = "35", ["cyan"] = "36", ["white"] = "37", ["grey"] = "90", ["gray"] = "90",
        ["orange"] = "38;5;208", ["lightblue"] = "94",
    };

    /// <summary>The line with its markup taken out.</summary>
    public static string Plain(string line) => Render(line, colour: false);

    /// <summary>The line with its markup turned into terminal colour codes, ending with the colours reset.</summary>
    public static string Ansi(string line) => Render(line, colour: true);

    static string Render(string line, bool colour)
    {
        if (line.IndexOf('<') < 0) return line;
        var sb = new StringBuilder(line.Length);
        // The styles open at this point of the line, innermost last, so a closing tag restores the one around it.
        var open = new List<string>();
        bool styled = false;
        int i = 0;
        while (i < line.Length)
        {
            int close = line[i] == '<' ? line.IndexOf('>', i + 1) : -1;
            bool ends = false;
            string? code = close > 0 ? Tag(line.AsSpan(i + 1, close - i - 1), out ends) : null;
            // A closing tag with nothing open closes nothing: it is text.
            if (code == null || (ends && open.Count == 0))
            {
                sb.Append(line[i++]);
                continue;
            }
            i = close + 1;
            if (ends)
            {
                if (open.Count > 0) open.RemoveAt(open.Count - 1);
            }
            else
            {
                open.Add(code);
            }
            if (!colour) continue;
            sb.Append(Reset);
            foreach (var c in open) sb.Append("\u001b[").Append(c).Append('m');
            styled = true;
        }
        if (styled) sb.Append(Reset);
        return sb.ToString();
    }

    /// <summary>The terminal code of a markup tag ("color=red", "/color", "b"), or null when it is not markup.</summary>
    static string? Tag(ReadOnlySpan<char> tag, out bool ends)
    {
        ends = tag.Length > 0 && tag[0] == '/';
        if (ends) tag = tag[1..];
        if (tag is "b") return "1";
        if (tag is "i") return "3";
        if (ends) return tag is "color" ? "" : null;
        if (!tag.StartsWith("color=")) return null;
        var value = tag["color=".Length..].Trim('"').ToString();
        if (Named.TryGetValue(value, out var named)) return named;
        if (value.Length is 7 or 9 && value[0] == '#' && int.TryParse(value.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return $"38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}";
        return null;
    }
}
