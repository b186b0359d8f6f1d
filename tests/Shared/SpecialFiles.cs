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

    /// <summary>Runs <paramref name="action"/>, failing the test instead of hanging it when it never returns.</summary>
    public static void Within(TimeSpan limit, Action action)
    {
        var work = Task.Run(action);
        if (!work.Wait(limit)) throw new TimeoutException("did not finish within " + limit.TotalSeconds + " s (it hangs)");
    }
}
