/*
 * Starts play with traffic present and checks how the lane manager is filled: once in the full
 * city, once on a network where no spot is usable. The second case matters because the spawn loop
 * must end at its attempt cap instead of hanging the start of play.
 */
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

public sealed class TrafficStartTests
{
    [Fact]
    public void Play_start_fills_the_city_with_25_vehicles_in_one_frame()
    {
        using var h = new PlayHarness(city: true);
        h.StartPlay();

        // The expected number comes from the manager's own PlayVehicleCount, so changing that
        // setting does not break the test.
        Assert.Equal(TrafficLaneManager.Instance!.PlayVehicleCount, TrafficLaneManager.Instance!.TotalAIVehicles);
        Assert.Equal(TrafficLaneManager.Instance!.PlayVehicleCount, h.Status.TrafficVehicles);
        Assert.Contains(h.Gm.Player!, TrafficLaneManager.Instance.TrafficMonitoredTransforms);
    }

    [Fact]
    public void A_map_with_no_room_gives_up_after_the_cap_logs_and_play_goes_on()
    {
        using var h = new PlayHarness();
        // A network whose every road is a junction road: no attempt can place a vehicle.
        var manager = TrafficSceneSetup.Build(h.World, RoadGraph.BuildGrid(1, 1, 110f, 1));
        foreach (var road in manager.TrafficData[0].RoadData) road.IntersectionID = 0;
        // Capturing has to begin before StartPlay, which is when the message is logged.
        using var log = Log.Capture();

        h.StartPlay();

        Assert.Equal(0, manager.TotalAIVehicles);
        Assert.Contains(log.Lines, l => l.Contains("gave up after " + GameManager.MaxTrafficSpawnAttempts + " attempts", StringComparison.Ordinal));
        Assert.Equal("play", h.Status.Screen);
        Assert.Equal(0, h.World.Exceptions);
    }
}
