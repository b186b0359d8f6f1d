/*
 * Puts a traffic car off its lane in the full city scene and checks how it gets back. The nested
 * City starts play from a fixed random seed, picks a car and exposes its body, its AI and the lane
 * point it should return to. A test computes a pose, calls KnockTo and then steps the world until
 * the car reports that it is on the road or time runs out. One test expects the car to drive back
 * by itself. The other two swap the active NavMesh for two separate squares, so that being set
 * down at the lane point is the way back.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.VehicleAi;

/// <summary>Knocked-off traffic finding its own way back to its lane in the real city.</summary>
public sealed class RejoinTests
{
    /// <summary>
    /// Selects the starting pose in the theory below. Each value is paired with its own frame
    /// length or lengths, so the drive back is also exercised at steps from 0.01 s to 1/30 s.
    /// </summary>
    public enum Knock { Straight, Junction, Pavement }

    /// <summary>The play scene with traffic running, and the on-lane car nearest the player.</summary>
    sealed class City : IDisposable
    {
        public readonly PlayHarness Play;
        public readonly TrafficLaneManager Manager;
        public readonly VehicleTrafficData Car;
        public readonly AICarHandler Ai;
        public readonly PhysicsBody Body;
        /// <summary>
        /// Where the car should end up: its last target position, read after the warm-up second.
        /// The tests measure both their knock offsets and the final position from it.
        /// </summary>
        public readonly Vector3 LanePoint;
        /// <summary>
        /// Level unit vector along the car's heading. Because its length is 1, multiplying it by 20
        /// moves a point exactly twenty metres along the road.
        /// </summary>
        public readonly Vector3 LaneForward;

        public City()
        {
            // The same traffic whatever ran before.
            GameRandom.Reset(11);
            Play = new PlayHarness(city: true);
            Play.StartPlay();
            Manager = TrafficLaneManager.Instance!;
            Vector3 player = Play.Gm.Player!.Transform.Position;
            // Linear search for the nearest qualifying car. Starting at the largest float lets the
            // first qualifying car win, and the strict comparison keeps the earlier car on a tie.
            float best = float.MaxValue;
            Vector3 lanePoint = default;
            foreach (TrafficRoadData road in Manager.ActiveMapTrafficData!.RoadData)
            {
                foreach (TrafficLaneData lane in road.Lanes)
                {
                    foreach (AIVehicleLaneData e in lane.ActiveAIVehicles)
                    {
                        VehicleTrafficData c = Manager.CarObjects[e.VehicleID];
                        // The lane entry stores progress along the curve, so the position is
                        // worked out from the lane's Bezier and not read from the car's body.
                        Vector3 p = lane.Bezier.GetPosition(e.VehicleProgress, true);
                        float d = Vector3.Distance(p, player);
                        // A plain road, not a junction, and the car well short of its lane's end.
                        if (c.IsOnRoad && road.IntersectionID < 0 && e.VehicleProgress < 0.4f && d < best)
                        {
                            best = d;
                            Car = c;
                            lanePoint = p;
                        }
                    }
                }
            }
            // Without a qualifying car the setup stops here, before the car is used to fill the
            // remaining fields.
            Assert.NotNull(Car);
            // Someone watching from the car's lane keeps it near enough to drive (no far reset).
            var watcher = new SceneObject("Watcher");
            watcher.Transform.Position = lanePoint;
            Play.World.Add(watcher);
            Manager.AddMonitoredTransform(watcher);
            // The world runs for a second before the lane point and heading are read, so both
            // describe a car that is already being driven along its lane.
            Play.Run(1.0);
            Ai = AICarHandler.Of(Car)!;
            Body = Car.VehicleBody!;
            LanePoint = Car.LastTargetPosition;
            // The slope is dropped before normalising. Otherwise offsets along a climbing or
            // falling road would also move the car up or down.
            LaneForward = Vector3.Normalize(Body.Transform.Forward with { Y = 0f });
            // The car has moved on during the warm-up, so the watcher follows to the point where
            // the car is expected to return.
            watcher.Transform.Position = LanePoint;
        }

        public void Dispose() => Play.Dispose();

        /// <summary>
        /// Horizontal distance from a point to the nearest place on the active NavMesh, searched
        /// within 60 m. It is about zero over the road and grows with distance from its edge.
        /// Height is ignored, so a car raised above the road does not count as off it. The result
        /// follows whichever mesh is active at the time of the call.
        /// </summary>
        public static float OffMesh(Vector3 p)
        {
            NavMesh.Active!.SamplePosition(p, out NavMeshHit hit, 60f);
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(hit.position.X, hit.position.Z));
        }

        /// <summary>Knocks the car off and puts it down at rest at <paramref name="at"/>, facing <paramref name="heading"/>.</summary>
        public void KnockTo(Vector3 at, Vector3 heading)
        {
            Ai.DebugBringOffRoad();
            // The body takes its new pose once physics has it as a free body.
            Play.Step();
            // The car is set down 0.3 m above the target so that it does not start inside the
            // ground. The one-metre check below leaves room for this lift and for the step in
            // between.
            Body.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.3f, 0f), Rotations.LookRotation(heading, Vector3.UnitY));
            // Speed left from driving would carry the car away from the chosen pose, so both
            // velocities are cleared before the next step.
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Play.Step();
            Assert.True(Vector3.Distance(Body.Position, at) < 1f, "the car was not put down at " + at + " but at " + Body.Position);
        }
    }

    /// <summary>
    /// Rotates about the vertical axis. Positive degrees turn towards the side the tests call
    /// right: a heading of +Z turned by 90 becomes +X, which is also the cross product of up and
    /// +Z.
    /// </summary>
    static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad));

    [Theory]
    [InlineData(Knock.Straight, 1.0 / 60.0)]
    [InlineData(Knock.Straight, 1.0 / 30.0)]
    [InlineData(Knock.Junction, 0.02)]
    [InlineData(Knock.Pavement, 0.01)]
    public void A_knocked_off_car_plans_drives_back_and_is_on_its_lane_again(Knock knock, double dt)
    {
        using var city = new City();
        // Up crossed with the level heading gives a unit vector to the side, so the multipliers
        // below are metres across the road.
        Vector3 right = Vector3.Cross(Vector3.UnitY, city.LaneForward);
        Vector3 at;
        Vector3 heading;
        switch (knock)
        {
            case Knock.Straight:
                // Twenty metres back, a lane over, turned half away from the lane.
                at = city.LanePoint - city.LaneForward * 20f + right * 3.5f;
                // If the spot on the right is more than 0.1 m off the mesh there is no road on
                // that side, so the same offset is taken to the left.
                if (City.OffMesh(at) > 0.1f) at = city.LanePoint - city.LaneForward * 20f - right * 3.5f;
                heading = Turn(city.LaneForward, 50f);
                break;
            case Knock.Junction:
            {
                RoadGraph roads = city.Play.Layout.Roads;
                // The first junction seeds the search for the one nearest the lane point, so the
                // layout must contain at least one.
                at = roads.Junctions[0].Position;
                foreach (RoadJunction j in roads.Junctions)
                {
                    if (Vector3.Distance(j.Position, city.LanePoint) < Vector3.Distance(at, city.LanePoint)) at = j.Position;
                }
                heading = Turn(city.LaneForward, 135f);
                break;
            }
            default:
                // Just up the kerb beside the lane, nosing a little back towards the road.
                at = city.LanePoint - city.LaneForward * 12f;
                float towards = 1f;
                // Walks sideways in quarter metres until the point is at least 0.8 m off the mesh.
                // With a straight road edge 4 m to the right, k = 4.75 is 0.75 m off and the walk
                // goes on, while k = 5 is 1 m off and ends it.
                for (float k = 1f; k < 20f && City.OffMesh(at) < 0.8f; k += 0.25f) at = city.LanePoint - city.LaneForward * 12f + right * k;
                // Still on the mesh after nearly twenty metres, so there is no pavement to be
                // found on the right and the walk is repeated to the left.
                if (City.OffMesh(at) < 0.8f)
                {
                    towards = -1f;
                    for (float k = 1f; k < 20f && City.OffMesh(at) < 0.8f; k += 0.25f) at = city.LanePoint - city.LaneForward * 12f - right * k;
                }
                // The sign turns the nose back towards the lane from either side: 20 degrees left
                // when the car stands on the right, 20 degrees right when it stands on the left.
                heading = Turn(city.LaneForward, -20f * towards);
                break;
        }
        // Taken before the knock as the baseline for straying. A car that starts 1 m off the mesh
        // may get up to 3 m off it on the way back.
        float startOff = City.OffMesh(at);
        city.KnockTo(at, heading);

        bool planned = false;
        float worstOff = 0f;
        double seconds = 0;
        var trace = new List<string>();
        // Counts simulated seconds, not wall time, and ends as soon as the car is back on its
        // lane.
        for (; seconds < 40.0 && !city.Car.IsOnRoad; seconds += dt)
        {
            city.Play.World.Step(dt);
            // Samples the car about twice a second for the failure messages and has no part in the
            // checks. At dt = 0.02 that is each 25th step, and 80 samples cover the full 40
            // seconds.
            if (trace.Count < 80 && ((int)(seconds / dt)) % (int)(0.5 / dt) == 0) trace.Add($"{seconds:F1} {city.Ai.Stage} {city.Body.Position} wp {city.Ai.PathData.CurPathId}/{city.Ai.PathData.GeneratedPath.Count} acc {city.Ai.Inputs.InputAcceleration:F2} st {city.Ai.Inputs.InputHorizontal:F2} spd {city.Ai.Inputs.Speed:F1} rev {city.Ai.Inputs.WantToReverse} rays {string.Join(",", city.Ai.RaycastHitDistance)}");
            // Following has passed by the time the loop ends, so the flag remembers having seen
            // it. Without it a car that was simply placed on its lane could not be told from one
            // that drove there.
            planned |= city.Ai.Stage == AICarHandler.RejoinStage.Following;
            worstOff = MathF.Max(worstOff, City.OffMesh(city.Body.Position));
        }

        string log = " from " + at + " to " + city.LanePoint + "\n" + string.Join("\n", trace);
        Assert.True(planned, "the car never followed a plan" + log);
        Assert.True(city.Car.IsOnRoad, "not back on its lane after 40 s" + log);
        Assert.True(city.Body.IsKinematic);
        // Rejoined marks a car that drove back by itself. A car that was put back ends in OnLane,
        // as the next test checks.
        Assert.Equal(AICarHandler.RejoinStage.Rejoined, city.Ai.Stage);
        Assert.True(city.Play.World.Context.Get<RejoinStatus>().Rejoined >= 1);
        Assert.True(worstOff <= startOff + 2f, "left the road by " + worstOff + " m");
        Assert.True(City.OffMesh(city.Body.Transform.Position) < 0.5f, "seated off the road");
        Assert.Equal(0, city.Play.World.Exceptions);
    }

    [Fact]
    public void A_car_whose_lane_point_cannot_be_reached_plans_once_and_is_put_back_never_looping()
    {
        using var city = new City();
        // At 40 m apart the two squares below cannot touch, whichever way the lane runs: each
        // reaches at most 8 × √2, about 11.3 m, from its centre.
        Vector3 at = city.LanePoint - city.LaneForward * 40f;
        city.KnockTo(at, city.LaneForward);
        // Two islands of road: the car's and its lane point's, with no way between them.
        NavMesh.Active = new NavMesh(new[] { Square(at, 8f), Square(city.LanePoint, 8f) });
        int plans = 0;
        var stages = new List<string>();
        string lastStage = "";
        bool wasPlanning = false;
        double seconds = 0;
        for (; seconds < 60.0 && !city.Car.IsOnRoad; seconds += 1.0 / 60.0)
        {
            city.Play.Step();
            bool planning = city.Ai.Stage == AICarHandler.RejoinStage.Planning;
            if (city.Ai.Stage.ToString() != lastStage) { stages.Add($"{seconds:F2} {city.Ai.Stage} gen {city.Ai.PathData.HasPathGenerated} pos {city.Body.Position}"); lastStage = city.Ai.Stage.ToString(); }
            // Counts entries into Planning, not steps spent there, so one plan that lasts several
            // steps counts once and a retry would count again.
            if (planning && !wasPlanning) plans++;
            wasPlanning = planning;
        }

        Assert.True(plans == 1, $"plans {plans} stage {city.Ai.Stage} rejoined {city.Play.World.Context.Get<RejoinStatus>().Rejoined} putback {city.Play.World.Context.Get<RejoinStatus>().PutBack} gen {city.Ai.PathData.HasPathGenerated} wps {city.Ai.PathData.GeneratedPath.Count} at {seconds} " + string.Join("; ", stages) + " wp " + string.Join(" ", city.Ai.PathData.GeneratedPath) + " lane " + city.LanePoint);
        Assert.False(city.Ai.PathData.HasPathGenerated);
        Assert.True(city.Car.IsOnRoad);
        // KnockTo has already used two steps, about 0.03 s, when this count begins, so the lower
        // bound sits slightly under the give-up time. The half second above it leaves room for the
        // car to be put back.
        Assert.True(seconds > city.Ai.RejoinGiveUpSeconds - 0.1 && seconds < city.Ai.RejoinGiveUpSeconds + 0.5, string.Join("; ", stages) + " wp " + string.Join(" ", city.Ai.PathData.GeneratedPath) + " lane " + city.LanePoint);
        Assert.True(city.Play.World.Context.Get<RejoinStatus>().GaveUp >= 1);
        Assert.Equal(0, city.Play.World.Context.Get<RejoinStatus>().Rejoined);
        Assert.Equal(AICarHandler.RejoinStage.OnLane, city.Ai.Stage);
        // Heights are flattened on both sides, because the body's origin need not lie at the
        // height of the lane point.
        Assert.True(Vector3.Distance(city.Body.Transform.Position with { Y = 0f }, city.LanePoint with { Y = 0f }) < 0.5f, "put back at its lane point");
        Assert.False(city.Ai.CacheIsPhysicsWheelActive);
        Assert.Equal(0, city.Play.World.Exceptions);
    }

    [Fact]
    public void A_car_put_back_where_the_players_van_stands_waits_till_the_van_has_gone()
    {
        using var city = new City();
        Vector3 at = city.LanePoint - city.LaneForward * 40f;
        city.KnockTo(at, city.LaneForward);
        NavMesh.Active = new NavMesh(new[] { Square(at, 8f), Square(city.LanePoint, 8f) });
        // Shortens the wait so that the six seconds stepped below run well past the moment of
        // giving up.
        city.Ai.RejoinGiveUpSeconds = 3f;
        // The van stands on the very point the car would be set down on, solid and unmovable.
        SceneObject van = city.Play.Gm.Player!;
        var vanBody = van.GetComponent<PhysicsBody>()!;
        van.Transform.SetPositionAndRotation(city.LanePoint + new Vector3(0f, 0.3f, 0f), Rotations.LookRotation(city.LaneForward, Vector3.UnitY));
        // The van starts at rest, so speed measured afterwards comes from the simulation and not
        // from earlier driving.
        vanBody.Velocity = Vector3.Zero;
        vanBody.AngularVelocity = Vector3.Zero;
        float fastest = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            city.Play.Step();
            // Keeps the peak speed, since a brief shove could have died down again by the last
            // step.
            fastest = MathF.Max(fastest, vanBody.Velocity.Length());
        }
        Assert.False(city.Car.IsOnRoad, "put back into the van");
        Assert.True(fastest < 2f, "the van was pushed at " + fastest + " m/s");

        // Clears the lane point by thirty metres. The car then has sixty steps to be put back.
        van.Transform.Position = city.LanePoint + city.LaneForward * 30f + new Vector3(0f, 0.3f, 0f);
        for (int i = 0; i < 60 && !city.Car.IsOnRoad; i++) city.Play.Step();
        Assert.True(city.Car.IsOnRoad);
        Assert.True(Vector3.Distance(city.Body.Transform.Position with { Y = 0f }, city.LanePoint with { Y = 0f }) < 0.5f, "put back at " + city.Body.Transform.Position + " not at its lane point " + city.LanePoint + ", van at " + van.Transform.Position);
        Assert.Equal(0, city.Play.World.Exceptions);
    }

    /// <summary>
    /// Corners of a flat, axis-aligned square at height zero, listed in order around its edge. The
    /// second argument is half the side, so 8 gives a square 16 m wide.
    /// </summary>
    static Vector3[] Square(Vector3 c, float half) => new[]
    {
        new Vector3(c.X - half, 0f, c.Z - half), new Vector3(c.X + half, 0f, c.Z - half),
        new Vector3(c.X + half, 0f, c.Z + half), new Vector3(c.X - half, 0f, c.Z + half),
    };
}
