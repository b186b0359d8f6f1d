using System.Text;

namespace SirenCity.Platform;

/// <summary>
/// The game's log: every line goes to standard error and, once <see cref="OpenFile"/> has been called, to
/// <c>game.log</c> in the logs folder. Lines start with their level ("[info] ", "[warn] ", "[error] ") followed by
/// the message exactly as given. Safe to call from any thread; never throws into the caller.
/// </summary>
public static class Log
{
    /// <summary>A log file larger than this at start-up is moved to <c>game.log.1</c>, so the file cannot grow without bound.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = [];
    private static StreamWriter? _file;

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
            string path = Path.Combine(folder, "game.log");
            try
            {
                Directory.CreateDirectory(folder);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > MaxFileBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (System.Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                WriteStandardError("[warn] Cannot open the log file " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>Stops writing to the log file (the host calls it at exit; lines still go to standard error).</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    /// <summary>
    /// Collects every line logged while the returned object lives (until it is disposed), for tests.
    /// Captured lines are the level prefix and the message, without the context.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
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
        string line = prefix + message;
        string output = line;
        if (context != null)
        {
            try
            {
                output = line + " (" + context + ")";
            }
            catch (System.Exception)
            {
                // A context whose ToString fails must not cost us the line.
            }
        }

        lock (Gate)
        {
            for (int i = 0; i < Captures.Count; i++)
            {
                Captures[i].Lines.Add(line);
            }
            if (!Quiet)
            {
                WriteStandardError(output);
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(output);
                }
                catch (System.Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    string path = FilePath ?? "game.log";
                    CloseFileLocked();
                    WriteStandardError("[warn] Stopped writing the log file " + path + ": " + e.Message);
                }
            }
        }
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
