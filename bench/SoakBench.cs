using System.Text.Json;
using SirenCity.Desktop;
using SirenCity.Game;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// The autopilot plays two game hours through the real headless host (saves, log and status figures included):
/// exceptions caught by the loop, and managed memory after a full collection at the end against after the first
/// game minute. One JSON line; the exit code is 1 when there were exceptions or memory grew by more than 10 %.
/// </summary>
public static class SoakBench
{
    const double Frame = 1.0 / 30.0;
    const double GameSeconds = 2 * 60 * 60;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        string data = Path.Combine(Path.GetTempPath(), "siren-soak-" + Environment.ProcessId);
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--autopilot", "--seed", "7", "--dt", "0.0333333", "--data-dir", data }));
        runner.Start();
        long afterFirstMinute = 0;
        var samples = new List<object>();
        int frames = (int)Math.Round(GameSeconds / Frame);
        for (int f = 1; f <= frames && runner.Frame(Frame); f++)
        {
            if (f % (int)Math.Round(600 / Frame) != 0 && f != (int)Math.Round(60 / Frame)) continue;
            long bytes = GC.GetTotalMemory(forceFullCollection: true);
            if (afterFirstMinute == 0) afterFirstMinute = bytes;
            samples.Add(new { gameMinutes = Math.Round(Time.time / 60), managedMB = Math.Round(bytes / 1048576.0, 2) });
        }
        long atEnd = GC.GetTotalMemory(forceFullCollection: true);
        var figures = runner.Status.Figures(runner.World, runner.Script);
        runner.Finish();
        double growth = (atEnd - afterFirstMinute) * 100.0 / afterFirstMinute;
        int exceptions = (int)figures["exceptions"];
        bool holds = exceptions == 0 && growth <= 10.0;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "soak.autopilot.2h",
            gameSeconds = figures["gameSeconds"],
            missionsCompleted = figures["missionsCompleted"],
            missionsFailed = figures["missionsFailed"],
            exceptions,
            managedMBAfterFirstMinute = Math.Round(afterFirstMinute / 1048576.0, 2),
            managedMBAtEnd = Math.Round(atEnd / 1048576.0, 2),
            growthPercent = Math.Round(growth, 2),
            holds,
            samples,
        }));
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (!holds) Environment.ExitCode = 1;
    }
}
