/*
 * Checks the emergency scenes against a generated city, and the countdown arithmetic against fixed
 * numbers. The placement tests build a city layout from a seed, let EmergencyScenes choose sites
 * on it, and in two of them build templates from those sites. Layout, sites and templates must
 * come from the same seed, because sites and templates are paired by index. The countdown tests
 * either pass distances straight to CountDownFor or recompute it from a site's own distances. List
 * indexes count from zero while emergency numbers count from one, so index 4 is emergency 5.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Missions;

/// <summary>Lint of the fourteen emergency templates as the real city places them.</summary>
public sealed class EmergencyScenesTests
{
    /// <summary>
    /// Builds a whole city for the seed but hands back only its layout, since the checks read
    /// positions and roads from that.
    /// </summary>
    static CityLayout Layout(int seed)
    {
        var city = CityBuilder.Build(seed, out var layout);
        city.Transform.SetParent(null);
        return layout;
    }

    /// <summary>
    /// Tests the ground position only, against the box that bounds each polygon's four corners;
    /// height is ignored and a point on the edge counts as on the road. For a polygon turned off
    /// the grid the box is larger than the polygon, so points just beside it would count too.
    /// </summary>
    static bool OnRoad(RoadGraph roads, Vector3 p)
    {
        foreach (var poly in roads.Polygons)
        {
            var c = poly.Corners;
            var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
            var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares the two boxes on X and Z only. The comparison is strict, so boxes that merely touch
    /// do not overlap. Both objects must carry a BoxShape.
    /// </summary>
    static bool Overlap(SceneObject a, SceneObject b)
    {
        var ba = a.GetComponent<BoxShape>()!;
        var bb = b.GetComponent<BoxShape>()!;
        // Axis-aligned on the ground in world terms: the scenes face along the grid.
        var ea = Vector3.Abs(Vector3.Transform(ba.Size * 0.5f, a.Transform.Rotation));
        // Rotating the half size and taking absolute values gives the world extents for quarter
        // turns only: half extents (1, 0.5, 2) turned 90 degrees about Y become (2, 0.5, 1). At 45
        // degrees one extent would shrink to about 0.7, so a scene off the grid would need another
        // calculation.
        var eb = Vector3.Abs(Vector3.Transform(bb.Size * 0.5f, b.Transform.Rotation));
        var ca = a.Transform.TransformPoint(ba.Center);
        var cb = b.Transform.TransformPoint(bb.Center);
        return MathF.Abs(ca.X - cb.X) < ea.X + eb.X && MathF.Abs(ca.Z - cb.Z) < ea.Z + eb.Z;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_emergency_has_its_parts_in_order_on_its_own_stretch_of_road(int seed)
    {
        var layout = Layout(seed);
        var sites = EmergencyScenes.ChooseSites(layout, seed);
        var templates = EmergencyScenes.Build(layout, sites);
        Assert.Equal(EmergencyCatalog.Count, templates.Count);
        // Add returns false for a segment already in the set, which is how two emergencies on one
        // road stretch are caught.
        var segments = new HashSet<int>();
        for (int i = 0; i < templates.Count; i++)
        {
            string who = "emergency " + (i + 1) + ": ";
            var site = sites[i];
            Assert.True(segments.Add(site.SegmentId), who + "shares its road stretch");
            // The parts are fetched by child position, so the order in which a template adds its
            // children is part of what is checked here; a reordered child fails on its name, tag
            // or component.
            var root = templates[i].Build();
            Assert.Equal("SceneMarker", root.GetChild(EmergencyScenes.MarkerChild).Name);
            var marker = root.GetChild(EmergencyScenes.PatientMarkerChild);
            Assert.False(marker.ActiveSelf, who + "patient marker shown from the start");
            var patient = root.GetChild(EmergencyScenes.PatientChild);
            Assert.Equal("patient", patient.Tag);
            Assert.True(patient.GetComponent<BoxShape>()!.IsZone);
            var goal = root.GetChild(EmergencyScenes.GoalChild);
            Assert.Equal("win", goal.Tag);
            Assert.False(goal.ActiveSelf, who + "goal shown from the start");
            var stop = root.GetChild(EmergencyScenes.StopZoneChild);
            Assert.Equal("ambulance", stop.Tag);
            var countdown = root.GetChild(EmergencyScenes.CountdownChild).GetComponent<Timer>()!;
            // Both limits are allowed, so a countdown that was clamped to either one still passes.
            Assert.InRange(countdown.CountDown, EmergencyScenes.MinCountDown, EmergencyScenes.MaxCountDown);
            Assert.NotNull(countdown.GetComponent<BoxShape>());

            Assert.True(OnRoad(layout.Roads, stop.Transform.Position), who + "stopping zone off the road");
            Assert.False(OnRoad(layout.Roads, patient.Transform.Position), who + "patient lies on the road");
            Assert.True(site.RouteMetres <= EmergencyScenes.MaxRouteMetres, who + "too far from the hospital");
            Assert.True(Vector3.Distance(goal.Transform.Position, layout.HospitalBay) < 12f, who + "goal not at the hospital");

            int civilians = 0;
            // Bystanders have no fixed child position, so the whole child list is searched for
            // their tag.
            for (int c = 0; c < root.Transform.ChildCount; c++)
            {
                var child = root.GetChild(c);
                if (child.Tag != "finish") continue;
                civilians++;
                Assert.True(child.GetComponent<BoxShape>()!.IsZone);
                Assert.False(Overlap(child, stop), who + child.Name + " stands in the stopping zone");
                Assert.False(OnRoad(layout.Roads, child.Transform.Position), who + child.Name + " stands on the road");
            }
            Assert.True(civilians >= 2, who + "no bystanders");
        }
    }

    [Fact]
    public void The_places_match_the_calls()
    {
        var layout = Layout(1);
        var sites = EmergencyScenes.ChooseSites(layout, 1);
        // Site indexes run one behind the emergency numbers: sites[6] belongs to emergency 7,
        // sites[13] to emergency 14.
        Assert.Equal(BlockKind.Park, sites[6].Block!.Kind);
        Assert.Equal(BlockKind.Market, sites[8].Block!.Kind);
        Assert.Equal(BlockKind.Construction, sites[10].Block!.Kind);
        Assert.Equal(BlockKind.Stadium, sites[11].Block!.Kind);
        // By the river: on the quay, south of the southernmost road.
        Assert.True(sites[13].PatientPoint.Z < layout.Roads.RowZ[0]);
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            var text = EmergencyCatalog.Emergencies[i].Description;
            // NeedsInjection takes the number counted from one, while the catalogue list is
            // indexed from zero. The description has to name the same item that the rule asks for,
            // in whatever letter case.
            string item = EmergencyCatalog.NeedsInjection(i + 1) ? "injection" : "aid box";
            Assert.Contains(item, text, StringComparison.OrdinalIgnoreCase);
        }
        Assert.Equal(23, EmergencyCatalog.BannerCount);
    }

    /// <summary>
    /// Arguments are metres: farthest start, from the hospital, and back. The first and last rows
    /// pin the limits: no distance at all still gives the minimum, and 5000 m each way is cut to
    /// the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, EmergencyScenes.MinCountDown)]
    [InlineData(200f, 100f, 600f, 180)]
    [InlineData(1000f, 400f, 400f, 195)]
    [InlineData(1200f, 300f, 600f, 230)]
    // The farthest start only half again the drive from the hospital: that drive at the city's pace is the longer.
    [InlineData(1167f, 736f, 733f, 270)]
    [InlineData(5000f, 5000f, 5000f, EmergencyScenes.MaxCountDown)]
    public void The_countdown_is_sized_to_the_longer_drive_there_the_way_back_and_one_hold_up(float farthest, float hospital, float back, int seconds) =>
        Assert.Equal(seconds, EmergencyScenes.CountDownFor(farthest, hospital, back));

    [Fact]
    public void A_scene_a_short_hop_away_but_a_loop_back_gets_the_time_for_the_loop()
    {
        // On every seed's sites: the drive back is measured on the lanes, never shorter than the straight way.
        for (int seed = 1; seed <= 3; seed++)
        {
            var layout = Layout(seed);
            var sites = EmergencyScenes.ChooseSites(layout, seed);
            foreach (var site in sites)
            {
                // Lane distances may come out up to a tenth below RouteMetres: with 400 m
                // straight, a drive of 360 m or more passes.
                Assert.True(site.ThereMetres >= site.RouteMetres * 0.9f && site.BackMetres >= site.RouteMetres * 0.9f,
                    $"seed {seed} emergency {site.Index + 1}: drives {site.ThereMetres:0}/{site.BackMetres:0} m, straight {site.RouteMetres:0} m");
                // The call can find the ambulance anywhere: the countdown allows for the farthest start.
                Assert.True(site.FarthestThereMetres >= site.ThereMetres && site.FarthestThereMetres >= site.FromHospitalMetres);
                // Recomputing from the site's stored distances ties the countdown to them, so a
                // site cannot keep a time worked out from other figures.
                Assert.Equal(EmergencyScenes.CountDownFor(site.FarthestThereMetres, site.FromHospitalMetres, site.BackMetres), site.CountDown);
                // Metres divided by CityPace give seconds; the planned time there may not drop
                // below the hospital drive at that pace, even when the farthest start is not much
                // farther.
                Assert.True(EmergencyScenes.PlannedSecondsThere(site.FarthestThereMetres, site.FromHospitalMetres) >= site.FromHospitalMetres / EmergencyScenes.CityPace);
            }
            // Makes sure each seed really contains the loop case: a site 400 m away counts only if
            // its way back is over 600 m. Without one, the checks above would pass without meeting
            // it.
            Assert.Contains(sites, s => s.BackMetres > s.RouteMetres * 1.5f);
        }
    }

    [Fact]
    public void At_the_planned_pace_a_delivery_earns_two_stars_with_or_without_a_hold_up()
    {
        // Seventeen distances each way and three hospital distances give 867 combinations; with no
        // way there, the three hospital distances are all zero.
        for (float there = 0f; there <= 800f; there += 50f)
        {
            for (float back = 0f; back <= 800f; back += 50f)
            {
                // From the hospital: none of the way, half of it, all of it (the farthest start is the hospital).
                foreach (float spawn in new[] { 0f, there / 2f, there })
                {
                    int countdown = EmergencyScenes.CountDownFor(there, spawn, back);
                    float planned = EmergencyScenes.PlannedSeconds(there, spawn, back);
                    // Where the minimum applies, the countdown need not follow from the planned
                    // time, so the spare seconds say nothing about the star bands.
                    if (countdown == EmergencyScenes.MinCountDown) continue;
                    // The rating takes the whole seconds left, and the cast drops the fraction:
                    // 41.9 seconds left are rated as 41. This case and the next, which has
                    // HoldUpSeconds less, must both land in the two-star band.
                    Assert.True(GameManager.StarsAndCoins((int)(countdown - planned)).Stars == 2, $"{there}/{spawn}/{back} m: not two stars at the planned pace");
                    Assert.True(GameManager.StarsAndCoins((int)(countdown - planned - EmergencyScenes.HoldUpSeconds)).Stars == 2,
                        $"{there}/{spawn}/{back} m: not two stars at the planned pace with one hold-up");
                }
            }
        }
    }

    [Fact]
    public void A_copy_lands_where_the_template_was_laid_out()
    {
        var layout = Layout(2);
        var sites = EmergencyScenes.ChooseSites(layout, 2);
        var template = EmergencyScenes.Build(layout, sites)[4];
        // The copy goes into a world of its own, which must stay open until its positions and
        // timer have been read.
        var world = World.Create();
        var copy = world.Instantiate(template);
        var info = copy.GetComponent<EmergencyScene>()!;
        Assert.Equal(sites[4].StopPoint, copy.GetChild(EmergencyScenes.StopZoneChild).Transform.Position);
        Assert.Equal(info.PatientPoint, copy.GetChild(EmergencyScenes.PatientChild).Transform.Position);
        Assert.Equal(5, info.Number);
        // The shared timer has to be the copy's, not the one on the template it was made from.
        Assert.Same(Timer.instance, copy.GetChild(EmergencyScenes.CountdownChild).GetComponent<Timer>());
        world.Close();
    }
}
