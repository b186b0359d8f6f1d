using System.Numerics;
using SirenCity.Game.Pilot;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.People;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Missions;

/// <summary>Where one emergency happens: beside a block of the right kind, on the kerb lane that runs along it.</summary>
public sealed class EmergencySite
{
    public int Index;
    public CityBlock? Block;
    /// <summary>A point on the road's centre line, level with the scene.</summary>
    public Vector3 Origin;
    /// <summary>Direction of travel of the lanes on the scene's side (the scene lies to their right).</summary>
    public Vector3 Heading;
    public int SegmentId;
    public float RouteMetres;
    float _there, _farthestThere, _fromHospital, _back;
    int _countDown;
    /// <summary>
    /// Measures the drives and sets the countdown, on first need: a drive from every road stretch is thousands of
    /// route plans, which the title's first frame should not wait for. Null once done (or for a site made by hand).
    /// </summary>
    internal Action<EmergencySite>? Measure;

    void Measured()
    {
        var measure = Measure;
        Measure = null;
        measure?.Invoke(this);
    }

    /// <summary>Metres of lanes from the goal at the hospital to the stopping zone, arriving along the scene's heading.</summary>
    public float ThereMetres { get { Measured(); return _there; } set => _there = value; }
    /// <summary>
    /// Metres of lanes to the stopping zone from the farthest place a call can find the ambulance: the longest drive
    /// from any road stretch, either way along it.
    /// </summary>
    public float FarthestThereMetres { get { Measured(); return _farthestThere; } set => _farthestThere = value; }
    /// <summary>
    /// Metres of lanes to the stopping zone from where most calls find the ambulance: the longer of the drives from
    /// its start, heading north by the hospital, and from the goal after a delivery, heading south.
    /// </summary>
    public float FromHospitalMetres { get { Measured(); return _fromHospital; } set => _fromHospital = value; }
    /// <summary>Metres of lanes from the stopping zone, leaving along the scene's heading, back to the goal.</summary>
    public float BackMetres { get { Measured(); return _back; } set => _back = value; }
    public int CountDown { get { Measured(); return _countDown; } set => _countDown = value; }

    public Vector3 Right => CompassDirections.RightOf(Heading);
    public Vector3 StopPoint => Origin + Right * EmergencyScenes.StopOffset;
    public Vector3 PatientPoint => Origin + Right * EmergencyScenes.PatientOffset + new Vector3(0f, CityBuilder.KerbHeight, 0f);
}

/// <summary>
/// The fourteen emergency templates, placed in the city from the seed. Each template's root stays at the world
/// origin and its parts sit at their world places, so a copy lands where the template was laid out. Children in
/// the order the mission cycle expects: 0 the scene's marker, 1 the patient's marker, 2 the patient with the zone
/// tagged "patient", 3 the goal at the hospital with its zone tagged "win"; then 4 the stopping zone tagged
/// "ambulance", 5 the countdown with its zone, and the bystanders, each in a zone tagged "finish".
/// </summary>
public static class EmergencyScenes
{
    public const int MarkerChild = MissionChildren.MarkerChild, PatientMarkerChild = MissionChildren.PatientMarkerChild,
        PatientChild = MissionChildren.PatientChild, GoalChild = MissionChildren.GoalChild,
        StopZoneChild = MissionChildren.StopZoneChild, CountdownChild = MissionChildren.CountdownChild;
    /// <summary>Middle of the stopping zone from the road's centre line: over both lanes of the scene's side.</summary>
    public const float StopOffset = 4.5f;
    /// <summary>The patient lies in the middle of the pavement.</summary>
    public const float PatientOffset = 8.6f;
    /// <summary>Scenes lie at most this far (by road) from the hospital, so their countdowns stay in range.</summary>
    public const float MaxRouteMetres = 520f;
    /// <summary>
    /// Pace of the drive there that the countdown allows for, metres of lanes per second, from wherever the call
    /// finds the ambulance: the farthest road stretch is allowed for, so a call taken across the city is fair too.
    /// </summary>
    public const float PlannedSpeedThere = 20f;
    /// <summary>
    /// The pace the ambulance really keeps on its way to a scene, bends, junctions and traffic included, metres per
    /// second: the autopilot averages about 9.5, well under its cruise; a scene far from the hospital gets that drive at it.
    /// </summary>
    public const float CityPace = 9f;
    /// <summary>Pace of the drive back with the patient on board, through traffic and round the block, metres per second.</summary>
    public const float PlannedSpeedBack = 8f;
    /// <summary>Seconds at the scene: the walk to the patient, the first aid, the stretcher and the walk back.</summary>
    public const float PlannedFirstAidSeconds = 20f;
    /// <summary>Seconds for one hold-up on the way: a jam, a knock with a car, a reset onto the road.</summary>
    public const float HoldUpSeconds = 30f;
    /// <summary>
    /// Seconds of countdown above the planned run and its hold-up: a delivery at the planned pace earns two stars,
    /// and the quick ones three.
    /// </summary>
    public const float CountdownSlack = 45f;
    public const int MinCountDown = 150, MaxCountDown = 420;

    static readonly BlockKind[][] PreferredKinds =
    {
        new[] { BlockKind.Shops, BlockKind.Downtown },
        new[] { BlockKind.Downtown, BlockKind.Apartments, BlockKind.Shops },
        new[] { BlockKind.Houses, BlockKind.Apartments },
        new[] { BlockKind.Houses, BlockKind.Apartments },
        new[] { BlockKind.Downtown, BlockKind.Shops },
        new[] { BlockKind.Market, BlockKind.Shops },
        new[] { BlockKind.Park },
        new[] { BlockKind.Apartments, BlockKind.Houses },
        new[] { BlockKind.Market, BlockKind.Shops },
        new[] { BlockKind.Houses, BlockKind.Apartments },
        new[] { BlockKind.Construction, BlockKind.Downtown },
        new[] { BlockKind.Stadium, BlockKind.Park },
        new[] { BlockKind.Apartments, BlockKind.Houses },
        new[] { BlockKind.Harbour },
    };

    /// <summary>
    /// The countdown for a scene <paramref name="farthestMetres"/> of lanes from the farthest start,
    /// <paramref name="hospitalMetres"/> from the hospital where most calls find the ambulance, and <paramref name="backMetres"/>
    /// back: the planned run, one hold-up and the slack, rounded to 5 s.
    /// </summary>
    public static int CountDownFor(float farthestMetres, float hospitalMetres, float backMetres)
    {
        int rounded = (int)MathF.Round((PlannedSeconds(farthestMetres, hospitalMetres, backMetres) + HoldUpSeconds + CountdownSlack) / 5f) * 5;
        return Math.Clamp(rounded, MinCountDown, MaxCountDown);
    }

    /// <summary>Countdown seconds a run uses at the planned pace: the drive there, the first aid and the drive back.</summary>
    public static float PlannedSeconds(float farthestMetres, float hospitalMetres, float backMetres) =>
        PlannedSecondsThere(farthestMetres, hospitalMetres) + PlannedFirstAidSeconds + backMetres / PlannedSpeedBack;

    /// <summary>
    /// The drive there: from the farthest start at the quick pace, or from the hospital, where the ambulance starts and
    /// delivers, at the city's real pace, whichever is longer; the farthest start is the longer for most scenes.
    /// </summary>
    public static float PlannedSecondsThere(float farthestMetres, float hospitalMetres) =>
        MathF.Max(farthestMetres / PlannedSpeedThere, hospitalMetres / CityPace);

    /// <summary>
    /// The drives there and back on the lanes, as traffic and the autopilot take them: one-way carriageways mean
    /// a scene can be a short hop away but a whole loop back. Where the lanes give no route (a test ground), the
    /// straight road distance stands for both.
    /// </summary>
    static void MeasureDrives(CityLayout layout, EmergencySite site, RoutePlanner planner, DrivePath path)
    {
        var (goal, goalHeading) = GoalOf(layout);
        float there = Drive(planner, path, goal, goalHeading, site.StopPoint, site.Heading);
        float back = Drive(planner, path, site.StopPoint, site.Heading, goal, Vector3.Zero);
        site.ThereMetres = there > 0f ? there : site.RouteMetres;
        site.BackMetres = back > 0f ? back : site.RouteMetres;
        float fromSpawn = Drive(planner, path, layout.PlayerSpawn with { Y = 0f }, Vector3.UnitZ, site.StopPoint, site.Heading);
        // After a delivery the ambulance waits in the goal's southbound lane.
        var delivered = new Vector3(goal.X - 1.5f - RoadGraph.LaneOffset(0), 0f, goal.Z);
        float fromGoal = Drive(planner, path, delivered, -Vector3.UnitZ, site.StopPoint, site.Heading);
        float fromHospital = MathF.Max(fromSpawn, fromGoal);
        site.FromHospitalMetres = fromHospital > 0f ? fromHospital : site.ThereMetres;
        site.FarthestThereMetres = MathF.Max(site.ThereMetres, site.FromHospitalMetres);
        var roads = layout.Roads;
        foreach (var seg in roads.Segments)
        {
            var mid = (roads.Junctions[seg.JunctionA].Position + roads.Junctions[seg.JunctionB].Position) * 0.5f;
            for (int way = 0; way < 2; way++)
            {
                var heading = way == 0 ? seg.Direction : -seg.Direction;
                // The right-hand carriageway of that way.
                var from = mid + CompassDirections.RightOf(heading) * 3.5f;
                float d = Drive(planner, path, from, heading, site.StopPoint, site.Heading);
                if (d > site.FarthestThereMetres) site.FarthestThereMetres = d;
            }
        }
    }

    static float Drive(RoutePlanner planner, DrivePath path, Vector3 from, Vector3 heading, Vector3 to, Vector3 toHeading)
    {
        // Lateral reach as the autopilot drives into a zone; the speeds only shape the path's limits, not its length.
        if (!planner.Plan(from, heading, to, 3.6f, toHeading, path, 13f, 4f, 6f) || path.Distance.Count == 0) return -1f;
        return path.Distance[^1];
    }

    /// <summary>Chooses the fourteen sites: each beside a block of its kind, no two on one road stretch.</summary>
    public static List<EmergencySite> ChooseSites(CityLayout layout, int seed)
    {
        var random = new GameRandom(seed * 4051 + 3);
        var planner = new RoutePlanner(layout.Roads);
        var path = new DrivePath();
        var used = new HashSet<int>();
        var sites = new List<EmergencySite>();
        var candidates = new List<EmergencySite>();
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            candidates.Clear();
            foreach (var kind in PreferredKinds[i])
            {
                // By the water means the quay, south of the harbour blocks' road.
                if (kind == BlockKind.Harbour && layout.Blocks.Count > 0) AddQuaySides(layout, i, used, candidates);
                for (int b = 0; b < layout.Blocks.Count && kind != BlockKind.Harbour; b++)
                {
                    var block = layout.Blocks[b];
                    if (block.Kind == kind) AddBlockSides(layout, block, i, used, candidates);
                }
                if (candidates.Count > 0) break;
            }
            if (candidates.Count == 0)
            {
                // No block of the kind within reach: any block but the hospital's will do.
                for (int b = 0; b < layout.Blocks.Count; b++)
                {
                    if (layout.Blocks[b].Kind != BlockKind.Hospital) AddBlockSides(layout, layout.Blocks[b], i, used, candidates);
                }
            }
            if (candidates.Count == 0) AnyRoadSide(layout, i, candidates);
            var site = candidates[random.Range(0, candidates.Count)];
            used.Add(site.SegmentId);
            // PERF: measured when the site's figures are first read (its mission's template, a test), not at load;
            // the planner draws nothing at random, so when it runs changes no figure.
            site.Measure = s =>
            {
                MeasureDrives(layout, s, planner, path);
                s.CountDown = CountDownFor(s.FarthestThereMetres, s.FromHospitalMetres, s.BackMetres);
            };
            sites.Add(site);
        }
        return sites;
    }

    /// <summary>The pavement beside each site, where the crowd keeps clear of the scenes.</summary>
    public static List<Vector3> PavementsBeside(IReadOnlyList<EmergencySite> sites)
    {
        var points = new List<Vector3>();
        foreach (var s in sites) points.Add(s.Origin + s.Right * PedestrianPaths.Offset);
        return points;
    }

    static void AddBlockSides(CityLayout layout, CityBlock block, int index, HashSet<int> used, List<EmergencySite> into)
    {
        var roads = layout.Roads;
        int c = block.Column, r = block.Row;
        float midX = (roads.ColumnX[c] + roads.ColumnX[c + 1]) * 0.5f;
        float midZ = (roads.RowZ[r] + roads.RowZ[r + 1]) * 0.5f;
        // West road: the block lies east of it, beside the northbound lanes; and so round the block.
        TryAdd(layout, block, index, new Vector3(roads.ColumnX[c], 0f, midZ), Vector3.UnitZ, roads.JunctionAt(c, r), Compass.North, used, into);
        TryAdd(layout, block, index, new Vector3(roads.ColumnX[c + 1], 0f, midZ), -Vector3.UnitZ, roads.JunctionAt(c + 1, r), Compass.North, used, into);
        TryAdd(layout, block, index, new Vector3(midX, 0f, roads.RowZ[r]), -Vector3.UnitX, roads.JunctionAt(c, r), Compass.East, used, into);
        TryAdd(layout, block, index, new Vector3(midX, 0f, roads.RowZ[r + 1]), Vector3.UnitX, roads.JunctionAt(c, r + 1), Compass.East, used, into);
    }

    /// <summary>The quay: the pavement south of the southernmost road, by the water.</summary>
    static void AddQuaySides(CityLayout layout, int index, HashSet<int> used, List<EmergencySite> into)
    {
        var roads = layout.Roads;
        for (int c = 0; c < roads.Columns; c++)
        {
            float midX = (roads.ColumnX[c] + roads.ColumnX[c + 1]) * 0.5f;
            TryAdd(layout, null, index, new Vector3(midX, 0f, roads.RowZ[0]), Vector3.UnitX, roads.JunctionAt(c, 0), Compass.East, used, into);
        }
    }

    /// <summary>A city too small for the rules (a test ground): either side of any road stretch, shared if need be.</summary>
    static void AnyRoadSide(CityLayout layout, int index, List<EmergencySite> into)
    {
        var roads = layout.Roads;
        foreach (var seg in roads.Segments)
        {
            var mid = (roads.Junctions[seg.JunctionA].Position + roads.Junctions[seg.JunctionB].Position) * 0.5f;
            for (int side = 0; side < 2; side++)
            {
                var site = new EmergencySite { Index = index, Origin = mid, Heading = side == 0 ? seg.Direction : -seg.Direction, SegmentId = seg.Id };
                site.RouteMetres = MathF.Abs(site.StopPoint.X - layout.HospitalBay.X) + MathF.Abs(site.StopPoint.Z - layout.HospitalBay.Z);
                into.Add(site);
            }
        }
    }

    static void TryAdd(CityLayout layout, CityBlock? block, int index, Vector3 origin, Vector3 heading, RoadJunction from, Compass arm,
        HashSet<int> used, List<EmergencySite> into)
    {
        int segment = from.Arms[(int)arm];
        if (segment < 0 || used.Contains(segment)) return;
        if (IsHospitalSide(layout, segment)) return;
        var site = new EmergencySite { Index = index, Block = block, Origin = origin, Heading = heading, SegmentId = segment };
        var bay = layout.HospitalBay;
        site.RouteMetres = MathF.Abs(site.StopPoint.X - bay.X) + MathF.Abs(site.StopPoint.Z - bay.Z);
        if (site.RouteMetres > MaxRouteMetres) return;
        into.Add(site);
    }

    /// <summary>The four road stretches round the hospital carry its own traffic and the goal: no scene there.</summary>
    static bool IsHospitalSide(CityLayout layout, int segment)
    {
        var roads = layout.Roads;
        var h = layout.Hospital;
        if (h == null || !layout.Blocks.Contains(h)) return false;
        int c = h.Column, r = h.Row;
        return segment == roads.JunctionAt(c, r).Arms[(int)Compass.North]
            || segment == roads.JunctionAt(c + 1, r).Arms[(int)Compass.North]
            || segment == roads.JunctionAt(c, r).Arms[(int)Compass.East]
            || segment == roads.JunctionAt(c, r + 1).Arms[(int)Compass.East];
    }

    /// <summary>The goal in front of the hospital: on the road west of it, across both carriageways.</summary>
    public static (Vector3 Point, Vector3 Heading) GoalOf(CityLayout layout)
    {
        var bay = layout.HospitalBay;
        int column = layout.Hospital != null ? layout.Hospital.Column : 0;
        float roadX = layout.Roads.ColumnX[column];
        return (new Vector3(roadX + 1.5f, 0f, bay.Z), Vector3.UnitZ);
    }

    /// <summary>The fourteen templates, one per site, in emergency order.</summary>
    public static List<Prefab> Build(CityLayout layout, List<EmergencySite> sites)
    {
        var parts = new ScenePieces();
        var (goal, goalHeading) = GoalOf(layout);
        var templates = new List<Prefab>();
        foreach (var site in sites)
        {
            var s = site;
            templates.Add(new Prefab("Emergency_" + (s.Index + 1), () => BuildScene(s, goal, goalHeading, parts)));
        }
        return templates;
    }

    static SceneObject BuildScene(EmergencySite site, Vector3 goal, Vector3 goalHeading, ScenePieces parts)
    {
        var root = new SceneObject("Emergency_" + (site.Index + 1));
        var info = root.AddComponent<EmergencyScene>();
        info.Number = site.Index + 1;
        info.StopPoint = site.StopPoint;
        info.StopHeading = site.Heading;
        info.PatientPoint = site.PatientPoint;
        info.GoalPoint = goal;
        info.GoalHeading = goalHeading;
        info.RouteMetres = site.RouteMetres;

        var facing = Rotations.LookRotation(site.Heading, Vector3.UnitY);
        var right = site.Right;

        // 0: the beacon over the stopping zone, seen from afar.
        var marker = Part(root, "SceneMarker", site.StopPoint, facing);
        // Orange scene, yellow patient, blue goal: apart for the common colour-vision deficiencies, and each its own shape.
        parts.Beacon(marker, new Rgba(0.95f, 0.45f, 0.05f, 0.55f));

        // 1: the ring and arrow over the patient for the driver on foot; shown once out of the vehicle.
        var patientMarker = Part(root, "PatientMarker", site.PatientPoint, facing);
        parts.Ring(patientMarker, new Rgba(0.95f, 0.9f, 0.25f, 0.6f));
        patientMarker.SetActive(false);

        // 2: the patient, lying along the pavement, with the zone the driver on foot walks into.
        var patient = Part(root, "Patient", site.PatientPoint, facing);
        patient.Tag = "patient";
        parts.LyingPerson(patient, site.Index);
        // Long along the patient: a driver coming along the pavement stops far enough from the feet to see all of them.
        Zone(patient, new Vector3(0f, 1.2f, 0f), new Vector3(3.4f, 2.4f, 6f));

        // 3: the goal at the hospital, hidden until the patient is on board.
        var goalObject = Part(root, "Goal", goal, Rotations.LookRotation(goalHeading, Vector3.UnitY));
        goalObject.Tag = "win";
        Zone(goalObject, new Vector3(0f, 2f, 0f), new Vector3(17f, 4f, 14f));
        parts.Beacon(goalObject, new Rgba(0.2f, 0.55f, 1f, 0.55f));
        goalObject.SetActive(false);

        // 4: where the vehicle must stop.
        var stop = Part(root, "StopZone", site.StopPoint, facing);
        stop.Tag = "ambulance";
        Zone(stop, new Vector3(0f, 1.5f, 0f), new Vector3(7f, 3f, 16f));

        // 5: the countdown; its zone covers the approach to the scene.
        var countdown = Part(root, "Countdown", site.Origin + right * 3.5f, facing);
        countdown.AddComponent<Timer>().CountDown = site.CountDown;
        Zone(countdown, new Vector3(0f, 2f, 0f), new Vector3(14f, 4f, 44f));

        // Bystanders on the pavement either side of the patient: driving into them fails the mission.
        for (int k = -1; k <= 1; k += 2)
        {
            var at = site.PatientPoint + site.Heading * (7.5f * k) + right * 0.4f;
            var bystander = Part(root, k < 0 ? "Bystander_A" : "Bystander_B", at, Rotations.LookRotation(-right, Vector3.UnitY));
            bystander.Tag = "finish";
            parts.StandingPerson(bystander, site.Index * 2 + (k + 1) / 2, k < 0 && ScenePieces.OnlookerHasDog(site.Index));
            Zone(bystander, new Vector3(0f, 1f, 0f), new Vector3(1.6f, 2f, 1.6f));
        }

        var dressing = Part(root, "Dressing", site.PatientPoint, facing);
        parts.Dressing(dressing, site.Index);
        return root;
    }

    static SceneObject Part(SceneObject root, string name, Vector3 position, Quaternion rotation)
    {
        var o = root.AddChild(new SceneObject(name) { Layer = Layers.IgnoreRaycast });
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o;
    }

    static void Zone(SceneObject o, Vector3 center, Vector3 size)
    {
        var box = o.AddComponent<BoxShape>();
        box.IsZone = true;
        box.Center = center;
        box.Size = size;
    }
}
