using System.Diagnostics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>
/// The player's progress against the outside world: a second copy on the same data folder, a folder where saves
/// fail, and the stop signals a desktop session sends.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed partial class DataFolderTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "siren-data-tests-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests()
    {
        Directory.CreateDirectory(Path.Combine(_data, "prefs"));
        File.WriteAllText(StorePath, "{\"ints\":{\"DriftCount\":5000}}");
    }

    string StorePath => Path.Combine(_data, "prefs", "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The frame limit only has to exceed what a test steps through; the longest runs 3600 + 4200 =
    /// 7800 frames.
    /// </summary>
    GameRunner Start()
    {
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", _data, "--frames", "100000" }));
        runner.Start();
        return runner;
    }

    /// <summary>
    /// Gives null both when there is no notice and when one exists but is inactive, so callers test
    /// what the player would see.
    /// </summary>
    static string? NoticeShown(World world)
    {
        var notice = world.FindObjectOfType<SaveNotice>();
        return notice?.Notice is { ActiveInHierarchy: true } ? notice.Label!.text : null;
    }

    [Fact]
    public void The_data_folder_has_one_owner_at_a_time()
    {
        // The block ends the first owner's hold before the folder is taken again below.
        using (var first = DataFolderLock.Take(_data))
        {
            Assert.True(first.Held);
            using var second = DataFolderLock.Take(_data);
            Assert.False(second.Held);
        }
        using var after = DataFolderLock.Take(_data);
        Assert.True(after.Held);
    }

    [Fact]
    public void A_second_copy_plays_with_saves_off_says_so_and_leaves_the_first_copys_progress_alone()
    {
        // This lock plays the part of the first copy. It must be taken before Start, so that the
        // runner finds the folder in use.
        using var first = DataFolderLock.Take(_data);
        using var log = Log.Capture();
        var runner = Start();
        runner.Frame(1.0 / 60.0);
        GameManager.Instance!.UpdateCash(600);
        for (int i = 0; i < 300; i++) runner.Frame(1.0 / 60.0);

        // 5000 loaded plus 600 earned: the store is still read and play goes on, though nothing is
        // saved.
        Assert.Equal(5600, runner.World.Context.Get<GameStatus>().Coins);
        Assert.Equal(SaveNotice.SavesOffText, NoticeShown(runner.World));
        Assert.Equal(0, runner.Finish());
        Assert.Contains(log.Lines, l => l.StartsWith("[warn] Another copy of the game is using the data folder", StringComparison.Ordinal));
        // Compared as exact text after Finish, so even a save of unchanged values in the game's
        // own layout would fail here.
        Assert.Equal("{\"ints\":{\"DriftCount\":5000}}", File.ReadAllText(StorePath));
        // Nor does it write the first copy's log or analytics.
        Assert.False(File.Exists(Path.Combine(_data, "logs", "game.log")), "the second copy wrote the log file");
        Assert.False(Directory.Exists(Path.Combine(_data, "analytics")) && Directory.EnumerateFiles(Path.Combine(_data, "analytics")).Any(),
            "the second copy wrote analytics");
    }

    [Fact]
    public void A_failing_save_warns_once_shows_a_notice_retries_less_often_and_says_when_saving_works_again()
    {
        var runner = Start();
        using var log = Log.Capture();
        // A folder where the store should be makes every save fail, even for root.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        for (int i = 1; i <= 60 * 60; i++)
        {
            // Something worth saving changes every second, for a minute.
            if (i % 60 == 0) GameManager.Instance!.UpdateCash(1);
            runner.Frame(1.0 / 60.0);
        }

        Assert.Equal(SaveNotice.FailingText, NoticeShown(runner.World));
        Assert.Single(log.Lines, l => l.StartsWith("[error] Cannot save the settings", StringComparison.Ordinal));
        // Every 2 s would be 30 tries; backing off 2, 4, 8, 16, 32 s leaves a handful.
        Assert.InRange(runner.Autosave.Attempts, 3, 7);

        Directory.Delete(StorePath);
        for (int i = 0; i < 60 * 70; i++) runner.Frame(1.0 / 60.0);
        Assert.Null(NoticeShown(runner.World));
        Assert.Contains(log.Lines, l => l.EndsWith("works again", StringComparison.Ordinal));
        Assert.Equal(0, runner.Finish());
        Assert.Contains("\"DriftCount\":" + runner.World.Context.Get<GameStatus>().Coins, File.ReadAllText(StorePath));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_stop_signal_saves_writes_the_status_and_exits_like_the_close_button(string signal)
    {
        string status = Path.Combine(_data, "status.json");
        using var game = GameProcess.Start("--headless", "--autopilot", "--verbose", "--data-dir", _data, "--status", status, "--frames", "100000000");
        try
        {
            // Playing: the autopilot has taken the controls.
            while (await game.StandardError.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is { } line)
                if (line.Contains("autopilot: on", StringComparison.Ordinal)) break;
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })) kill.WaitForExit();
            // The rest of its lines are kept, so a game that does not stop says where it was.
            var rest = new System.Collections.Concurrent.ConcurrentQueue<string>();
            _ = Task.Run(async () =>
            {
                while (await game.StandardError.ReadLineAsync() is { } more) rest.Enqueue(more);
            });
            try { await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException)
            {
                Assert.Fail($"the game did not stop within 60 s of SIG{signal}; its last lines:\n" + string.Join("\n", rest.TakeLast(20)));
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, game.ExitCode);
        using var figures = JsonDocument.Parse(File.ReadAllText(status));
        Assert.True(figures.RootElement.GetProperty("frames").GetInt32() > 0);
        // The store was saved by the game (its own layout, not the one written above).
        Assert.Contains("\"floats\"", File.ReadAllText(StorePath));
    }
}
