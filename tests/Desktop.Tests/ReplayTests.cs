using System.Globalization;
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>
/// Missions recorded as they are played, replayed from their files: the same result at every frame time, the same
/// game in the same process after a live run, and a replay that went its own way says where.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-replay-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>An autopilot run long enough for the first delivery of seed 3; returns its data folder.</summary>
    string Live(string name, double dt, double seconds = 200)
    {
        var data = Path.Combine(_dir, name);
        int frames = (int)Math.Round(seconds / dt);
        var options = CommandLine.Parse(new[] { "--headless", "--autopilot", "--seed", "3", "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture) });
        var runner = new GameRunner(options);
        runner.Start();
        while (runner.Frame(dt)) { }
        Assert.Equal(0, runner.Finish());
        return data;
    }

    static string? Check(string data, ReplayFile replay)
    {
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", data }));
        runner.StartPlayback(replay);
        string? verdict = ReplayCheck.Play(runner, replay);
        runner.Finish();
        return verdict;
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void A_recorded_mission_replays_to_the_same_result(double dt)
    {
        var data = Live("run", dt);
        var store = new ReplayStore(Path.Combine(data, "replays"), writes: false);
        var names = store.Names();
        Assert.NotEmpty(names);
        var replay = store.Open(names[0]);
        Assert.True(replay.Completed, "the autopilot's first delivery of seed 3 is recorded as completed");
        Assert.True(replay.ByAutopilot);
        Assert.InRange(replay.MissionStartFrame, 1, replay.FrameCount - 1);
        Assert.Contains(("missionsCompleted", "1"), replay.Figures);
        Assert.NotEmpty(replay.Track);
        // Played in the same process straight after the live run, as WATCH REPLAY does.
        Assert.Null(Check(data, replay));
        // The delivery is the emergency's record, the autopilot's and not the player's.
        Assert.Equal(names[0], store.RecordOf(replay.Emergency)?.File);
        Assert.Null(store.PlayerRecordOf(replay.Emergency));
    }

    [Fact]
    public void A_replay_that_goes_its_own_way_says_where_it_parted()
    {
        var data = Live("run", 0.02);
        var store = new ReplayStore(Path.Combine(data, "replays"), writes: false);
        var replay = store.Open(store.Names()[0]);
        // Another seed builds another city: the recorded input drives another game.
        replay.Seed = 4;
        string? verdict = Check(data, replay);
        Assert.NotNull(verdict);
        Assert.Matches("^diverged between frames [0-9]+ and [0-9]+ \\(game time [0-9.]+ s\\): the game is not where it was recorded$", verdict);

        // The same game to the last checkpoint, but the figures at the end are not the recorded ones.
        var other = store.Open(store.Names()[0]);
        other.Figures[other.Figures.FindIndex(f => f.Name == "coins")] = ("coins", "12345");
        string? end = Check(data, other);
        Assert.NotNull(end);
        Assert.StartsWith("diverged by the end: coins is ", end, StringComparison.Ordinal);
        Assert.EndsWith(", recorded 12345", end, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ghost_races_the_record_and_changes_nothing_in_the_game()
    {
        var data = Live("first", 0.02);
        var store = new ReplayStore(Path.Combine(data, "replays"), writes: false);
        var replay = store.Open(store.Names()[0]);

        // Recorded with no record to race; played back now that the delivery is the record, its ghost drives
        // beside the replayed ambulance, and the game must still go exactly as it went without one.
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", data }));
        runner.StartPlayback(replay);
        var ghost = runner.World.FindObjectOfType<GhostCar>()!;
        bool ghostSeen = false;
        var notices = new List<string>();
        int next = 0;
        string? verdict = null;
        while (!runner.Playback!.Finished)
        {
            runner.Frame(0);
            if (ghost.Body is { } body)
            {
                if (!ghostSeen)
                {
                    // The whole van, body and lamps as well as wheels, each part blended over the street.
                    var parts = new List<MeshRenderer>();
                    body.GetComponentsInChildren(parts);
                    Assert.Contains(parts, p => p.Object.Name == "Body");
                    Assert.Contains(parts, p => p.Object.Name == "Lights");
                    Assert.Contains(parts, p => p.Object.Name.StartsWith("Wheel_", StringComparison.Ordinal));
                    Assert.All(parts, p => Assert.True(p.Material.Shader == "transparent" && p.Material.Color.A is > 0.3f and < 0.6f, p.Object.Name));
                }
                ghostSeen = true;
                var shapes = new List<CollisionShape>();
                body.GetComponentsInChildren(shapes, includeInactive: true);
                Assert.Empty(shapes);
                Assert.Null(body.GetComponent<PhysicsBody>());
            }
            if (ghost.NoticeText is { } t && ghost.Notice!.ActiveSelf && (notices.Count == 0 || notices[^1] != t.text)) notices.Add(t.text);
            if (next < replay.Checkpoints.Count && replay.Checkpoints[next].Frame == runner.Playback.Played)
            {
                if (RunRecorder.Fingerprint(runner.World) != replay.Checkpoints[next].Hash) verdict ??= "parted at frame " + runner.Playback.Played;
                next++;
            }
        }
        var figures = runner.ReplayFigures();
        runner.Finish();
        Assert.True(ghostSeen, "the ghost drove");
        Assert.Null(verdict);
        Assert.Equal(replay.Figures, figures);
        // Level at the scene: the same run, to the frame (the goal's notice comes the frame after the replay ends).
        Assert.Equal(new[] { "Scene: level with the autopilot's record" }, notices);
    }

    [Fact]
    public void Watching_a_replay_mid_run_leaves_the_live_run_to_go_on_as_it_would_have()
    {
        Dictionary<string, object> After(string name, bool watch)
        {
            var data = Path.Combine(_dir, name);
            var options = CommandLine.Parse(new[] { "--headless", "--autopilot", "--seed", "3", "--data-dir", data });
            var runner = new GameRunner(options);
            runner.Start();
            var library = runner.World.Context.Get<ReplayLibrary>();
            while (library.LastMission == null) runner.Frame(0.02);
            if (watch)
            {
                var live = runner.World;
                runner.StartPlayback(library.Store!.Open(library.LastMission), library.LastMission);
                Assert.NotSame(live, runner.World);
                for (int i = 0; i < 2500; i++) runner.Frame(0);
                runner.EndPlayback();
                Assert.Same(live, runner.World);
            }
            for (int i = 0; i < 1500; i++) runner.Frame(0.02);
            var figures = runner.Status.Figures(runner.World, runner.Script);
            runner.Finish();
            return figures;
        }

        var straight = After("straight", watch: false);
        var watched = After("watched", watch: true);
        foreach (var key in new[] { "frames", "gameSeconds", "coins", "missionsCompleted", "playerDistance", "trafficVehicles", "screen" })
            Assert.Equal(straight[key], watched[key]);
    }
}
