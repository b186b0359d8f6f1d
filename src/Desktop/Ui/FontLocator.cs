using System.Diagnostics;

namespace SirenCity.Desktop;

/// <summary>
/// Finds a TTF font on the machine: fontconfig's match for the family first, then well-known paths.
/// Null means none was found and the caller falls back to the built-in font.
/// </summary>
public static class FontLocator
{
    public static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };

    public static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    /// <summary>
    /// The first usable font: what <paramref name="fontconfig"/> answers for <paramref name="pattern"/> when it
    /// is a TrueType or OpenType file that exists, else the first existing known path.
    /// </summary>
    public static string? Find(string pattern, IReadOnlyList<string> knownPaths, Func<string, string?> fontconfig, Func<string, bool> exists)
    {
        string? matched = null;
        try { matched = fontconfig(pattern)?.Trim(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException) { matched = null; }
        if (!string.IsNullOrEmpty(matched) && IsOutlineFont(matched) && exists(matched)) return matched;
        foreach (var p in knownPaths) if (exists(p)) return p;
        return null;
    }

    public static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks fc-match for a family's file (no shell; the pattern is one argument). Null when fontconfig is missing or slow.</summary>
    public static string? FcMatch(string pattern)
    {
        var psi = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(pattern);
        using var p = Process.Start(psi);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
        return p.ExitCode == 0 ? output : null;
    }
}
