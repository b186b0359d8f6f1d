/*
 * Plays thirty minutes of game time in fixed steps with the autopilot on, knocking a car off its
 * lane about every six seconds. Each step checks the vehicle count and the longest time an intact
 * car has spent off its lane; Knock picks and shoves the car. At the end the tallies in
 * RejoinStatus must account for each knock. SoakFact keeps the run out of ordinary test runs.
 */
using System.Numerics;
using SirenCity.Game.Scene;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;
using Xunit.Abstractions;

namespace SirenCity.Game.Tests.VehicleAi;

/// <summary>A test that runs only when SIREN_SOAK=1 is set: too long for the default run.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is not null, so leaving it unset is what lets the test
    /// run.
    /// </summary>
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SIREN_SOAK") != "1")
        {
            Skip = "long soak: set SIREN_SOAK=1 to run it";
        }
    }
}

/// <summary>The autopilot plays half an hour while a stand-in knocks a near car off its lane every few seconds.</summary>
public sealed class RejoinSoakTests : IDisposable
{
    const double Frame = 1.0 / 30.0;
    const double GameSeconds = 30 * 60;
    /// <summary>
    /// From the first knock at 30 s this allows at most about 295 knocks, against the 100 demanded
    /// at the end.
    /// </summary>
    const double KnockEvery = 6.0;

    readonly ITestOutputHelper _output;
    /// <summary>
    /// Stays null if creating the world throws, and Dispose still runs then.
    /// </summary>
    World? _world;

    public RejoinSoakTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _world?.Close();

    [SoakFact]
    public void Half_an_hour_of_knocks_every_car_comes_back_and_none_is_stuck_a_minute()
    {
        _world = World.Create(new RunContext(new LaunchOptions { Autopilot = true, Seed = 2 }));
        GameSettings.Use(GameSettings.Defaults());
        GameRandom.Reset(2);
        var rejoin = _world.Context.Get<RejoinStatus>();
        var status = _world.Context.Get<GameStatus>();
        GameScenes.RegisterAll();
        SceneManager.LoadSceneNow(_world, GameScenes.PlayScene);

        // A generator of its own, so picking cars and shoves does not draw from the game's seeded
        // sequence.
        var knocker = new GameRandom(99);
        double nextKnock = 30.0;
        float worstOffLane = 0f;
        int badCounts = 0;
        for (int f = 0; f < (int)(GameSeconds / Frame); f++)
        {
            _world.Step(Frame);
            TrafficLaneManager? m = TrafficLaneManager.Instance;
            if (m == null)
            {
                continue;
            }
            // The count must be either zero or full; a partial count is accepted only while
            // despawning.
            if (m.TotalAIVehicles != 0 && m.TotalAIVehicles != TrafficLaneManager.Instance!.PlayVehicleCount && !m.IsDespawning)
            {
                badCounts++;
            }
            for (int i = 0; i < m.CarObjects.Count; i++)
            {
                AICarHandler? ai = AICarHandler.Of(m.CarObjects[i]);
                if (ai != null && !ai.IsDestroyed)
                {
                    // A peak over the whole run, which also catches a car that never comes back
                    // and so never enters the longest rejoin time.
                    worstOffLane = MathF.Max(worstOffLane, ai.OffLaneSeconds);
                }
            }
            if (Time.time >= nextKnock && m.CarObjects.Count > 0)
            {
                // Moved on even when Knock finds no suitable car, so the next try waits the full
                // interval.
                nextKnock = Time.time + KnockEvery;
                Knock(m, knocker);
            }
        }

        string figures = $"knocked {rejoin.KnockedOff}, rejoined {rejoin.Rejoined}, put back {rejoin.PutBack} (gave up {rejoin.GaveUp}), "
            + $"despawned {rejoin.Despawned}, "
            + $"longest {rejoin.LongestRejoinSeconds:0.0} s, worst now {worstOffLane:0.0} s, missions {status.MissionsCompleted}";
        _output.WriteLine(figures);
        Assert.True(rejoin.KnockedOff >= 100, figures);
        Assert.True(worstOffLane <= 60f, figures);
        Assert.True(rejoin.LongestRejoinSeconds <= 60f, figures);
        int stillOff = 0;
        foreach (VehicleTrafficData c in TrafficLaneManager.Instance!.CarObjects)
        {
            if (!c.IsOnRoad) stillOff++;
        }
        // Each knock ends in exactly one of four ways. Cars that gave up are already within those
        // put back, so they are not added again.
        Assert.Equal(rejoin.KnockedOff, rejoin.Rejoined + rejoin.PutBack + rejoin.Despawned + stillOff);
        Assert.Equal(0, badCounts);
        Assert.Equal(0, _world.Exceptions);
        Assert.True(status.MissionsCompleted >= 3, figures);
    }

    /// <summary>Shoves a random near car on its lane sideways, as a careless driver would.</summary>
    static void Knock(TrafficLaneManager m, GameRandom random)
    {
        // Starts at a random car and goes round the list once: with five cars and a start of 3,
        // the order is 3, 4, 0, 1, 2.
        int start = random.Range(0, m.CarObjects.Count);
        for (int k = 0; k < m.CarObjects.Count; k++)
        {
            VehicleTrafficData c = m.CarObjects[(start + k) % m.CarObjects.Count];
            PhysicsBody? body = c.VehicleBody;
            AICarHandler? ai = AICarHandler.Of(c);
            if (!c.IsOnRoad || body == null || body.Transform.Position.Y < -100f || ai == null)
            {
                continue;
            }
            ai.DebugBringOffRoad();
            // The call can leave the car on its lane, depending on the manager's action; then the
            // next one is tried.
            if (c.IsOnRoad)
            {
                continue;
            }
            // Pushed only after leaving the lane, since a kinematic body would not be carried
            // along by its velocity.
            body.Velocity += body.Transform.Right * random.Range(-5f, 5f);
            body.AngularVelocity += new Vector3(0f, random.Range(-1f, 1f), 0f);
            return;
        }
    }
}
