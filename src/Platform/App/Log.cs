using System.Text;

namespace SirenCity.Platform;

/// <summary>
/// The game's log: every line goes, once <see cref="OpenFile"/> has been called, to <c>game.log</c> in the logs
/// folder, and warnings and errors (every line with <see cref="Verbose"/>) to standard error. Lines start with their
/// level ("[info] ", "[warn] ", "[error] ") followed by the message exactly as given; the file puts the wall time
/// and the game time in front, and the terminal shows the message's markup as colour, or as plain text when
/// standard error is not a terminal. Safe to call from any thread; never throws into the caller.
/// </summary>
public static class Log
{
    /// <summary>A log file that would grow past this (at start-up or during the run) is moved to <c>game.log.1</c> and begun anew.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Characters kept of one line; the rest is cut and counted (a long address must not cost a megabyte a press).</summary>
    public const int MaxLineChars = 8192;

    /// <summary>After the file fails, lines logged before it is opened again (doubling on each new failure).</summary>
    private const int FirstReopenAfter = 64;
    private const int LastReopenAfter = 8192;

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = [];
    private static StreamWriter? _file;
    private static long _fileBytes;
    // The file that failed, and how many lines to wait before opening it again.
    private static string? _lostPath;
    private static int _reopenAfter = FirstReopenAfter;
    private static int _linesSinceLoss;

    /// <summary>When true, nothing is written to standard error (tests set it; the file and captures still get lines).</summary>
    public static bool Quiet { get; set; }

    /// <summary>When true, informational lines reach standard error too, not only warnings and errors.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The game's clock for the file's lines, in seconds of game time; null before a game runs (the host sets it).</summary>
    public static Func<double>? GameClock { get; set; }

    /// <summary>The wall clock for the file's lines, local time; the host sets it (the engine itself never reads the wall clock).</summary>
    public static Func<DateTime>? WallClock { get; set; }

    // Colour only for a person at a terminal that takes it; a pipe or a file gets plain text.
    private static readonly Lazy<bool> Colour = new(static () =>
        !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null or ""
        && Environment.GetEnvironmentVariable("TERM") != "dumb");

    /// <summary>The full path of the open log file, or null when lines go to standard error only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Logs an informational line. <paramref name="context"/> (the object concerned) is named after the message in the file and on standard error.</summary>
    public static void Info(string message, object? context = null) => Write("[info] ", message, context);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message, object? context = null) => Write("[warn] ", message, context);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message, object? context = null) => Write("[error] ", message, context);

    /// <summary>Logs an exception at error level: where it was caught, its type, message and stack.</summary>
    public static void Exception(System.Exception e, string where)
    {
        string text;
        try
        {
            text = where + ": " + e;
        }
        catch (System.Exception)
        {
            text = where + ": " + e?.GetType().FullName;
        }
        Write("[error] ", text, null);
    }

    /// <summary>
    /// Starts appending to <c>&lt;folder&gt;/game.log</c> (the host passes <c>App.DataFolder("logs")</c>).
    /// If the file cannot be opened, one line on standard error says so and logging goes on without it.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _lostPath = null;
            _reopenAfter = FirstReopenAfter;
            string path = Path.Combine(folder, "game.log");
            if (!TryOpenLocked(path, out string? problem))
            {
                WriteStandardError("[warn] Cannot open the log file " + path + ": " + problem, important: true);
            }
        }
    }

    private static bool TryOpenLocked(string path, out string? problem)
    {
        problem = null;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > MaxFileBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
            return true;
        }
        catch (System.Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Stops writing to the log file (the host calls it at exit; lines still go to standard error).</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
            _lostPath = null;
        }
    }

    /// <summary>
    /// Collects every line logged while the returned object lives (until it is disposed), for tests: the lines
    /// this thread logs, and those logged on other threads in this thread's current world. Captured lines are the
    /// level prefix and the message, without the context.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(World.HasCurrent ? World.Current : null, Environment.CurrentManagedThreadId);
        lock (Gate)
        {
            Captures.Add(capture);
        }
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }

    private static void Write(string prefix, string? message, object? context)
    {
        string line = Capped(prefix + message);
        string output = line;
        if (context != null)
        {
            try
            {
                output = Capped(line + " (" + context + ")");
            }
            catch (System.Exception)
            {
                // A context whose ToString fails must not cost us the line.
            }
        }

        var here = World.HasCurrent ? World.Current : null;
        int thread = Environment.CurrentManagedThreadId;
        lock (Gate)
        {
            for (int i = 0; i < Captures.Count; i++)
            {
                // A test hears its own world, not the worlds of tests running beside it.
                if (Captures[i].Hears(here, thread)) Captures[i].Lines.Add(line);
            }
            WriteStandardError(output, important: prefix != "[info] ");
            if (_file == null && _lostPath != null && ++_linesSinceLoss >= _reopenAfter)
            {
                _linesSinceLoss = 0;
                if (TryOpenLocked(_lostPath, out _))
                {
                    _lostPath = null;
                    _reopenAfter = FirstReopenAfter;
                    WriteFileLocked("[info] Writing the log file again");
                }
                else
                {
                    _reopenAfter = Math.Min(_reopenAfter * 2, LastReopenAfter);
                }
            }
            WriteFileLocked(output);
        }
    }

    private static void WriteFileLocked(string output)
    {
        if (_file == null)
        {
            return;
        }
        string path = FilePath ?? "game.log";
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(output) + 1 + StampChars;
            if (_fileBytes + bytes > MaxFileBytes && _fileBytes > 0)
            {
                // Full: the old lines move to game.log.1 and the file begins anew.
                CloseFileLocked();
                File.Move(path, path + ".1", overwrite: true);
                if (!TryOpenLocked(path, out string? problem))
                {
                    throw new IOException(problem);
                }
            }
            string stamped = Stamp() + output;
            _file!.WriteLine(stamped);
            _fileBytes += Encoding.UTF8.GetByteCount(stamped) + 1;
        }
        catch (System.Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            CloseFileLocked();
            _lostPath = path;
            _linesSinceLoss = 0;
            WriteStandardError("[warn] Stopped writing the log file " + path + ": " + e.Message + " (it is opened again later)", important: true);
        }
    }

    private static string Capped(string line)
    {
        if (line.Length <= MaxLineChars)
        {
            return line;
        }
        int keep = MaxLineChars;
        // Never cut a surrogate pair in half.
        if (char.IsHighSurrogate(line[keep - 1])) keep--;
        return line[..keep] + "… (" + (line.Length - keep) + " more characters)";
    }

    /// <summary>Characters of the file's stamp at most ("2027-01-03 15:25:00.123 game 123456.789 "), kept within the cap.</summary>
    private const int StampChars = 48;

    /// <summary>"2027-01-03 15:25:00.123 game 12.350 ": local wall time, then seconds of game time ("-" for a clock not known).</summary>
    public static string Stamp(DateTime? wall, double? game)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        string day = wall is { } w ? w.ToString("yyyy-MM-dd HH:mm:ss.fff", invariant) : "-";
        string clock = game is { } g && double.IsFinite(g) ? g.ToString("0.000", invariant) : "-";
        return day + " game " + clock + " ";
    }

    private static string Stamp()
    {
        DateTime? wall = null;
        double? game = null;
        try
        {
            wall = WallClock?.Invoke();
            game = GameClock?.Invoke();
        }
        catch (System.Exception)
        {
            // A clock that cannot be read (no world yet) leaves the line without its time.
        }
        return Stamp(wall, game);
    }

    /// <summary>
    /// What standard error shows of a line: null for an informational line unless <paramref name="verbose"/>,
    /// the markup as colour with <paramref name="colour"/>, else as plain text.
    /// </summary>
    public static string? ForTerminal(string line, bool important, bool verbose, bool colour)
    {
        if (!important && !verbose) return null;
        return colour ? LogMarkup.Ansi(line) : LogMarkup.Plain(line);
    }

    private static void WriteStandardError(string line, bool important)
    {
        if (Quiet || ForTerminal(line, important, Verbose, Colour.Value) is not { } shown)
        {
            return;
        }
        try
        {
            Console.Error.WriteLine(shown);
        }
        catch (System.Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to report it.
        }
    }

    private static void CloseFileLocked()
    {
        StreamWriter? file = _file;
        _file = null;
        FilePath = null;
        if (file == null)
        {
            return;
        }
        try
        {
            file.Dispose();
        }
        catch (System.Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The lines written so far were flushed one by one; nothing more to save.
        }
    }
}
