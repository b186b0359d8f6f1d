/*
 * Collects a play session's figures and turns them into a JSON file. AfterFrame feeds the two
 * figures kept here, frame times and distance driven; the rest are read from the world's status
 * objects when Figures runs. Write calls Figures, which fills one dictionary and has
 * AddDriveFigures extend it, then serializes the result. The world must still be usable when Write
 * is called, since nothing from its context is cached beforehand.
 */
using System.Numerics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Scene;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The run's figures, gathered each frame and written as one JSON object at exit.</summary>
public sealed class StatusReport
{
    readonly FrameTimeHistogram _frameMs = new();
    /// <summary>
    /// Set and cleared together with _lastPlayer; null means there is no earlier sample to measure
    /// from.
    /// </summary>
    Vector3? _lastPlayerPos;
    SceneObject? _lastPlayer;

    public double PlayerDistance { get; private set; }

    /// <summary>Starts the figures again for a new world.</summary>
    public void Reset()
    {
        PlayerDistance = 0;
        // Forgetting the last sample keeps the first frame in the new world from being measured
        // against a position in the old one.
        _lastPlayer = null;
        _lastPlayerPos = null;
    }

    /// <summary>Called after each frame with the wall time the frame took.</summary>
    public void AfterFrame(World world, double frameMs)
    {
        _frameMs.Add(frameMs);
        var player = world.Context.Get<GameStatus>().PlayerVehicle;
        if (player == null || player.WasDestroyed)
        {
            // With no live vehicle the sample is dropped, so the next one starts measuring from
            // where it first appears.
            _lastPlayer = null;
            _lastPlayerPos = null;
            return;
        }
        var p = player.Transform.Position;
        // Distance counts only between two samples of the same vehicle; a switch of vehicle adds
        // nothing on that frame.
        if (player == _lastPlayer && _lastPlayerPos is { } last)
        {
            // Straight-line distance in three dimensions, so height counts. Steps of 0.5 and then
            // 40 add only 0.5.
            float d = Vector3.Distance(p, last);
            // A respawn or reset moves the vehicle in one go; that is not driving.
            if (d < 15f) PlayerDistance += d;
        }
        // Stored even when the step was too long to count, so the next frame measures from the
        // landing point.
        _lastPlayer = player;
        _lastPlayerPos = p;
    }

    /// <summary>
    /// Builds a new dictionary on each call. Without a script, its two counts are reported as 0.
    /// </summary>
    public Dictionary<string, object> Figures(World world, ScriptInput? script)
    {
        var status = world.Context.Get<GameStatus>();
        var rejoin = world.Context.Get<RejoinStatus>();
        var near = world.Context.Get<TrafficNearStatus>();
        var d = new Dictionary<string, object>
        {
            ["frames"] = Time.frameCount,
            ["gameSeconds"] = Math.Round(Time.time, 3),
            ["screen"] = status.Screen,
            ["coins"] = status.Coins,
            ["missionsCompleted"] = status.MissionsCompleted,
            ["missionsFailed"] = status.MissionsFailed,
            ["trafficVehicles"] = status.TrafficVehicles,
            ["playerDistance"] = Math.Round(PlayerDistance, 2),
            ["exceptions"] = world.Exceptions,
            ["frameMsP50"] = Math.Round(_frameMs.Percentile(0.50), 3),
            ["frameMsP99"] = Math.Round(_frameMs.Percentile(0.99), 3),
            ["scene"] = SceneManager.ActiveSceneName,
            ["scriptFailures"] = script?.Failures.Count ?? 0,
            ["expectationsPassed"] = script?.ExpectationsPassed ?? 0,
            ["trafficKnockedOff"] = rejoin.KnockedOff,
            ["trafficRejoined"] = rejoin.Rejoined,
            ["trafficPutBack"] = rejoin.PutBack,
            ["trafficGaveUp"] = rejoin.GaveUp,
            ["longestRejoinSeconds"] = Math.Round(rejoin.LongestRejoinSeconds, 2),
            ["trafficShareWithin40m"] = Math.Round(near.ShareWithin40, 3),
            ["trafficShareWithin100m"] = Math.Round(near.ShareWithin100, 3),
            ["trafficMeanWithin100m"] = Math.Round(near.MeanWithin100, 2),
            ["trafficBroughtNear"] = near.BroughtNear,
        };
        AddDriveFigures(d, world);
        return d;
    }

    static void AddDriveFigures(Dictionary<string, object> d, World world)
    {
        var status = world.Context.Get<GameStatus>();
        var drive = world.Context.Get<DriveStatus>();
        var edge = world.Context.Get<CityEdgeStatus>();
        var layout = world.Context.Get<LoadedScene>().Layout;
        // Failed missions count too: 3 completed, 1 failed and 50 seconds held up give 12.5 per
        // mission. With none finished the figure is 0, which avoids a division by zero.
        int missions = status.MissionsCompleted + status.MissionsFailed;
        d["trafficInViewShare"] = Math.Round(drive.TrafficInViewShare, 3);
        d["trafficInViewMean"] = Math.Round(drive.TrafficInViewMean, 2);
        d["secondsHeldUp"] = Math.Round(drive.HeldUpSeconds, 1);
        d["secondsHeldUpPerMission"] = Math.Round(missions > 0 ? drive.HeldUpSeconds / missions : 0, 2);
        d["missionDriveSeconds"] = Math.Round(drive.MissionSeconds, 1);
        var player = status.PlayerVehicle;
        // Without a live vehicle the playerPosition key is absent, not null, so readers must allow
        // for that.
        if (player != null && !player.WasDestroyed)
        {
            var p = player.Transform.Position;
            d["playerPosition"] = new[] { Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2) };
        }
        if (layout != null)
        {
            // The layout's bounds are two-dimensional: their Y is written as the world's Z. The
            // key is absent when there is no layout.
            d["cityBounds"] = new Dictionary<string, double>
            {
                ["minX"] = Math.Round(layout.BoundsMin.X, 2),
                ["maxX"] = Math.Round(layout.BoundsMax.X, 2),
                ["minZ"] = Math.Round(layout.BoundsMin.Y, 2),
                ["maxZ"] = Math.Round(layout.BoundsMax.Y, 2),
            };
        }
        d["secondsOutsideCity"] = Math.Round(edge.SecondsOutside, 3);
    }

    public void Write(string path, World world, ScriptInput? script)
    {
        var json = JsonSerializer.Serialize(Figures(world, script), new JsonSerializerOptions { WriteIndented = true });
        // Taking the full path first lets a bare file name resolve to the current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces any existing file; an I/O failure reaches the caller.
        File.WriteAllText(path, json + "\n");
    }
}
