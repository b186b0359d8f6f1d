/*
 * Checks the crowd's walking, the rule for waiting at a kerb, how traffic reacts to someone on its
 * lane, and when pedestrians become solid. Crowd makes a world holding just the pedestrians, which
 * the test steps and must close itself. The waiting rule is called directly with no world, while
 * the last two tests run the game through a harness that is disposed at the end.
 */
using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Scene.People;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.People;

/// <summary>The crowd on the pavements: where they walk, at any frame rate, and how they and traffic give way at the zebras.</summary>
public sealed class PedestriansTests
{
    /// <summary>The city's crowd alone in a world (no game manager, no traffic).</summary>
    static (World World, Pedestrians Crowd) Crowd(int seed)
    {
        var city = CityBuilder.Build(seed, out var layout);
        city.Transform.SetParent(null);
        var world = World.Create();
        // The same seed builds the city and picks the sites, so the pavements handed over belong
        // to this layout.
        var root = PedestrianScene.Build(layout, EmergencyScenes.PavementsBeside(EmergencyScenes.ChooseSites(layout, seed)), seed);
        world.Add(root);
        return (world, root.GetComponent<Pedestrians>()!);
    }

    static float FromEdge(Pedestrians crowd, Pedestrian p)
    {
        var e = crowd.Paths.Edges[p.Edge];
        var a = crowd.Paths.Nodes[e.From];
        var b = crowd.Paths.Nodes[e.To];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.Position.X - a.X, p.Position.Z - a.Z);
        // The dot product over the squared length is the share of the edge walked, clamped so that
        // beyond an end the distance is to the node. Height is ignored. For an edge from (0, 0) to
        // (10, 0) and a walker at (4, 0.3), t = 40 / 100 = 0.4 and the result is 0.3. The edge
        // must have some length, or this divides by zero.
        float t = Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void They_keep_walking_their_paths_beside_the_line_and_standing_where_the_figure_is(double dt)
    {
        var (world, crowd) = Crowd(5);
        try
        {
            Assert.Equal(PedestrianScene.Count, crowd.People.Count);
            var start = crowd.People.Select(p => p.Position).ToArray();
            // Each frame time covers the same 40 seconds: 4000 steps at 0.01, 2000 at 0.02, 2400
            // at 1/60 and 1200 at 1/30.
            int steps = (int)Math.Round(40.0 / dt);
            for (int i = 0; i < steps; i++)
            {
                world.Step(dt);
                // Looking at every 50th step, the first included, keeps the run short: 80 looks at
                // 0.01 s and 24 at 1/30 s.
                if (i % 50 != 0) continue;
                foreach (var p in crowd.People)
                {
                    // The lower limit matters as much as the upper: walkers keep to one side of
                    // the line, not on it.
                    Assert.InRange(FromEdge(crowd, p), 0.1f, 0.6f);
                    // The figure's root hangs under a parent that has to stand exactly at the
                    // position the crowd reports.
                    Assert.Equal(p.Position, p.Figure.Root.Transform.Parent!.Position);
                    // Heights run from 0 up to the top of the kerb, with a centimetre to spare
                    // either way.
                    Assert.InRange(p.Position.Y, -0.01f, CityBuilder.KerbHeight + 0.01f);
                    Assert.False(p.Body.DetectCollisions, "solid with no one on foot");
                }
            }
            // Everyone got somewhere (none stuck for good at a kerb with no traffic about).
            for (int i = 0; i < start.Length; i++) Assert.True(Vector3.Distance(start[i], crowd.People[i].Position) > 5f, "pedestrian " + i + " stayed put");
        }
        finally
        {
            // Runs even when an assertion fails, so the world is not left open for the next test.
            world.Close();
        }
    }

    [Fact]
    public void Frame_times_that_line_up_with_the_physics_step_walk_everyone_the_same_way()
    {
        Vector3[] After(double dt)
        {
            var (world, crowd) = Crowd(2);
            try
            {
                // Both runs cover 30 seconds, in 1500 steps of 0.02 or 3000 of 0.01, from the same
                // seed, so only the frame time differs.
                for (int i = 0; i < (int)Math.Round(30.0 / dt); i++) world.Step(dt);
                return crowd.People.Select(p => p.Position).ToArray();
            }
            finally
            {
                world.Close();
            }
        }
        var a = After(0.02);
        var b = After(0.01);
        // A millimetre of drift is allowed for rounding; the order of People must be the same in
        // both runs.
        for (int i = 0; i < a.Length; i++) Assert.True(Vector3.Distance(a[i], b[i]) < 1e-3f, "pedestrian " + i + ": " + a[i] + " vs " + b[i]);
    }

    /// <summary>
    /// Each row holds a label, the vehicle's position, its velocity and whether the pedestrian
    /// waits. Time to arrive decides for moving vehicles: 40 m at 10 m/s is 4 s and 50 m is 5 s,
    /// which count, while 60 m at 2 m/s is 30 s, which does not. A standing vehicle counts 1 m from
    /// the centre line but not 6 m back.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Vehicles => new()
    {
        // The crossing runs along X at the origin, 14 m wide; its road runs along Z.
        { "on the zebra, standing", new Vector3(2f, 0f, 1f), Vector3.Zero, true },
        { "coming at 10 m/s from 40 m", new Vector3(-3f, 0f, -40f), new Vector3(0f, 0f, 10f), true },
        { "coming at 10 m/s from the other side", new Vector3(3f, 0f, 50f), new Vector3(0f, 0f, -10f), true },
        { "going away", new Vector3(-3f, 0f, 12f), new Vector3(0f, 0f, 10f), false },
        { "queued at the stop line", new Vector3(3f, 0f, -6f), Vector3.Zero, false },
        { "crawling from far off", new Vector3(3f, 0f, -60f), new Vector3(0f, 0f, 2f), false },
        { "on the road beyond, across", new Vector3(30f, 0f, 5f), new Vector3(-10f, 0f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_pedestrian_waits_at_the_kerb_for_a_vehicle_on_or_coming_to_the_crossing(string what, Vector3 at, Vector3 velocity, bool waits)
    {
        // The crossing is given by its centre, the direction of its road and 7, half of its 14 m.
        Assert.True(Pedestrians.Threat(Vector3.Zero, Vector3.UnitZ, 7f, at, velocity) == waits, what);
    }

    [Fact]
    public void Traffic_near_the_player_stops_for_a_pedestrian_on_its_lane_and_far_traffic_does_not_look()
    {
        using var h = new PlayHarness(city: true);
        h.StartPlay();
        h.Step(2);
        var traffic = TrafficLaneManager.Instance!;
        // A long lane with no one on it, away from the ambulance.
        var lane = traffic.ActiveMapTrafficData!.RoadData.SelectMany(r => r.Lanes)
            .First(l => l.TotalActiveAIVehicles == 0 && l.Bezier.GetLength(10, false) > 60f
                && Vector3.Distance(l.Bezier.GetPosition(0.5f, true), h.Gm.Player!.Transform.Position) > 80f);
        var ahead = lane.Bezier.GetPosition(0.5f, true);
        // The check on the empty list shows that nothing else blocks the lane, so the later
        // results come from the pedestrian alone. No step runs between these calls, so the list
        // holds just what the test puts there.
        traffic.PedestriansOnCrossings.Clear();
        Assert.Equal(TrafficLaneManager.BlockageType.None, traffic.IsVehicleInProgress(lane, 0.45f, 0, 1f));
        traffic.PedestriansOnCrossings.Add(ahead);
        Assert.Equal(TrafficLaneManager.BlockageType.AI, traffic.IsVehicleInProgress(lane, 0.45f, 0, 1f));
        Assert.Equal(TrafficLaneManager.BlockageType.AI, traffic.IsVehicleInProgress(lane, 0.45f, 1, 1f));
        // The third argument decides whether the car looks at all: 0 and 1 report the pedestrian,
        // 2 passes over the same one.
        Assert.Equal(TrafficLaneManager.BlockageType.None, traffic.IsVehicleInProgress(lane, 0.45f, 2, 1f));
        // Behind the car, or beside the lane on the pavement, holds nothing up.
        traffic.PedestriansOnCrossings[0] = lane.Bezier.GetPosition(0.2f, true);
        Assert.Equal(TrafficLaneManager.BlockageType.None, traffic.IsVehicleInProgress(lane, 0.45f, 0, 1f));
        // Turning the X axis by the lane's direction gives its sideways direction whichever way
        // the lane runs; 6 m along it is off the lane.
        var side = Vector3.Transform(Vector3.UnitX, lane.Bezier.GetDirection(0.5f));
        traffic.PedestriansOnCrossings[0] = ahead + side * 6f;
        Assert.Equal(TrafficLaneManager.BlockageType.None, traffic.IsVehicleInProgress(lane, 0.45f, 0, 1f));
    }

    [Fact]
    public void Pedestrians_are_solid_only_near_the_driver_on_foot()
    {
        using var h = new MissionHarness(city: true, seed: 4);
        var crowd = h.World.All<Pedestrians>().Single();
        h.Step(3);
        Assert.All(crowd.People, p => Assert.False(p.Body.DetectCollisions));
        h.AcceptCall(2);
        h.ArriveAtScene();
        var someone = crowd.People[0];
        h.Press("fps_Object_On");
        // The target is 3 m along Z from where this person stands now, so at least one pedestrian
        // should be close to the walker.
        h.WalkTo(someone.Position + new Vector3(0f, 0f, 3f), 2);
        foreach (var p in crowd.People)
        {
            float d = Vector3.Distance(p.Position, h.Gm.fps_Object.Transform.Position);
            float fromVan = Vector3.Distance(p.Position, h.Player.Transform.Position);
            // Distance from the ambulance comes first: someone beside it stays passable even with
            // the driver close by. Bands of 1 m around VehicleClearance and 3 m around
            // SolidDistance are left unchecked, because people near a limit may be on either side
            // of it.
            if (fromVan < Pedestrians.VehicleClearance - 1f) Assert.False(p.Body.DetectCollisions, "solid against the parked ambulance");
            else if (d < Pedestrians.SolidDistance - 3f && fromVan > Pedestrians.VehicleClearance + 1f) Assert.True(p.Body.DetectCollisions, "near and not solid at " + d);
            if (d > Pedestrians.SolidDistance + 3f) Assert.False(p.Body.DetectCollisions, "far and solid at " + d);
            // The layer stays the same whether or not the body is solid.
            Assert.Equal(Layers.Walker, p.Body.Object.Layer);
        }
    }
}
