/*
 * Runs the game against a damaged, deleted or contested data folder and judges it by the store on
 * disk, the notice shown, the log and the exit code. Most tests follow one path: Start makes a
 * runner, Frame or Play advances it by fixed steps, something is earned through
 * GameManager.Instance, and the store is read back. The balance begins at 5000, so earning 600
 * must leave 5600. The store is read before Finish, so a save made on exit cannot pass for one
 * made in play.
 */
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Promo;
using SirenCity.Platform;
using SirenCity.Tests;

namespace SirenCity.Desktop.Tests;

// The data folder against what goes wrong around it: a lock that cannot be written, a folder that cannot be used,
// the folder deleted under a running game, a second copy, and a kill right after the player earned something.
public sealed partial class DataFolderTests
{
    string LockPath => Path.Combine(_data, DataFolderLock.FileName);

    /// <summary>
    /// Parses the store file afresh on each call, so it gives what was really saved and not the
    /// balance in memory; it throws if the file or the entry is missing.
    /// </summary>
    int SavedCoins()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        return doc.RootElement.GetProperty("ints").GetProperty("DriftCount").GetInt32();
    }

    /// <summary>
    /// Passes game time, not real time: 3 seconds at the default step is about 180 frames, run as
    /// fast as they go.
    /// </summary>
    static void Play(GameRunner runner, double seconds, double dt = 1.0 / 60.0)
    {
        for (double t = 0; t < seconds; t += dt) runner.Frame(dt);
    }

    [Fact]
    public void A_lock_whose_process_number_cannot_be_written_still_owns_the_folder_and_saves()
    {
        // A full device: the lock opens and locks, every write to it fails.
        File.CreateSymbolicLink(LockPath, "/dev/full");
        // Captured before Start, so that lines logged while the folder is being locked are seen
        // too.
        using var log = Log.Capture();
        var runner = Start();
        runner.Frame(1.0 / 60.0);
        GameManager.Instance!.UpdateCash(600);
        runner.Frame(1.0 / 60.0);

        Assert.True(runner.World.Context.Options.OwnsDataFolder);
        Assert.Null(NoticeShown(runner.World));
        Assert.Equal(5600, SavedCoins());
        Assert.DoesNotContain(log.Lines, l => l.Contains("Another copy", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("holds no process number", StringComparison.Ordinal));
        Assert.Equal(0, runner.Finish());
    }

    [Fact]
    public void A_lock_that_cannot_be_made_is_no_second_copy_saving_is_retried_and_works_once_the_lock_does()
    {
        // Something the lock cannot be made in place of: saves must wait for it, then go on.
        Directory.CreateDirectory(LockPath);
        using var log = Log.Capture();
        var runner = Start();
        runner.Frame(1.0 / 60.0);
        GameManager.Instance!.UpdateCash(600);
        Play(runner, 3);

        Assert.Equal(SaveNotice.FailingText, NoticeShown(runner.World));
        // The 600 is only in memory so far: without the lock nothing may be written, and the file
        // keeps its 5000.
        Assert.Equal(5000, SavedCoins());
        Assert.Contains(log.Lines, l => l.StartsWith("[warn] Cannot lock the data folder", StringComparison.Ordinal) && l.Contains("not another copy", StringComparison.Ordinal));

        Directory.Delete(LockPath);
        // With the obstacle gone, 70 seconds of game time (about 4200 frames) leave room for a
        // later retry, which must save the waiting coins and take the notice down.
        Play(runner, 70);
        Assert.Null(NoticeShown(runner.World));
        Assert.Equal(5600, SavedCoins());
        Assert.Contains(log.Lines, l => l.EndsWith("works again", StringComparison.Ordinal));
        Assert.Equal(0, runner.Finish());
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_used_at_all_is_one_line_and_exit_2()
    {
        // The store is a file, so no folder can be made beneath it, whatever rights the user has.
        string underFile = Path.Combine(StorePath, "data");
        using var game = GameProcess.Start("--headless", "--data-dir", underFile, "--frames", "5");
        // Reading to the end comes before the wait for exit, so a full error pipe cannot block the
        // game; the time limits turn a hang into a failure.
        string errors = await game.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, game.ExitCode);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("siren-city: the data folder " + underFile + " cannot be used", line);
    }

    [Fact]
    public void A_folder_deleted_under_the_game_keeps_its_one_owner()
    {
        using var log = Log.Capture();
        var runner = Start();
        runner.Frame(1.0 / 60.0);
        Directory.Delete(_data, recursive: true);
        // Gives the running game time to notice the loss and take the lock again before another
        // copy tries.
        Play(runner, 3);

        // Disposed at once, so this attempt is over before the game saves again.
        using (var later = DataFolderLock.Take(_data)) Assert.True(later.OtherCopy, "a copy started after the deletion took the folder");
        GameManager.Instance!.UpdateCash(600);
        runner.Frame(1.0 / 60.0);
        Assert.Equal(5600, SavedCoins());
        Assert.Contains(log.Lines, l => l.Contains("lost its lock file", StringComparison.Ordinal));
        Assert.Equal(0, runner.Finish());
    }

    [Fact]
    public void A_copy_that_takes_the_deleted_folder_first_is_noticed_and_left_alone()
    {
        using var log = Log.Capture();
        var runner = Start();
        runner.Frame(1.0 / 60.0);
        Directory.Delete(_data, recursive: true);
        // Taken before the runner gets another frame, so this copy wins the folder; it is held to
        // the end of the test.
        using var other = DataFolderLock.Take(_data);
        Assert.True(other.Held);
        Play(runner, 3);
        GameManager.Instance!.UpdateCash(600);
        // Time enough for a save to be tried after the coins were earned, so the missing store
        // below means that saving is off and not merely late.
        Play(runner, 3);

        Assert.Equal(SaveNotice.SavesOffText, NoticeShown(runner.World));
        Assert.False(runner.World.Context.Options.OwnsDataFolder);
        Assert.False(File.Exists(StorePath), "the first copy saved into the folder the other copy owns");
        Assert.Contains(log.Lines, l => l.Contains("Another copy of the game took the data folder", StringComparison.Ordinal));
        Assert.Equal(0, runner.Finish());
    }

    /// <summary>
    /// Maps each relative path to a hash of its contents, or to "folder". Comparing two snapshots
    /// shows entries added, removed or changed, but not a changed file time.
    /// </summary>
    static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(folder, path);
            // The first copy holds its lock open and locked.
            if (name == DataFolderLock.FileName) continue;
            files[name] = File.Exists(path) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))) : "folder";
        }
        return files;
    }

    [Fact]
    public void A_second_copy_writes_nothing_in_the_first_copys_folder()
    {
        Directory.CreateDirectory(Path.Combine(_data, "settings"));
        // Settings that do not parse tempt the second copy to replace them or set them aside;
        // either would show in the snapshot.
        File.WriteAllText(Path.Combine(_data, "settings", "settings.json"), "{ broken");
        using var first = DataFolderLock.Take(_data);
        var before = Snapshot(_data);

        var runner = Start();
        Play(runner, 1);
        GameManager.Instance!.UpdateCash(600);
        // Long enough for the promotion feed and its images to load.
        for (int i = 0; i < 600 && !(Ruvo_Manager.Instance is { Main_RuvoReady: true, Backscreen_RuvoReady: true }); i++)
        {
            runner.Frame(1.0 / 60.0);
            // Loading off the frame loop needs real time, which frames run back to back would
            // hardly give it; the loop stops after 600 frames at the latest.
            Thread.Sleep(1);
        }
        Play(runner, 3);
        Assert.Equal(0, runner.Finish());

        Assert.Equal(before, Snapshot(_data));
    }

    /// <summary>What a player earns, each saved in the frame it is earned.</summary>
    public static TheoryData<string, double> Earnings()
    {
        // Three earnings at four frame times make 12 cases, so that saving within the frame is
        // shown not to hang on the frame rate.
        var cases = new TheoryData<string, double>();
        foreach (string what in new[] { "coins", "unlock", "option" })
        {
            foreach (double dt in new[] { 0.01, 0.02, 1.0 / 60.0, 1.0 / 30.0 }) cases.Add(what, dt);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Earnings))]
    public void What_a_player_earns_is_on_the_disk_at_the_end_of_the_frame_it_was_earned_in(string what, double dt)
    {
        var runner = Start();
        Play(runner, 5, dt);
        var game = GameManager.Instance!;
        switch (what)
        {
            case "coins":
                game.UpdateCash(600);
                break;
            case "unlock":
                // The coins come first, so that LockStatus runs with 35000 in hand; the store must
                // then hold 3 under Unlock.
                game.UpdateCash(30000);
                game.LockStatus();
                break;
            default:
                Prefs.SetInt("Sound", 0);
                break;
        }
        // This single frame is all the time the save gets, and the file is read straight after it.
        runner.Frame(dt);

        string saved = File.ReadAllText(StorePath);
        Assert.Contains(what switch
        {
            "coins" => "\"DriftCount\":5600",
            "unlock" => "\"Unlock\":3",
            _ => "\"Sound\":0",
        }, saved, StringComparison.Ordinal);
        Assert.Equal(0, runner.Finish());
    }

    [Fact]
    public void A_pipe_as_the_script_is_refused_in_one_line_before_the_start()
    {
        string pipe = Path.Combine(_data, "script.txt");
        SpecialFiles.Fifo(pipe);
        List<string>? problems = null;

        // Opening a pipe that has no writer waits without end, so the check runs under a limit of
        // 20 seconds: it must tell a pipe from a file without getting stuck on it.
        SpecialFiles.Within(TimeSpan.FromSeconds(20), () => problems = CommandLineCheck.Problems(CommandLine.Parse(["--headless", "--script", pipe])), pipe);

        string problem = Assert.Single(problems!);
        Assert.Equal("--script " + pipe + ": not a regular file (a device or a pipe)", problem);
    }
}
