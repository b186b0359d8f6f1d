/*
 * Checks the assembled play scene: the references and buttons the game code relies on, the
 * ambulance templates, the generated city, and two drives through it. Tests of the running game go
 * through PlayHarness, which builds a world, presses buttons by name, holds keys and advances
 * time. Tests of the city or the templates call their builders directly and inspect the objects
 * returned. The drives also require the world's exception count to stay at zero, since a
 * component's error shows up there.
 */
using System.Numerics;
using System.Reflection;
using SirenCity.Game.Ads;
using SirenCity.Game.Promo;
using SirenCity.Game.Replay;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene;

public sealed class PlaySceneTests
{
    [Fact]
    public void Every_reference_of_the_game_manager_is_set_and_lists_have_the_sizes_the_game_needs()
    {
        using var h = new PlayHarness(city: true);
        var gm = h.Gm;

        // Reflection covers fields added later without a change here. Value types cannot be null,
        // and the four fields named below may still be empty before a mission is being played.
        foreach (var f in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType.IsValueType || f.Name is nameof(GameManager.Player) or nameof(GameManager.CarScript) or nameof(GameManager.CurrentMission) or nameof(GameManager.PS)) continue;
            Assert.True(f.GetValue(gm) != null, "GameManager." + f.Name + " is not set");
        }
        // The two lists are parallel: a vehicle added to one needs an entry in the other.
        Assert.Equal(gm.Player_Bikes.Count, gm.TransformForCam.Count);
        Assert.True(gm.Player_Bikes.Count >= 6);
        Assert.Equal(6, gm.Respawn_Objects.Count);
        Assert.True(gm.missions_Instructions.Count >= 23);
        Assert.True(gm.missions_Text_Object.Count >= 14);
        Assert.True(gm.Mission_description_string.Count >= 14);
        Assert.Equal(3, gm.Stars.Count);
        Assert.Equal(3, gm.Objects_aids.Count);
        Assert.True(gm.injured_Patient.Count >= 20);
        Assert.Equal(3, gm.Fuel_Panel.Transform.ChildCount);
        // These children are reached by position, so inserting another child before them breaks
        // the lookup.
        Assert.NotNull(gm.MiniMap.GetChild(1).GetComponent<Canvas>());
        Assert.NotNull(gm.Timer_text_obj.GetChild(0).GetComponent<TextLabel>());
        Assert.Equal(0, h.World.Exceptions);
    }

    [Fact]
    public void Every_button_is_named_after_its_operation_and_names_are_unique()
    {
        using var h = new PlayHarness(consented: false);
        var buttons = new List<Button>();
        // Inactive buttons are included, so the pages that are closed at the start are checked as
        // well.
        h.World.FindObjectsOfType(buttons, includeInactive: true);
        var names = new HashSet<string>();
        var operations = new HashSet<string>();
        // The names of public methods from five classes form one pool; a button passes if its
        // operation is in any of them.
        foreach (var m in typeof(GameManager).GetMethods(BindingFlags.Public | BindingFlags.Instance)) operations.Add(m.Name);
        foreach (var m in typeof(AdsPersonlize).GetMethods(BindingFlags.Public | BindingFlags.Instance)) operations.Add(m.Name);
        foreach (var m in typeof(Ruvo_Handler).GetMethods(BindingFlags.Public | BindingFlags.Instance)) operations.Add(m.Name);
        foreach (var m in typeof(OptionsMenu).GetMethods(BindingFlags.Public | BindingFlags.Instance)) operations.Add(m.Name);
        foreach (var m in typeof(ReplayMenu).GetMethods(BindingFlags.Public | BindingFlags.Instance)) operations.Add(m.Name);
        string[] pedals = { "SteerLeft", "SteerRight", "Brake", "Accelerate" };

        foreach (var b in buttons)
        {
            string name = b.Object.Name;
            Assert.True(names.Add(name), "two buttons are named " + name);
            // Whatever follows # only keeps names unique and is cut first. The part after an
            // underscore is cut next, but only when the part before it is a known operation, so a
            // method whose own name has an underscore still matches whole.
            string op = name.Contains('#', StringComparison.Ordinal) ? name[..name.IndexOf('#', StringComparison.Ordinal)] : name;
            // An operation with an argument: OptionsPage_Sound, Bind_Throttle; an option's step: MasterVolume+.
            if (op.Contains('_', StringComparison.Ordinal) && operations.Contains(op[..op.IndexOf('_', StringComparison.Ordinal)])) op = op[..op.IndexOf('_', StringComparison.Ordinal)];
            // The sign must be the last character by now. MasterVolume+ loses it, MasterVolume is
            // found among the options, and the button counts as StepOption.
            if ((op.EndsWith('+') || op.EndsWith('-')) && GameOptions.Current.Find(op[..^1]) != null) op = nameof(OptionsMenu.StepOption);
            Assert.True(operations.Contains(op) || Array.IndexOf(pedals, op) >= 0, name + " is not named after an operation");
        }
        Assert.True(buttons.Count >= 20);
    }

    [Fact]
    public void Each_ambulance_template_has_its_zone_smoke_get_out_point_and_player_collider()
    {
        foreach (var model in AmbulanceModel.All)
        {
            var root = AmbulanceTemplates.Build(model);
            // The order of children is part of the template: zone, smoke, get-out point, player
            // collider. The first two start switched off.
            var zone = root.GetChild(0);
            Assert.Equal("target", zone.Tag);
            Assert.False(zone.ActiveSelf);
            Assert.True(zone.GetComponent<BoxShape>()!.IsZone);
            Assert.False(root.GetChild(1).ActiveSelf);
            Assert.NotNull(root.GetChild(1).GetComponent<ParticleEffect>());
            Assert.Equal("GetOutPoint", root.GetChild(2).Name);
            Assert.Equal("Player_collider", root.GetChild(3).Tag);
            Assert.Equal(Layers.Player, root.Layer);
            Assert.NotNull(root.GetComponent<VehicleController>());
            Assert.NotNull(root.GetComponent<policeSirens>());
            Assert.NotEmpty(root.GetComponent<policeSirens>()!.Sirens);
            var wheels = new List<SirenCity.Platform.PhysicsWheel>();
            root.GetComponentsInChildren(wheels, true);
            // One wheel at each end of an axle: a body with two axles must have four.
            Assert.Equal(model.Body.Axles * 2, wheels.Count);
            var body = root.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Contains(model.Body.BodyColor, body.Colors);
            // The paint colour must be present in the body mesh, and nothing in it may be more
            // than half transparent.
            Assert.DoesNotContain(body.Colors, c => c.A < 0.5f);
        }
    }

    [Fact]
    public void The_city_is_static_merged_and_under_the_vertex_limit()
    {
        var city = CityBuilder.Build(3, out var layout);
        var renderers = new List<MeshRenderer>();
        city.GetComponentsInChildren(renderers, true);
        int vertices = 0;
        foreach (var r in renderers)
        {
            // The water is drawn on its own, with its mirror; everything else is merged.
            Assert.True(r.Static || r.Object.Name == "Water", r.Object.Name + " is not static");
            Assert.True(r.Mesh!.Vertices.Length <= MeshBuilder.MaxVerticesPerMesh, r.Object.Name + " has too many vertices");
            vertices += r.Mesh.Vertices.Length;
        }
        // The range guards both ways: too many renderers means that merging failed, too few that
        // the city is no longer split into pieces.
        Assert.InRange(renderers.Count, 50, 120);
        Assert.True(vertices < 1_500_000, vertices + " vertices");
        Assert.Equal(CityBuilder.Columns * CityBuilder.Rows, layout.Blocks.Count);
        Assert.Single(layout.Blocks, b => b.Kind == BlockKind.Hospital);
        Assert.Contains(layout.Blocks, b => b.Kind == BlockKind.Park);
        Assert.Equal(6, layout.RespawnPoints.Count);
        Assert.NotNull(city.Find("Water"));
    }

    [Fact]
    public void The_spawn_and_respawn_points_lie_on_road_surface()
    {
        CityBuilder.Build(1, out var layout);
        var points = new List<Vector3> { layout.PlayerSpawn };
        points.AddRange(layout.RespawnPoints);
        foreach (var p in points)
        {
            bool onRoad = false;
            foreach (var poly in layout.Roads.Polygons)
            {
                // Corners 0 and 2 are opposite, so their minimum and maximum span the whole
                // rectangle whichever way the road runs.
                var min = Vector3.Min(poly.Corners[0], poly.Corners[2]);
                var max = Vector3.Max(poly.Corners[0], poly.Corners[2]);
                // A point must be at least a metre inside the stretch. Junction squares do not
                // count, so a vehicle never starts in the middle of a crossing. Height is not
                // compared.
                if (p.X > min.X + 1f && p.X < max.X - 1f && p.Z > min.Z + 1f && p.Z < max.Z - 1f && !poly.IsJunction) onRoad = true;
            }
            Assert.True(onRoad, p + " is not on a road stretch");
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_city()
    {
        var a = CityBuilder.Build(7, out _);
        var b = CityBuilder.Build(7, out _);
        var ra = new List<MeshRenderer>();
        var rb = new List<MeshRenderer>();
        a.GetComponentsInChildren(ra, true);
        b.GetComponentsInChildren(rb, true);
        Assert.Equal(ra.Count, rb.Count);
        // Vertices are compared in order, so the builder must also create its objects in the same
        // order for equal seeds.
        for (int i = 0; i < ra.Count; i++) Assert.Equal(ra[i].Mesh!.Vertices, rb[i].Mesh!.Vertices);
    }

    [Fact]
    public void A_player_goes_title_garage_next_select_play_and_drives_through_the_city()
    {
        using var h = new PlayHarness(city: true, prefs: new Dictionary<string, int> { ["DriftCount"] = 20001 });
        h.Step();
        Assert.Equal("title", h.Status.Screen);
        h.Press("PlayGame");
        Assert.Equal("garage", h.Status.Screen);
        // One step on from the first vehicle in the garage, which is why Player_Bikes[1] is
        // expected below.
        h.Press("Next");
        h.Press("SelectBike");
        h.Press("Play");
        h.Run(2.2);
        Assert.Equal("play", h.Status.Screen);
        var player = h.Status.PlayerVehicle!;
        Assert.Equal(h.Gm.Player_Bikes[1].Name, player.Name);
        Assert.True(h.Status.TrafficVehicles > 0);
        var start = player.Transform.Position;

        h.Hold(Key.W, true);
        int fastest = 0;
        for (int s = 0; s < 20; s++)
        {
            h.Run(1);
            // The highest reading of the 20 seconds is kept, as the ambulance may have hit
            // something and be standing still at the end. Parsing also demands that the label
            // holds a bare number.
            fastest = Math.Max(fastest, int.Parse(h.Gm.speedText.text, System.Globalization.CultureInfo.InvariantCulture));
        }
        h.Hold(Key.W, false);

        // Straight-line distance without height, so neither bouncing nor falling adds to it.
        float moved = Vector3.Distance(Flat(start), Flat(player.Transform.Position));
        Assert.True(moved > 50f, "the ambulance moved only " + moved + " m");
        Assert.Equal("play", h.Status.Screen);
        Assert.Equal(0, h.World.Exceptions);
        Assert.True(fastest > 30, "the speed read-out never passed " + fastest + " km/h");
    }

    /// <summary>
    /// Notes the tag of each zone its object enters, in order, so that the test can look at them
    /// after the run.
    /// </summary>
    sealed class ZoneProbe : Component
    {
        public readonly List<string> Entered = new();
        public override void onZoneEnter(CollisionShape other) => Entered.Add(other.Object.Tag);
    }

    [Fact]
    public void Driving_off_the_quay_enters_a_zone_tagged_water()
    {
        using var h = new PlayHarness(city: true);
        // The player's vehicle is only looked up once play has started; the probe then goes on the
        // vehicle's own object.
        h.StartPlay();
        var player = h.Gm.Player!;
        var probe = player.AddComponent<ZoneProbe>();
        var layout = h.Layout;
        var body = player.GetComponent<SirenCity.Platform.PhysicsBody>()!;
        // Facing south on the promenade, a few metres from the edge, rolling towards the water.
        player.Transform.SetPositionAndRotation(new Vector3(layout.Roads.ColumnX[1] + 30f, 0.8f, layout.QuayZ + 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // At 8 m/s the 4 m to the edge take about half a second, which leaves most of the 3 s for
        // the fall into the water.
        body.Velocity = new Vector3(0, 0, -8f);

        h.Run(3);

        Assert.Contains("Water", probe.Entered);
        // It started at a height of 0.8 m, so being below zero shows that it really left the quay
        // and did not merely touch the zone.
        Assert.True(player.Transform.Position.Y < 0f);
        Assert.Equal(0, h.World.Exceptions);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
