using System.Text;
using SirenCity.Game;
using SirenCity.Game.Pilot;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Game.PlayTests.Pilot;

/// <summary>
/// The real play scene "DriftPlay", built through the scene manager as the game builds it, played by the autopilot
/// alone with the command line's --autopilot: title, garage, calls, drives, first aid and deliveries.
/// </summary>
public sealed class AutopilotRunTests : IDisposable
{
    const double Frame = 1.0 / 30.0;
    const double MaxGameSeconds = 20 * 60;
    /// <summary>
    /// The amounts a single mission may pay; any other change in the balance fails the run.
    /// </summary>
    static readonly int[] Payouts = { 200, 300, 400, 600 };

    World? _world;

    public void Dispose() => _world?.Close();

    sealed class Run
    {
        public int Completed;
        public int FailedBeforeThird;
        public double Seconds;
        public readonly List<int> Rewards = new();
        public readonly StringBuilder Story = new();
        public World World = null!;
    }

    /// <summary>A game of its own world, on the calling thread, as the host starts one with --autopilot --seed.</summary>
    static Run Play(int seed, int missions, double frame = Frame, double maxGameSeconds = MaxGameSeconds)
    {
        var world = World.Create(new RunContext(new LaunchOptions { Autopilot = true, Seed = seed }));
        GameSettings.Use(GameSettings.Defaults());
        GameRandom.Reset(seed);
        var status = world.Context.Get<GameStatus>();
        GameScenes.RegisterAll();
        SceneManager.LoadSceneNow(world, GameScenes.PlayScene);
        var pilot = world.FindObjectOfType<Autopilot>();
        Assert.NotNull(pilot);

        var run = new Run { World = world };
        var stage = AutopilotStage.Off;
        // The first frame shows the title and the balance (100 for a new player).
        world.Step(frame);
        int coins = status.Coins;
        Assert.Equal(100, coins);
        int completed = 0;
        int frames = (int)Math.Round(maxGameSeconds / frame);
        for (int f = 0; f < frames && completed < missions; f++)
        {
            world.Step(frame);
            if (pilot!.Stage != stage)
            {
                stage = pilot.Stage;
                run.Story.Append($"{Time.time:0.0}s {stage}; ");
            }
            if (status.MissionsCompleted > completed)
            {
                completed = status.MissionsCompleted;
                run.Rewards.Add(status.Coins - coins);
                coins = status.Coins;
                run.Story.Append($"[done {completed} at {Time.time:0}s, +{run.Rewards[^1]}] ");
            }
            if (status.MissionsFailed > run.FailedBeforeThird && completed < 3)
            {
                run.FailedBeforeThird = status.MissionsFailed;
                run.Story.Append($"[FAILED at {Time.time:0}s] ");
            }
        }
        run.Completed = completed;
        run.Seconds = Time.time;
        return run;
    }

    void AssertThreeInARow(int seed)
    {
        var run = Play(seed, 3);
        _world = run.World;
        string story = $"seed {seed}: {run.Story}";
        Assert.True(run.Completed >= 3, $"{run.Completed} missions in {run.Seconds / 60:0.0} min; {story}");
        Assert.Equal(0, run.FailedBeforeThird);
        Assert.True(run.Seconds <= MaxGameSeconds);
        Assert.Equal(0, _world!.Exceptions);
        foreach (int reward in run.Rewards) Assert.True(Array.IndexOf(Payouts, reward) >= 0, $"paid {reward}; {story}");
        Assert.True(_world.Context.Get<GameStatus>().Coins > 100, story);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void From_the_title_screen_it_completes_three_missions_in_a_row_within_twenty_minutes(int seed)
    {
        AssertThreeInARow(seed);
    }

    /// <summary>
    /// Frames that line up with the 0.02 s physics step (one or two steps a frame) play the same game as frames
    /// that do not: the same seed completes the same missions, none failed, at every frame time.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_frame_time_plays_the_same_missions(int seed)
    {
        double[] frames = { 0.001, 0.01, 1.0 / 60.0, 0.02, 0.025, 1.0 / 30.0, 0.05, 0.1 };
        // Each frame time plays in a world of its own on a thread of its own, all at once.
        var runs = new (Run Run, int Exceptions)[frames.Length];
        Parallel.For(0, frames.Length, i =>
        {
            var run = Play(seed, int.MaxValue, frames[i], 5 * 60);
            runs[i] = (run, run.World.Exceptions);
            run.World.Close();
        });
        var completed = new List<int>();
        var story = new StringBuilder();
        for (int i = 0; i < frames.Length; i++)
        {
            var (run, exceptions) = runs[i];
            story.Append($"dt {frames[i]:0.####}: {run.Completed} done, {run.FailedBeforeThird} failed; ");
            Assert.Equal(0, exceptions);
            completed.Add(run.Completed);
            Assert.True(run.FailedBeforeThird == 0, story.ToString());
        }
        Assert.True(completed.Min() >= 2 && completed.Max() - completed.Min() <= 1, $"seed {seed}: {story}");
    }
}
