/*
 * Checks zones and contacts in a running World: a zone only reports who enters and leaves, while
 * solid shapes collide and report a contact once, when it begins. Each test builds a scene with
 * the PhysicsScene helpers, puts a PhysicsRecorder on the objects it watches, steps the world and
 * reads the Entered, Exited and Contacts lists. Recorders go on before the first step, because the
 * lists fill while the world runs. Grid builds the mesh floor for the sliding test.
 */
using System.Numerics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Physics;

public sealed class ZoneAndContactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// world and Dispose closes it afterwards.
    /// </summary>
    readonly World _world = NewWorld();

    public void Dispose() => _world.Close();

    (PhysicsRecorder zone, PhysicsRecorder car, PhysicsBody body) DriveThroughZone(bool kinematic)
    {
        var zoneObj = StaticBox(_world, "SceneZone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), zone: true, tag: "ambulance");
        var zoneRec = zoneObj.AddComponent<PhysicsRecorder>();
        var body = DynamicBox(_world, "Car", new Vector3(-10, 1, 0), new Vector3(2, 1.5f, 4), 1500f, gravity: false);
        body.Object.Tag = "Player";
        body.IsKinematic = kinematic;
        var carRec = body.Object.AddComponent<PhysicsRecorder>();
        // The zone spans x from -2 to 2 and the car is 2 wide, so they overlap while the car's
        // centre is between -3 and 3. In the kinematic case 150 moves of 0.2 carry it from -10 to
        // 20, in at one side and out at the other.
        for (int i = 0; i < 150; i++)
        {
            if (kinematic) body.Transform.Position += new Vector3(0.2f, 0, 0);
            else body.Velocity = new Vector3(10, 0, 0);
            _world.Step(Frame);
        }
        return (zoneRec, carRec, body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_through_a_zone_enters_and_leaves_it_once_on_both_objects(bool kinematic)
    {
        var (zone, car, body) = DriveThroughZone(kinematic);
        Assert.True(body.Transform.Position.X > 15f);
        Assert.Equal(new[] { "Player" }, zone.Entered);
        Assert.Equal(new[] { "Player" }, zone.Exited);
        Assert.Equal(new[] { "ambulance" }, car.Entered);
        Assert.Equal(new[] { "ambulance" }, car.Exited);
        // A zone pushes nothing: the car kept its speed.
        if (!kinematic) Assert.Equal(10f, body.Velocity.X, 2);
        Assert.Empty(car.Contacts);
    }

    [Fact]
    public void Switching_a_shape_off_inside_a_zone_leaves_the_zone_but_destroying_it_says_nothing()
    {
        var zoneObj = StaticBox(_world, "Patient", new Vector3(0, 1, 0), new Vector3(4, 2, 4), zone: true, tag: "patient");
        var zone = zoneObj.AddComponent<PhysicsRecorder>();
        var walker = DynamicBox(_world, "Walker", new Vector3(0, 1, 0), new Vector3(0.6f, 1.8f, 0.6f), 70f, gravity: false);
        walker.Object.Tag = "fps";
        var other = DynamicBox(_world, "Other", new Vector3(1, 1, 1), new Vector3(0.6f, 1.8f, 0.6f), 70f, gravity: false);
        other.Object.Tag = "other";
        Run(_world, 0.1);
        // Sorted, because both bodies start inside the zone and the test does not depend on which
        // is reported first.
        Assert.Equal(new[] { "fps", "other" }, zone.Entered.OrderBy(s => s));

        walker.Object.GetComponent<BoxShape>()!.Enabled = false;
        Run(_world, 0.1);
        Assert.Equal(new[] { "fps" }, zone.Exited);

        walker.Object.GetComponent<BoxShape>()!.Enabled = true;
        Run(_world, 0.1);
        Assert.Equal(3, zone.Entered.Count);

        // The two ways out differ: deactivating the walker adds a second fps exit, while
        // destroying the other body adds none, so its tag must not show up below.
        _world.DestroyImmediate(other.Object);
        walker.Object.SetActive(false);
        Run(_world, 0.1);
        Assert.Equal(new[] { "fps", "fps" }, zone.Exited);
    }

    [Fact]
    public void A_zone_that_is_a_child_of_a_body_moves_with_it_and_adds_no_mass()
    {
        var root = new SceneObject("Ambulance") { Tag = "Player" };
        root.AddComponent(new BoxShape { Size = new Vector3(2, 2, 5) });
        var loading = root.AddChild(new SceneObject("LoadingZone") { Tag = "target" });
        loading.Transform.LocalPosition = new Vector3(0, 0, -4);
        loading.AddComponent(new BoxShape { Size = new Vector3(2, 2, 2), IsZone = true });
        var body = root.AddComponent(new PhysicsBody { Mass = 2000f, UseGravity = false });
        _world.Add(root);
        var walker = StaticBox(_world, "Walker", new Vector3(0, 0, -14), new Vector3(0.6f, 1.8f, 0.6f), tag: "fps");
        var rec = walker.AddComponent<PhysicsRecorder>();
        // The zone sits at z = -4, so any mass given to it would pull this centre towards negative
        // z.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        body.Velocity = new Vector3(0, 0, -5);
        // At speed 5 the body covers 11 in 2.2 s. The zone's leading edge starts at -5 and needs
        // 8.7 to reach the walker's near face at -13.7, while the solid box gets only to about
        // -13.5, just short of it, so the entry comes from the zone alone.
        Run(_world, 2.2);
        Assert.Equal(new[] { "target" }, rec.Entered);
    }

    [Fact]
    public void A_contact_reports_the_closing_speed_the_other_object_and_its_layer_once()
    {
        var wall = StaticBox(_world, "Wall", new Vector3(10, 1, 0), new Vector3(1, 4, 10), layer: Layers.Obstacle);
        var wallRec = wall.AddComponent<PhysicsRecorder>();
        var car = DynamicBox(_world, "Car", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 2), 1200f, layer: Layers.Player, gravity: false);
        var carRec = car.Object.AddComponent<PhysicsRecorder>();
        car.Velocity = new Vector3(12, 0, 0);
        Run(_world, 2);

        var hit = Assert.Single(carRec.Contacts);
        Assert.Same(wall, hit.Other);
        Assert.Equal(Layers.Obstacle, hit.OtherLayer);
        // OtherBody is null for a static object, so a handler has to test it before use.
        Assert.Null(hit.OtherBody);
        // The relative velocity is the other side's minus one's own, taken at the speed before the
        // hit: 0 - 12 = -12 for the car and 12 - 0 = 12 for the wall. The 10% margin allows 10.8
        // to 13.2.
        Assert.InRange(hit.RelativeVelocity.Length(), 12f * 0.9f, 12f * 1.1f);
        Assert.True(hit.RelativeVelocity.X < 0f, "the wall comes at the car");
        Assert.NotEmpty(hit.Points);
        Assert.All(hit.Points, p => Assert.True(p.Normal.X < -0.9f, "the normal points back at the car"));
        Assert.All(hit.Points, p => Assert.InRange(p.Point.X, 9f, 10f));

        var seen = Assert.Single(wallRec.Contacts);
        Assert.Same(car.Object, seen.Other);
        Assert.Same(car, seen.OtherBody);
        Assert.Equal(Layers.Player, seen.OtherLayer);
        Assert.InRange(seen.RelativeVelocity.X, 12f * 0.9f, 12f * 1.1f);
    }

    [Fact]
    public void A_body_resting_or_sliding_across_a_mesh_floor_begins_one_contact()
    {
        // Sixty-four triangles: crossing them must not begin a contact per triangle.
        var floor = new SceneObject("Floor") { Layer = Layers.Road, Tag = "road" };
        // Grid(8, 4) makes 64 quads of two triangles, 128 in all, over x and z from -16 to 16. The
        // crate's path from -14 to about 10 crosses the cell edges at -12, -8, -4, 0, 4 and 8, and
        // at z = 0.3 it also straddles the edge along z = 0.
        floor.AddComponent(new MeshShape { Mesh = Grid(8, 4f) });
        _world.Add(floor);
        var crate = DynamicBox(_world, "Crate", new Vector3(-14, 0.6f, 0.3f), Vector3.One, 10f);
        var rec = crate.Object.AddComponent<PhysicsRecorder>();
        crate.Friction = 0f;
        Run(_world, 0.5);
        crate.Velocity = new Vector3(6, 0, 0);
        Run(_world, 4);
        Assert.True(crate.Transform.Position.X > 8f, $"crate at {crate.Transform.Position}");
        Assert.Single(rec.Contacts);
        Assert.Same(floor, rec.Contacts[0].Other);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_without_a_word()
    {
        Layers.SetCollision(Layers.AI, Layers.Prop, false);
        Ground(_world);
        var prop = DynamicBox(_world, "Cone", new Vector3(0, 0.5f, 0), Vector3.One, 5f, layer: Layers.Prop);
        var car = DynamicBox(_world, "Traffic", new Vector3(-5, 0.75f, 0), new Vector3(2, 1.5f, 2), 1000f, layer: Layers.AI, gravity: false);
        var rec = prop.Object.AddComponent<PhysicsRecorder>();
        car.Velocity = new Vector3(5, 0, 0);
        car.Constraints = BodyConstraints.FreezePositionY;
        Run(_world, 3);
        Assert.True(car.Transform.Position.X > 8f);
        Assert.InRange(prop.Transform.Position.X, -0.01f, 0.01f);
        // The cone rests on the ground and may have recorded that, so only a contact with the car
        // is ruled out.
        Assert.DoesNotContain(rec.Contacts, c => c.Other == car.Object);
    }

    [Fact]
    public void Changing_the_collision_matrix_or_a_layer_ends_contacts_that_no_longer_collide()
    {
        Ground(_world);
        var box = DynamicBox(_world, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        var crate = DynamicBox(_world, "Crate", new Vector3(5, 0.5f, 0), Vector3.One);
        var rec = box.Object.AddComponent<PhysicsRecorder>();
        Run(_world, 0.5);
        Assert.Single(rec.Contacts);
        Layers.SetCollision(Layers.Default, Layers.Road, false);
        // The box gets no wake-up call, so the changed matrix alone has to end its contact with
        // the ground and let it fall.
        Run(_world, 0.5);
        Assert.True(box.Transform.Position.Y < -0.3f, "fell through the road");
        Layers.SetCollision(Layers.Default, Layers.Road, true);
        box.Transform.Position = new Vector3(0, 2, 0);
        Run(_world, 1.5);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2, rec.Contacts.Count);

        crate.Object.Layer = Layers.Water;
        Layers.SetCollision(Layers.Water, Layers.Road, false);
        crate.WakeUp();
        Run(_world, 0.5);
        Assert.True(crate.Transform.Position.Y < -0.3f);
    }

    [Fact]
    public void A_contact_handler_that_throws_is_counted_and_the_other_side_still_hears()
    {
        var wall = StaticBox(_world, "Wall", new Vector3(4, 1, 0), new Vector3(1, 4, 4));
        wall.AddComponent<Thrower>();
        var rec = wall.AddComponent<PhysicsRecorder>();
        var car = DynamicBox(_world, "Car", new Vector3(0, 1, 0), Vector3.One, gravity: false);
        car.Velocity = new Vector3(5, 0, 0);
        Run(_world, 1.5);
        // The exception does not leave the step: it is counted on the world, and the recorder
        // added to the same wall after the Thrower still gets its contact.
        Assert.Equal(1, _world.Exceptions);
        Assert.Single(rec.Contacts);
    }

    sealed class Thrower : Component
    {
        public override void onContact(Contact contact) => throw new InvalidOperationException("handler fault");
    }

    /// <summary>A flat square of n × n quads (two triangles each), facing up, centred on the origin.</summary>
    internal static Mesh Grid(int n, float cell)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        float half = n * cell * 0.5f;
        // Both loops run to n inclusive, because n cells need n + 1 corners a side: 81 vertices
        // for n = 8, shared between neighbouring quads.
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(x * cell - half, 0, z * cell - half));
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Corners a and b lie along +X, c and d one row further along +Z. With n = 8, x =
                // 1 and z = 2 they are 19, 20, 28 and 29. The order a, c, b turns from +Z to +X,
                // which gives a +Y face; a, b, c would face down.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Facing along cross(b − a, c − a): +Y.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        }
        return new Mesh { Name = "grid", Vertices = verts.ToArray(), Indices = idx.ToArray() }.Finish();
    }
}
