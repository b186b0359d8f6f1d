/*
 * Drives an ambulance prefab over a simulated road grid and checks that the pilot reaches its
 * stop, keeps to its lane and gets past a parked car. Setup builds the ground, the pilot's host
 * and the ambulance in a fresh world. Each test then plans a route straight into the pilot's own
 * Path, calls Restart and steps the world until the pilot arrives or a frame limit runs out.
 * PilotHost advances the pilot inside those steps and keeps the worst deviation, while ZoneProbe
 * collects the collider events that the assertions read afterwards.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Pilot;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Pilot;

/// <summary>Runs a driving pilot in the physics step, before the vehicle controller reads its inputs.</summary>
internal sealed class PilotHost : Component
{
    /// <summary>
    /// Setup assigns this right after adding the component and attaches the car before it steps the
    /// world; onPhysicsStep uses it without a null check.
    /// </summary>
    public DrivingPilot Pilot = null!;
    public float WorstOffPath;
    public float WorstAt;

    public override void onPhysicsStep()
    {
        Pilot.Step(Time.fixedDeltaTime);
        // The comparison is strict, so if the same deviation comes up again WorstAt keeps the
        // first place it happened.
        if (Pilot.OffPath > WorstOffPath) { WorstOffPath = Pilot.OffPath; WorstAt = Pilot.Along; }
    }
}

/// <summary>Writes down the zones the car's collider enters and leaves (by tag) and what it touches (by name).</summary>
internal sealed class ZoneProbe : Component
{
    public readonly List<string> Entered = new();
    public readonly List<string> Left = new();
    public readonly List<string> Touched = new();
    public override void onZoneEnter(CollisionShape other) => Entered.Add(other.Object.Tag);
    public override void onZoneExit(CollisionShape other) => Left.Add(other.Object.Tag);
    public override void onContact(Contact contact) => Touched.Add(contact.Other.Name);
}

public sealed class DrivingPilotTests : IDisposable
{
    const double Frame = 1.0 / 30.0;
    /// <summary>
    /// Built once and shared by the cases. xUnit creates a new instance of the class per case, so
    /// each case has its own _world on the same roads.
    /// </summary>
    static readonly RoadGraph Roads = RoadGraph.BuildGrid(2, 2, 110f, 3);
    readonly World _world = World.Create();

    public void Dispose() => _world.Close();

    /// <summary>Flat road-layer ground under the whole grid, the ambulance on the northbound kerb lane of column 1.</summary>
    (VehicleController car, PilotHost host, ZoneProbe probe) Setup(int model, out RoadSegment north)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Road };
        // The box is 1 m thick and centred at y = -0.5, which puts its top at y = 0. At 600 m wide
        // round (110, 110) it reaches from -190 to 410 on both axes.
        ground.Transform.LocalPosition = new Vector3(110f, -0.5f, 110f);
        ground.AddComponent(new BoxShape { Size = new Vector3(600f, 1f, 600f) });
        _world.Add(ground);

        var host = new SceneObject("Pilot").AddComponent<PilotHost>();
        host.Pilot = new DrivingPilot();
        _world.Add(host.Object);

        north = Roads.Segments[Roads.JunctionAt(1, 0).Arms[(int)Compass.North]];
        var lane = Roads.Lanes[north.Lanes[1]];
        var start = lane.P0 + Vector3.UnitZ * 8f;
        var car = _world.Instantiate(AmbulanceTemplates.Prefab(AmbulanceModel.All[model]), start + new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var probe = car.AddComponent<ZoneProbe>();
        var controller = car.GetComponent<VehicleController>()!;
        host.Pilot.Attach(controller);
        // Thirty steps of 1/30 s give the car one simulated second to settle from its 5 cm drop
        // before a test plans from its position. The pilot is attached by then and steps too, with
        // no route planned yet.
        for (int i = 0; i < 30; i++) _world.Step(Frame);
        return (controller, host, probe);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_ambulance_follows_a_right_turn_round_the_corner_and_stops_in_the_zone(int model)
    {
        var (car, host, probe) = Setup(model, out var north);
        var east = Roads.Segments[Roads.JunctionAt(1, 1).Arms[(int)Compass.East]];
        var eastLane = Roads.Lanes[east.Lanes[1]];
        var target = eastLane.P0 + Vector3.UnitX * 45f + new Vector3(0f, 0f, -0.75f);
        var zone = new SceneObject("StopZone") { Tag = "ambulance" };
        zone.Transform.LocalPosition = target + new Vector3(0f, 1.5f, 0f);
        // Turning local +Z onto world +X lays the 16 m side of the zone along the road and the 7 m
        // side across it.
        zone.Transform.LocalRotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        zone.AddComponent(new BoxShape { Size = new Vector3(7f, 3f, 16f), IsZone = true });
        _world.Add(zone);

        var planner = new RoutePlanner(Roads);
        var t = car.Transform;
        Assert.True(planner.Plan(t.Position, t.Forward, target, 3.6f, Vector3.UnitX, host.Pilot.Path, host.Pilot.Cruise, host.Pilot.LateralAcceleration, host.Pilot.Braking));
        host.Pilot.Restart();
        // Entry 0 is the lane the car starts on, so entry 1 is the curve through the junction.
        Assert.Equal(RoadTurn.Right, Roads.Lanes[planner.LastLanes[1]].Turn);

        float top = 0f;
        int frames = 0;
        // The limit of 1200 frames is 40 simulated seconds; a pilot that gets stuck ends the loop
        // and fails the Arrived assertion with its remaining distance.
        while (!host.Pilot.Arrived && frames < 40 * 30)
        {
            _world.Step(Frame);
            frames++;
            top = MathF.Max(top, car.SpeedKmh);
        }

        Assert.True(host.Pilot.Arrived, $"not there after {frames / 30f:0.0} s: {host.Pilot.Remaining:0.0} m to go at {car.SpeedKmh:0} km/h");
        Assert.True(host.WorstOffPath < 1.2f, $"strayed {host.WorstOffPath:0.00} m off the lane at {host.WorstAt:0} of {host.Pilot.Path.StopAt:0} m");
        Assert.True(top > 30f, $"top speed only {top:0} km/h");
        Assert.Contains("ambulance", probe.Entered);
        Assert.DoesNotContain("ambulance", probe.Left);
        var flat = new Vector2(t.Position.X - target.X, t.Position.Z - target.Z);
        Assert.True(flat.Length() < 3f, $"stopped {flat.Length():0.0} m from the zone's middle");
        // A dot product above 0.97 allows a heading error of about 14 degrees.
        Assert.True(Vector3.Dot(t.Forward, Vector3.UnitX) > 0.97f, "not lined up with the road");

        // It stays put once there.
        for (int i = 0; i < 60; i++) _world.Step(Frame);
        Assert.True(car.SpeedKmh < 1f);
        Assert.DoesNotContain("ambulance", probe.Left);
        Assert.Equal(0, _world.Exceptions);
    }

    [Theory]
    // Metres from the start of the lane to the stop; the car stands at 50: well short of the stop, and just short of it.
    [InlineData(75f)]
    [InlineData(62f)]
    public void A_car_standing_on_the_lane_ahead_stops_the_ambulance_behind_it_then_it_steers_round_without_touching(float stopAt)
    {
        var (car, host, probe) = Setup(0, out var north);
        var lane = Roads.Lanes[north.Lanes[1]];
        var blocker = new SceneObject("Parked") { Layer = Layers.AI };
        // The 4.5 m box covers 47.75 to 52.25 m of the lane, so the two stops lie 22.75 m and 9.75
        // m beyond its front.
        blocker.Transform.LocalPosition = lane.P0 + Vector3.UnitZ * 50f + new Vector3(0f, 0.9f, 0f);
        blocker.AddComponent(new BoxShape { Size = new Vector3(1.9f, 1.6f, 4.5f) });
        _world.Add(blocker);
        var planner = new RoutePlanner(Roads);
        host.Pilot.Planner = planner;
        var t = car.Transform;
        var target = lane.P0 + Vector3.UnitZ * stopAt;
        Assert.True(planner.Plan(t.Position, t.Forward, target, 3.6f, Vector3.UnitZ, host.Pilot.Path, host.Pilot.Cruise, host.Pilot.LateralAcceleration, host.Pilot.Braking));
        host.Pilot.Restart();

        int frames = 0;
        // The car starts at rest, so a low speed counts as a stop only after 60 frames (2 s);
        // without that the loop would end before it had moved off.
        while (!(car.SpeedKmh < 0.5f && frames > 60) && frames < 20 * 30)
        {
            _world.Step(Frame);
            frames++;
        }
        // From the parked box's rear face, half of 4.5 m behind its centre, to a point 2.7 m ahead
        // of the ambulance's position. With the ambulance 42 m up the lane that is 50 - 2.25 -
        // 44.7 = 3.05 m.
        float gap = blocker.Transform.Position.Z - 2.25f - (t.Position.Z + 2.7f);
        Assert.InRange(gap, 0.3f, 8f);
        // Still zero here: the pilot has to stop behind the car first, and its one detour must
        // come during the next loop.
        Assert.Equal(0, host.Pilot.Detours);

        for (int i = 0; i < 40 * 30 && !host.Pilot.Arrived; i++) _world.Step(Frame);

        Assert.True(host.Pilot.Arrived, $"{host.Pilot.Remaining:0.0} m short");
        Assert.Equal(1, host.Pilot.Detours);
        Assert.DoesNotContain("Parked", probe.Touched);
        // Asks for 40 % of the way from the car's centre to the stop: 10 m past it for a stop at
        // 75, 4.8 m for a stop at 62.
        Assert.True(t.Position.Z > blocker.Transform.Position.Z + (stopAt - 50f) * 0.4f);
        // Back on its lane at the stop.
        Assert.True(MathF.Abs(t.Position.X - lane.P0.X) < 1f, $"stopped at x {t.Position.X:0.0}, lane at {lane.P0.X:0.0}");
        Assert.Equal(0, _world.Exceptions);
    }
}
