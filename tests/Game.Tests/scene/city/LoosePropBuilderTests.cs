using System.Numerics;
using SirenCity.Game.Scene;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.City;

/// <summary>The city's bins, cones and barriers as loose props in the real play scene.</summary>
public sealed class LoosePropBuilderTests
{
    /// <summary>Remembers what touched the prop it sits on.</summary>
    sealed class ContactLog : Component
    {
        public readonly List<SceneObject> Others = new();
        public override void onContact(Contact contact) => Others.Add(contact.Other);
    }

    /// <summary>The bin on the east path of the park at column 1, row 4: open ground round it, no trees on the path.</summary>
    static UnfreezeOnImpact ParkBin(out Vector3 park)
    {
        park = World.Current.Context.Get<LoadedScene>().Layout!.Landmarks["park_1_4"];
        var at = park + new Vector3(24f, 0f, 3f);
        foreach (var p in UnfreezeManager.Instance!.UnfreezeBodies)
            if (MathF.Abs(p.SpawnPosition.X - at.X) < 0.1f && MathF.Abs(p.SpawnPosition.Z - at.Z) < 0.1f) return p;
        throw new InvalidOperationException("no bin on the park's east path");
    }

    static void Place(PhysicsBody body, Vector3 position, Vector3 heading, float speed)
    {
        body.Transform.SetPositionAndRotation(position, Rotations.LookRotation(heading, Vector3.UnitY));
        body.Velocity = heading * speed;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A traffic vehicle out on its lane (the pool parks the others below the city).</summary>
    static AICarHandler DrivingTrafficCar(World world)
    {
        var cars = new List<AICarHandler>();
        world.FindObjectsOfType(cars);
        foreach (var car in cars)
            if (car.SelfVehicleData is { IsOnRoad: true } && car.SelfBody != null && car.Transform.Position.Y > -10f) return car;
        throw new InvalidOperationException("no traffic on the roads");
    }

    [Fact]
    public void Every_loose_prop_is_a_frozen_sleeping_body_on_the_prop_layer_under_the_manager()
    {
        using var h = new MissionHarness(city: true);
        h.Run(2.0);
        var manager = UnfreezeManager.Instance!;
        var props = manager.UnfreezeBodies;
        Assert.InRange(props.Count, 150, 400);
        Assert.Equal(World.Current.Context.Get<LoadedScene>().Layout!.LooseProps.Count, props.Count);
        int seen = 0;
        foreach (var p in props)
        {
            string name = p.Object.Name;
            Assert.True(p.Transform.Parent == manager.Transform, name + " is not under the manager");
            Assert.True(p.Object.Layer == Layers.Prop, name + " is not on the Prop layer");
            Assert.True(p.SelfBody != null && p.SelfCollider is BoxShape && p.SelfRenderer != null, name + " lacks its body, box or renderer");
            Assert.False(p.SelfRenderer!.Static, name + " is drawn as static city geometry");
            Assert.True(p.SelfRenderer.Enabled, name + " is hidden after traffic started");
            Assert.False(p.HasTriggered, name + " came loose untouched");
            Assert.Equal(BodyConstraints.FreezeAll, p.SelfBody!.Constraints);
            Assert.False(p.SelfBody.UseGravity);
            // Untouched props cost nothing: asleep when seen, kinematic without collisions when not.
            Assert.True(p.SelfBody.IsSleeping, name + " is awake");
            if (p.SelfRenderer.IsVisible) Assert.True(p.SelfBody.DetectCollisions && !p.SelfBody.IsKinematic, name + " is in view but cannot be hit");
            else if (p.SelfBody.IsKinematic) Assert.False(p.SelfBody.DetectCollisions, name + " is out of view with its collisions on");
            if (p.SelfRenderer.IsVisible) seen++;
        }
        Assert.InRange(seen, 1, props.Count - 1);
        Assert.Equal(0, h.World.Exceptions);
    }

    [Fact]
    public void A_bin_traffic_runs_into_stays_frozen_and_one_the_ambulance_drives_into_flies_off()
    {
        using var h = new MissionHarness(city: true);
        var bin = ParkBin(out var park);
        var log = bin.Object.AddComponent<ContactLog>();
        // The ambulance stands on the path facing the bin, so the play camera behind it has the bin in view.
        h.Teleport(park + new Vector3(33f, 0f, 3f), -Vector3.UnitX, 90);
        Assert.True(bin.SelfBody!.DetectCollisions, "the bin ahead of the ambulance is not in view");

        var traffic = DrivingTrafficCar(h.World);
        traffic.DetachVehicleFromRails();
        // Off its lane it is a body physics drives; it is put in place once that has taken effect.
        h.Step();
        Place(traffic.SelfBody!, park + new Vector3(18f, 0.8f, 3f), Vector3.UnitX, 5f);
        h.Run(1.5);
        Assert.Contains(traffic.Object, log.Others);
        Assert.False(bin.HasTriggered);
        Assert.True(Vector3.Distance(bin.SpawnPosition, bin.Transform.Position) < 0.01f, "traffic moved a frozen bin");
        Assert.Equal(BodyConstraints.FreezeAll, bin.SelfBody.Constraints);

        Place(traffic.SelfBody!, park + new Vector3(0f, 0.8f, 14f), Vector3.UnitX, 0f);
        var van = h.Player.GetComponent<PhysicsBody>()!;
        Place(van, h.Player.Transform.Position, -Vector3.UnitX, 10f);
        h.Run(1.5);
        Assert.True(bin.HasTriggered, "the ambulance did not free the bin");
        Assert.True(bin.SelfBody.UseGravity);
        Assert.True(Vector3.Distance(bin.SpawnPosition, bin.Transform.Position) > 2f, "the freed bin did not move");
        // A 12 kg bin is no wall: the ambulance drives on through it.
        Assert.True(h.Player.Transform.Position.X < bin.SpawnPosition.X - 3f, "the ambulance stopped at the bin");
        Assert.True(van.Velocity.Length() > 6f, "the ambulance lost its speed at the bin: " + van.Velocity.Length());
        Assert.Equal(0, h.World.Exceptions);
    }
}
