/*
 * Runs the sandbox city for thirty simulated minutes with 25 vehicles and a parked player, and
 * checks the traffic's rules as it goes. After every step it visits each lane of the active map,
 * compares the gaps between vehicles on it and notes when each vehicle last moved. The whole
 * network is checked at longer intervals, and the totals are judged after the loop.
 */
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

public sealed class TrafficSoakTests : IDisposable
{
    /// <summary>
    /// Created inside the test, so it is still null if creation throws; Dispose allows for that.
    /// </summary>
    TrafficSandbox? _sandbox;

    public void Dispose() => _sandbox?.World.Close();

    [Fact]
    public void Twenty_five_vehicles_drive_the_city_for_thirty_minutes_with_the_player_parked_at_a_junction()
    {
        _sandbox = TrafficSandbox.Create(seed: 11);
        TrafficLaneManager manager = _sandbox.Manager;
        _sandbox.Player.Transform.Position = _sandbox.JunctionCorner();
        Assert.Equal(25, manager.StartTraffic(_sandbox.Player));

        const float dt = 1f / 30f;
        // Thirty minutes at thirty steps a second, about 54,000 steps.
        const int frames = (int)(30 * 60 / dt);
        // One step of travel: the most a vehicle can close on another before its next check (a vehicle that
        // changes lanes is advanced once on each lane of the pass, hence twice).
        float oneStep = 2f * 15f * dt * (1f + dt);
        // oneStep comes to about 1.03 m (2 x 15 / 30 x 31 / 30), so vehicles may be that much
        // closer than the configured distance before the test fails.
        float minGap = manager.DistanceBetweenVehicles - oneStep;
        MapTrafficData map = manager.ActiveMapTrafficData!;
        // These arrays are indexed by VehicleID, so ids must stay within 0 to 24. The null lanes
        // make a vehicle's first sighting count as a change, which also starts its standstill
        // clock.
        var lastLane = new TrafficLaneData?[25];
        var lastProgress = new float[25];
        var stillSince = new float[25];
        float longestStill = 0f;
        int laneChanges = 0;
        int modeZeroFrames = 0;

        for (int frame = 1; frame <= frames; frame++)
        {
            _sandbox.World.Step(dt);
            float now = frame * dt;
            for (int r = 0; r < map.RoadCount; r++)
            {
                List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
                for (int l = 0; l < lanes.Count; l++)
                {
                    TrafficLaneData lane = lanes[l];
                    List<AIVehicleLaneData> cars = lane.ActiveAIVehicles;
                    float length = lane.Bezier.GetLength(10, false);
                    for (int a = 0; a < cars.Count; a++)
                    {
                        AIVehicleLaneData e = cars[a];
                        if (e.CalculationMode == 0)
                        {
                            modeZeroFrames++;
                        }
                        for (int b = a + 1; b < cars.Count; b++)
                        {
                            // Progress is a fraction of the lane, so the length turns the
                            // difference into metres. Only vehicles on the same lane are compared.
                            float gap = MathF.Abs(e.VehicleProgress - cars[b].VehicleProgress) * length;
                            if (gap < minGap)
                            {
                                Assert.Fail($"{now:F2} s: vehicles {e.VehicleID} and {cars[b].VehicleID} {gap:F2} m apart on road {r} lane {l}");
                            }
                        }
                        int id = e.VehicleID;
                        // Exact comparison is intended: any change of progress, however small,
                        // restarts the clock.
                        if (lastLane[id] != lane || lastProgress[id] != e.VehicleProgress)
                        {
                            laneChanges += lastLane[id] != lane ? 1 : 0;
                            lastLane[id] = lane;
                            lastProgress[id] = e.VehicleProgress;
                            stillSince[id] = now;
                        }
                        longestStill = MathF.Max(longestStill, now - stillSince[id]);
                    }
                }
            }
            // 300 steps are ten simulated seconds.
            if (frame % 300 == 0)
            {
                TrafficNetworkProblem? problem = TrafficNetworkCheck.FirstBrokenLive(manager);
                if (problem != null)
                {
                    Assert.Fail($"{now:F0} s: {problem}");
                }
            }
        }

        Assert.Equal(0, _sandbox.World.Exceptions);
        Assert.Equal(25, manager.TotalAIVehicles);
        // The city has no dead ends: every wait ends.
        Assert.True(longestStill < 60f, $"a vehicle stood still for {longestStill:F0} s");
        // An average of 100 changes per vehicle, or one every 18 s. Without this floor, jammed
        // traffic could keep its gaps and pass.
        Assert.True(laneChanges > 25 * 100, $"only {laneChanges} lane changes");
        Assert.True(modeZeroFrames > 0, "no vehicle ever came near the player");
    }
}
