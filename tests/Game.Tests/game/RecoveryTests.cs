using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Getting a wedged or overturned ambulance going again: full reverse away from a wall, and the reset control.</summary>
public sealed class RecoveryTests
{
    /// <summary>The kerb lane of the flat ground's southern east-west road, its middle and its heading.</summary>
    static LaneCurve KerbLane(MissionHarness h, out Vector3 middle, out Vector3 along)
    {
        // Equal Z at both ends keeps the east-west lanes, and Z below 1 keeps the southern ones.
        // First throws if no lane fits, so a changed layout fails here at once.
        var lane = h.Layout.Roads.Lanes.First(l => l.Turn == RoadTurn.Road && l.LaneIndex == 1 && l.Forward
            && MathF.Abs(l.P3.Z - l.P0.Z) < 0.01f && l.P0.Z < 1f);
        middle = lane.Evaluate(0.5f);
        along = Vector3.Normalize(lane.P3 - lane.P0);
        return lane;
    }

    /// <summary>
    /// The centre is the middle of the box: one 2 m high needs Y = 1 to stand on the ground. The
    /// box is not rotated, so its size is given along the world axes.
    /// </summary>
    static void Wall(World world, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall") { Layer = Layers.Default };
        o.Transform.LocalPosition = centre;
        o.AddComponent(new BoxShape { Size = size });
        world.Add(o);
    }

    /// <summary>
    /// Lays length and width onto the world axes, with Abs keeping them positive whichever way the
    /// lane runs. For along (-1, 0, 0) and right (0, 0, 1), a 60 by 10 by 10 block gives (60, 10,
    /// 10). It fits only directions that lie on an axis.
    /// </summary>
    static Vector3 Size(Vector3 along, Vector3 right, float length, float width, float height) =>
        Vector3.Abs(along) * length + Vector3.Abs(right) * width + new Vector3(0f, height, 0f);

    [Theory]
    // Approach angle off the lane towards the wall (degrees), steering held into it, frame time.
    [InlineData(90f, 0f, 1.0 / 60.0)]
    [InlineData(40f, 1f, 1.0 / 60.0)]
    [InlineData(25f, 1f, 0.02)]
    [InlineData(60f, 0f, 1.0 / 30.0)]
    [InlineData(40f, 1f, 0.01)]
    public void Full_reverse_backs_a_van_out_of_a_wall_it_was_driven_into(float angle, float steer, double dt)
    {
        using var h = new MissionHarness();
        KerbLane(h, out var middle, out var along);
        var right = CompassDirections.RightOf(along);
        // A building face 6 m right of the kerb lane, and a kerbed pavement slab before it.
        Wall(h.World, middle + right * 11f + new Vector3(0f, 5f, 0f), Size(along, right, 60f, 10f, 10f));
        // The wall, 10 m wide and centred at 11 m, has its face at 6 m. This slab spans 4 to 12 m,
        // and its top is at -0.35 + 0.5 = 0.15 m, so the van meets a kerb first.
        Wall(h.World, middle + right * 8f + new Vector3(0f, -0.35f, 0f), Size(along, right, 80f, 8f, 1f));
        float a = angle * Mathx.Deg2Rad;
        var heading = Vector3.Normalize(along * MathF.Cos(a) + right * MathF.Sin(a));
        h.Teleport(middle - heading * 10f, heading);

        h.Car.ThrottleInput = 1f;
        h.Car.SteerInput = steer;
        RunFor(h, 3.0, dt);
        // Null gives the controls back to the keys; otherwise the held throttle would go on
        // working against S below.
        h.Car.ThrottleInput = null;
        h.Car.SteerInput = null;
        var stuck = h.Player.Transform.Position;
        Assert.True(Vector3.Dot(stuck - middle, right) > 2f, "never reached the wall: " + stuck);
        // Pinned: at most grinding along the face.
        Assert.True(h.Car.SpeedKmh < 10f, "still moving at the wall: " + h.Car.SpeedKmh);

        h.Play.Hold(Key.S, true);
        RunFor(h, 3.0, dt);
        h.Play.Hold(Key.S, false);

        float away = Vector3.Distance(stuck, h.Player.Transform.Position);
        Assert.True(away > 6f, "backed only " + away + " m");
        // Forward speed is negative in reverse, so the van must still be backing at the end, not
        // merely have been pushed clear.
        Assert.True(h.Car.ForwardSpeedKmh < -5f, "not reversing: " + h.Car.ForwardSpeedKmh);
        Assert.True(h.Player.Transform.Up.Y > 0.95f);
    }

    static void RunFor(MissionHarness h, double seconds, double dt)
    {
        // Rounding guards the count: 3 s at 0.02 is 150 steps, where a bare cast would give 149 if
        // the division fell just short.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) h.World.Step(dt);
    }

    public static TheoryData<string, float, float, float, float> Poses => new()
    {
        // name, metres right of the kerb lane, heading off the lane, pitch, roll (degrees)
        { "on its roof on the pavement", 6f, 30f, 0f, 180f },
        { "on its side across the road", -1.5f, 80f, 0f, 90f },
        { "tipped on its nose off the kerb", 5f, 50f, 60f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void R_puts_the_van_upright_on_the_nearest_lane_facing_along_it_at_rest(string name, float side, float yaw, float pitch, float roll)
    {
        using var h = new MissionHarness();
        KerbLane(h, out var middle, out var along);
        var right = CompassDirections.RightOf(along);
        var t = h.Player.Transform;
        var heading = Rotations.LookRotation(along, Vector3.UnitY);
        t.SetPositionAndRotation(middle + right * side + new Vector3(0f, 1.2f, 0f), Rotations.Euler(pitch, Rotations.ToEuler(heading).Y + yaw, roll));
        var body = h.Player.GetComponent<PhysicsBody>()!;
        body.Velocity = new Vector3(2f, 0f, 1f);
        h.Car.AddDamage(0.4f);
        h.Run(1.0);

        var pressedAt = t.Position;
        var nearest = h.Layout.Roads.Lanes.Where(l => l.Turn == RoadTurn.Road).MinBy(l => DistanceToLane(l, pressedAt))!;
        h.Play.Tap(Key.R);
        h.Step(3);
        // At once the camera is behind the van at its resting height, not left on the roof from where the van lay.
        var follow = h.Gm.mainCamera.GetComponent<FollowCamera>()!;
        var cam = h.Gm.mainCamera.Transform.Position;
        Assert.True(follow.Lift < 0.05f && MathF.Abs(follow.Yaw) < 0.05f, name + $": camera swung {follow.Lift:0.00} up, {follow.Yaw:0.00} round");
        Assert.True(Vector3.Dot(t.Position - cam, t.Forward) > follow.ChaseDistance * 0.8f, name + ": camera not behind the van");
        Assert.InRange(cam.Y - t.Position.Y, follow.ChaseHeight - 0.5f, follow.ChaseHeight + 0.5f);
        h.Run(1.5);

        var p = t.Position;
        Assert.True(DistanceToLane(nearest, p) < 0.3f, name + ": " + DistanceToLane(nearest, p) + " m off the nearest lane");
        Assert.True(Vector3.Distance(p with { Y = 0f }, pressedAt with { Y = 0f }) < 8f, name + ": not the nearest spot, " + p);
        Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(nearest.P3 - nearest.P0)) > 0.995f, name + ": not facing along the lane");
        Assert.True(t.Up.Y > 0.995f, name + ": not upright");
        Assert.True(h.Car.SpeedKmh < 0.5f, name + ": still moving at " + h.Car.SpeedKmh);
        Assert.All(h.Car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.Equal(0f, h.Car.Damage);
    }

    [Fact]
    public void R_passes_over_a_spot_taken_by_a_car_or_an_obstacle()
    {
        using var h = new MissionHarness();
        var lane = KerbLane(h, out var middle, out var along);
        // A skip standing on the lane at the nearest spot.
        Wall(h.World, middle + new Vector3(0f, 1f, 0f), new Vector3(2.5f, 2f, 4f));
        h.Teleport(middle + CompassDirections.RightOf(along) * 6f, along);
        // Teleport sets the van upright, so it is turned onto its roof afterwards.
        h.Player.Transform.Rotation = Rotations.Euler(0f, 0f, 180f);
        h.Step(2);

        h.Play.Tap(Key.R);
        h.Run(1.0);

        var p = h.Player.Transform.Position;
        Assert.True(DistanceToLane(lane, p) < 0.3f);
        // At least 4 m shows that the blocked spot was passed over, and at most 20 m that the
        // search stayed close.
        Assert.InRange(Vector3.Distance(p, middle), 4f, 20f);
        Assert.True(h.Player.Transform.Up.Y > 0.995f);

        // With a car parked at the nearest spot, the search moves on along the lane, clear of it.
        var near = lane.Evaluate(0.3f);
        // The same point is both the place wanted and the one taken, so handing it back unchanged
        // would fail the distance check.
        Assert.True(LaneRecovery.FindSpot(h.Layout.Roads, near, new[] { near }, out var spot, out var facing));
        Assert.True(Vector3.Distance(spot, near) >= LaneRecovery.ClearOfTraffic);
        Assert.True(DistanceToLane(lane, spot) < 0.35f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, facing), along) > 0.999f);
    }

    [Fact]
    public void R_keeps_the_way_the_van_faced_rather_than_the_nearer_lane_against_it()
    {
        using var h = new MissionHarness();
        KerbLane(h, out var middle, out var along);
        var right = CompassDirections.RightOf(along);
        // On the far carriageway's inner lane, still facing the way it was going (knocked across, or wedged
        // overtaking): the nearest lane runs against it, ours is one lane over.
        var wrongSide = middle - right * (RoadGraph.LaneWidth * 2f);
        h.Teleport(wrongSide, along);
        h.Step(2);

        h.Play.Tap(Key.R);
        h.Run(1.0);

        var t = h.Player.Transform;
        Assert.True(Vector3.Dot(t.Forward, along) > 0.995f, "turned round: " + t.Forward);
        Assert.True(Vector3.Dot(t.Position - wrongSide, right) > RoadGraph.LaneWidth * 0.5f, "left on the far carriageway: " + t.Position);
        Assert.True(Vector3.Distance(t.Position with { Y = 0f }, wrongSide with { Y = 0f }) < 12f, "not near where it was: " + t.Position);

        // Put back from the city's edge there is no way it was going: the nearest lane, whichever way it runs.
        Assert.True(LaneRecovery.FindSpot(h.Layout.Roads, wrongSide, Array.Empty<Vector3>(), out _, out var facing));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, facing), along) < -0.995f);
    }

    /// <summary>
    /// Measures on the ground plane to the straight line from P0 to P3, so a curved lane would be
    /// judged by its chord. The clamp stops at the lane's ends: for a lane from (0, 0) to (10, 0)
    /// and a point at (13, 4), u is cut from 1.3 to 1 and the distance is 5, not 4.
    /// </summary>
    static float DistanceToLane(LaneCurve lane, Vector3 p)
    {
        var a = lane.P0 with { Y = 0f };
        var d = (lane.P3 - lane.P0) with { Y = 0f };
        var q = p with { Y = 0f };
        float u = Math.Clamp(Vector3.Dot(q - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(q, a + d * u);
    }
}
