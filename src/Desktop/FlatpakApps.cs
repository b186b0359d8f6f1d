using System.ComponentModel;
using System.Diagnostics;

namespace SirenCity.Desktop;

/// <summary>
/// The Flatpak applications installed on this machine, listed by <c>flatpak list</c> off the frame loop. The first
/// question waits a moment for the first listing; later ones answer from the last listing while a new one runs once
/// it is a minute old. No Flatpak (or a listing that fails or hangs) means no applications.
/// </summary>
public sealed class FlatpakApps
{
    const int FirstWaitMs = 1500;
    const int ListTimeoutMs = 5000;
    static readonly TimeSpan RefreshAfter = TimeSpan.FromMinutes(1);

    readonly Func<IReadOnlyList<string>> _list;
    readonly Stopwatch _age = new();
    readonly object _gate = new();
    IReadOnlyList<string> _ids = [];
    Task? _running;
    bool _listed;

    /// <param name="list">What lists the ids (tests pass their own); the real one runs <c>flatpak</c>.</param>
    public FlatpakApps(Func<IReadOnlyList<string>>? list = null)
    {
        _list = list ?? RunFlatpak;
        Refresh();
    }

    /// <summary>Ids that start with <paramref name="prefix"/> (letter case aside), each followed by ","; "" when none.</summary>
    public string Matching(string prefix)
    {
        Task? first;
        lock (_gate)
        {
            first = _listed ? null : _running;
        }
        first?.Wait(FirstWaitMs);
        IReadOnlyList<string> ids;
        lock (_gate)
        {
            if (_listed && _running == null && _age.Elapsed > RefreshAfter) Refresh();
            ids = _ids;
        }
        var answer = new System.Text.StringBuilder();
        foreach (string id in ids)
            if (id.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) answer.Append(id).Append(',');
        return answer.ToString();
    }

    void Refresh()
    {
        lock (_gate)
        {
            _running = Task.Run(() =>
            {
                IReadOnlyList<string> ids;
                try
                {
                    ids = _list();
                }
                catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
                {
                    ids = [];
                }
                lock (_gate)
                {
                    _ids = ids;
                    _listed = true;
                    _running = null;
                    _age.Restart();
                }
            });
        }
    }

    /// <summary>The application ids in <c>flatpak list --app --columns=application</c> output: one a line, reverse-domain.</summary>
    public static IReadOnlyList<string> Parse(string output)
    {
        var ids = new List<string>();
        foreach (string raw in output.Split('\n'))
        {
            string line = raw.Trim();
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab >= 0) line = line[..tab];
            if (IsAppId(line) && !ids.Contains(line)) ids.Add(line);
        }
        return ids;
    }

    // Flatpak ids have at least three dot-separated parts of letters, digits, '_' and '-'.
    static bool IsAppId(string id)
    {
        if (id.Length == 0 || id.Length > 255) return false;
        string[] parts = id.Split('.');
        if (parts.Length < 3) return false;
        foreach (string part in parts)
        {
            if (part.Length == 0) return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        }
        return true;
    }

    static IReadOnlyList<string> RunFlatpak()
    {
        var start = new ProcessStartInfo("flatpak")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("list");
        start.ArgumentList.Add("--app");
        start.ArgumentList.Add("--columns=application");
        using var process = Process.Start(start);
        if (process == null) return [];
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ListTimeoutMs))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            return [];
        }
        return process.ExitCode == 0 ? Parse(output.Result) : [];
    }
}
