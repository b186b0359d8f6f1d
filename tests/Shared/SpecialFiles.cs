using System.Diagnostics;

namespace SirenCity.Tests;

/// <summary>Files no player makes on purpose but a disk, a link or a program can leave where a file should be.</summary>
internal static class SpecialFiles
{
    /// <summary>Tests run as root read every file, so a file without read permission reads anyway.</summary>
    public static bool RunningAsRoot => Environment.UserName == "root";

    /// <summary>A named pipe at <paramref name="path"/>: opening it to read waits for a writer that never comes.</summary>
    public static void Fifo(string path)
    {
        using var make = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("mkfifo did not start");
        make.WaitForExit();
        if (make.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }

    /// <summary>
    /// Puts one of the kinds in place at <paramref name="path"/>: "zero" (a link to the endless device), "fifo",
    /// "folder", or "io error" (a link to a file every read of which fails).
    /// </summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "fifo": Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "io error": File.CreateSymbolicLink(path, "/proc/self/mem"); break;
            default: throw new ArgumentException(kind, nameof(kind));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on this thread (the test's world is this thread's), failing the test instead of
    /// hanging it when the action waits on one of <paramref name="pipes"/>: past the limit a writer opens each pipe and
    /// leaves, so the waiting read ends, and the test fails.
    /// </summary>
    public static void Within(TimeSpan limit, Action action, params string[] pipes)
    {
        bool hung = false;
        using (new Timer(_ =>
        {
            hung = true;
            foreach (string pipe in pipes)
            {
                if (SirenCity.Platform.LocalFile.KindOf(pipe) != SirenCity.Platform.LocalFile.Kind.Other) continue;
                try
                {
                    using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Nothing waits on it.
                }
            }
        }, null, limit, Timeout.InfiniteTimeSpan))
        {
            action();
        }
        if (hung) throw new TimeoutException("did not finish within " + limit.TotalSeconds + " s (it waited on a pipe)");
    }
}
