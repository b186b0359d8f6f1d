using System.Text;

namespace SirenCity.Platform;

/// <summary>
/// The game's log: every line goes to standard error and, once <see cref="OpenFile"/> has been called, to
/// <c>game.log</c> in the logs folder. Lines start with their level ("[info] ", "[warn] ", "[error] ") followed by
/// the message exactly as given. Safe to call from any thread; never throws into the caller.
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
                WriteStandardError("[warn] Cannot open the log file " + path + ": " + problem);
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
            if (!Quiet)
            {
                WriteStandardError(output);
            }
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
            long bytes = Encoding.UTF8.GetByteCount(output) + 1;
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
            _file!.WriteLine(output);
            _fileBytes += bytes;
        }
        catch (System.Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            CloseFileLocked();
            _lostPath = path;
            _linesSinceLoss = 0;
            WriteStandardError("[warn] Stopped writing the log file " + path + ": " + e.Message + " (it is opened again later)");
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

    private static void WriteStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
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
