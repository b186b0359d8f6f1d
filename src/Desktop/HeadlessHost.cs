using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>Runs the game with no window and no sound device, at a fixed frame time.</summary>
public static class HeadlessHost
{
    public static int Run(CommandLine options)
    {
        if (options.Replay != null) return ReplayCheck.Run(options, options.Replay);
        var runner = new GameRunner(options);
        runner.Start();
        // No window, no desktop: a page the run asks for is named in the log, not opened.
        App.UrlOpener = static address => Log.Info("headless: not opening " + address);
        double dt = options.Dt ?? 1.0 / 60.0;
        double? end = null;
        if (options.Frames == null && runner.Script != null)
        {
            // With a script and no frame count, stop a second after its last command.
            end = runner.Script.EndTime + 1.0;
        }
        if (options.Frames == null && end == null)
        {
            Log.Warning("headless without --frames or --script: running until the game quits");
        }
        while (runner.Frame(dt))
        {
            if (end is { } e && Time.unscaledTime >= e) break;
        }
        return runner.Finish();
    }
}
