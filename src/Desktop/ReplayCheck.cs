using System.Globalization;
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Plays a replay headless and says whether the game went the way it was recorded: the same fingerprint at every
/// checkpoint and the same status figures at the end (frame times aside). One line either way.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Exit code of a replay that went its own way, or could not be played.</summary>
    public const int Diverged = 1;

    public static int Run(CommandLine options, string path)
    {
        ReplayFile replay;
        try { replay = ReplayStore.ReadFile(path); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"siren-city: cannot play {path}: {e.Message}");
            return Diverged;
        }
        var runner = new GameRunner(options);
        try { runner.StartPlayback(replay, Path.GetFileName(path)); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"siren-city: cannot play {path}: {e.Message}");
            return Diverged;
        }
        string? verdict = Play(runner, replay);
        runner.Finish();
        if (verdict != null)
        {
            Console.Error.WriteLine($"siren-city: {path}: {verdict}");
            return Diverged;
        }
        string scene = replay.SceneSeconds >= 0 ? $", at the scene after {replay.SceneSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s" : "";
        string mission = replay.Emergency < 0 ? "a whole run" : $"emergency {replay.Emergency + 1} from frame {replay.MissionStartFrame}{scene}, {(replay.Completed ? replay.SecondsLeft + " s left" : "failed")}";
        Console.Out.WriteLine($"siren-city: {path}: the replay reached its recorded result ({replay.FrameCount} frames; {mission})");
        return 0;
    }

    /// <summary>Plays every frame; returns null if the game went as recorded, else where it did not.</summary>
    public static string? Play(GameRunner runner, ReplayFile replay)
    {
        int next = 0;
        var checkpoints = replay.Checkpoints;
        int lastGood = 0;
        try
        {
            while (!runner.Playback!.Finished)
            {
                runner.Frame(0);
                int played = runner.Playback.Played;
                if (next < checkpoints.Count && checkpoints[next].Frame == played)
                {
                    if (RunRecorder.Fingerprint(runner.World) != checkpoints[next].Hash)
                        return $"diverged between frames {lastGood} and {played} (game time {Time.time.ToString("0.00", CultureInfo.InvariantCulture)} s): the game is not where it was recorded";
                    lastGood = played;
                    next++;
                }
            }
        }
        catch (FormatException e)
        {
            return $"the frames are damaged after frame {runner.Playback!.Played} ({e.Message})";
        }
        var now = runner.ReplayFigures();
        foreach (var (name, value) in replay.Figures)
        {
            string? got = now.Find(f => f.Name == name).Value;
            if (got != value) return $"diverged by the end: {name} is {got ?? "missing"}, recorded {value}";
        }
        return null;
    }
}
