/*
 * Pins down the bookkeeping rules of TrafficLaneManager: which manager is the shared instance, how
 * roads close and reopen, how monitored objects are listed and how pooled sparks rotate. A last
 * test covers a lane's snapping to the road surface. The tests act on the fixture's hand-built map
 * and mostly call the manager directly, without stepping the world. Roads must be added before
 * Activate, which makes map 0 the active one.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

public sealed class TrafficLaneManagerTests : IDisposable
{
    /// <summary>
    /// The fixture runs this callback before the manager joins its object and the world, so the
    /// spark prefab is already set when the pool is built from it.
    /// </summary>
    readonly TrafficFixture _f = new(m => m.HitParticle = new Prefab("Spark", () =>
    {
        var spark = new SceneObject("Spark");
        spark.AddComponent<ParticleEffect>();
        return spark;
    }));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_manager_is_the_instance_until_it_is_gone()
    {
        Assert.Same(_f.Manager, TrafficLaneManager.Instance);
        var second = new SceneObject("Second");
        second.AddComponent<TrafficLaneManager>();
        _f.World.Add(second);
        Assert.Same(_f.Manager, TrafficLaneManager.Instance);

        // A reloaded scene brings a new manager; the old one went with the old scene.
        _f.World.DestroyImmediate(_f.Manager.Object);
        var third = new SceneObject("Third");
        TrafficLaneManager fresh = third.AddComponent<TrafficLaneManager>();
        _f.World.Add(third);
        // The manager on "Second" is still in the world, yet it does not move up when the first
        // goes; the next one added takes the place.
        Assert.Same(fresh, TrafficLaneManager.Instance);
    }

    [Fact]
    public void Closing_takes_roads_by_id_or_intersection_and_activating_the_map_reopens_them()
    {
        TrafficRoadData ordinary = _f.Road();
        _f.Road(intersectionId: 5);
        _f.Road(intersectionId: 5);
        TrafficRoadData six = _f.Road(intersectionId: 6);
        _f.Activate();

        _f.Manager.CloseIntersection(5);
        Assert.Equal(new[] { false, true, true, false }, _f.Map.RoadData.Select(r => r.RoadClosed));
        // -1 is matched like any other id. The fixture gives it to roads made without an
        // intersection, so road 0 closes and the road of intersection 6 stays open.
        _f.Manager.CloseIntersection(-1);
        Assert.True(ordinary.RoadClosed);
        Assert.False(six.RoadClosed);

        // Road 3 is the last one open, so the activation that follows has four closed roads to
        // reopen.
        _f.Manager.CloseRoad(3);
        _f.Manager.SetActiveMap(0);
        Assert.All(_f.Map.RoadData, r => Assert.False(r.RoadClosed));
        Assert.Equal(0, _f.Manager.CachedActiveMap);
        Assert.Same(_f.Map, _f.Manager.ActiveMapTrafficData);
        Assert.Same(_f.Manager.CarObjects, _f.Manager.GetCarData());
    }

    [Fact]
    public void Monitored_objects_are_listed_as_added_and_removed_one_entry_per_neighbour_pair()
    {
        var player = new SceneObject("Player");
        var other = new SceneObject("Other");

        _f.Manager.AddMonitoredTransform(player);
        _f.Manager.AddMonitoredTransform(player);
        _f.Manager.RemoveMonitoredTransform(player);
        // The list was [player, player] and one removal leaves one entry. Further down it is
        // [player, other, player], and there a single removal takes both, because the two are not
        // neighbours.
        Assert.Equal(new[] { player }, _f.Manager.TrafficMonitoredTransforms);
        Assert.Equal(1, _f.Manager.CachedTrafficMonitoredTransformCount);

        _f.Manager.AddMonitoredTransform(other);
        _f.Manager.AddMonitoredTransform(player);
        _f.Manager.RemoveMonitoredTransform(player);
        Assert.Equal(new[] { other }, _f.Manager.TrafficMonitoredTransforms);
        Assert.Equal(1, _f.Manager.CachedTrafficMonitoredTransformCount);

        _f.Manager.ClearMonitoredTransforms();
        Assert.Empty(_f.Manager.TrafficMonitoredTransforms);
        Assert.Equal(0, _f.Manager.CachedTrafficMonitoredTransformCount);
    }

    [Fact]
    public void Five_pooled_sparks_are_used_in_turn()
    {
        Assert.Equal(5, _f.Manager.SparkPool.Count);
        var used = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The index is read before the call, so it names the slot about to be used. The sixth
            // activation wraps round to slot 0 and moves that spark from x = 0 to x = 5.
            used.Add(_f.Manager.SparkID);
            _f.Manager.ActivateSparkAt(new Vector3(i, 0f, 0f));
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, used);
        Assert.Equal(new Vector3(5f, 0f, 0f), _f.Manager.SparkPool[0].Obj.Transform.Position);
        Assert.True(_f.Manager.SparkPool[3].Particle!.IsPlaying);
    }

    [Fact]
    public void Snapping_puts_every_point_on_the_road_below_and_says_so()
    {
        // The surface ends at x = 100, so the control point at x = 200 has nothing beneath it.
        _f.Ground(-100f, 100f, y: 1.5f);
        TrafficLaneData lane = _f.Lane(_f.Road(), new Vector3(0f, 4f, 0f), new Vector3(30f, 3f, 0f),
            new Vector3(10f, 6f, 0f), new Vector3(200f, 6f, 0f));

        using LogCapture log = Log.Capture();
        lane.Bezier.SnapPointsToRoadSurface();

        // The start drops 2.5 m, from 4 to 1.5, and carries its children along. The end and the
        // first control point must still finish at exactly 1.5, so the parent's move may not be
        // added to their own.
        Assert.Equal(1.5f, lane.Bezier.Transform.Position.Y, 3);
        Assert.Equal(1.5f, lane.Bezier.EndPoint!.Transform.Position.Y, 3);
        Assert.Equal(1.5f, lane.Bezier.BezierPoints[0].Transform.Position.Y, 3);
        // The point beyond the road moved only with the lane start it hangs under (6 m - 2.5 m).
        Assert.Equal(3.5f, lane.Bezier.BezierPoints[1].Transform.Position.Y, 3);
        Assert.Contains("[info] Lane snapped to road surface!", log.Lines);
        Assert.Contains("[info] Could not find any valid surfaces below Bezier 1 to snap to!", log.Lines);
        // The caches are not refreshed.
        Assert.Equal(4f, lane.Bezier.GetPoint(0).Y);
    }
}
