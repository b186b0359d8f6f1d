using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

public sealed class TrafficDebugOverlayTests : IDisposable
{
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Records the labels drawn; every world point is on screen.</summary>
    sealed class Recorder : Overlay
    {
        public readonly List<string> Labels = new();
        public override void Label(float x, float y, string text, float size = 18f, Rgba? color = null) => Labels.Add(text);
        public override bool WorldToScreen(Vector3 world, out Vector2 screen)
        {
            screen = new Vector2(world.X, world.Z);
            return true;
        }
    }

    [Fact]
    public void The_key_toggles_an_overlay_of_each_drawn_vehicle_and_the_frame_s_counters()
    {
        var overlay = _f.Manager.Object.AddComponent<TrafficDebugOverlay>();
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        _f.Player(new Vector3(50f, 0f, 5f));
        AIVehicleLaneData waiting = _f.Vehicle(lane, 0.5f, speed: 0f, mode: 1);
        waiting.LastBlockageReason = TrafficLaneManager.BlockageType.Player;
        waiting.TimeUntilNextProgressCheck = 1000f;
        _f.Vehicle(lane, 0.9f, mode: 3);
        _f.Manager.RaycastsThisFrame = 3;
        var recorder = new Recorder();

        overlay.onOverlay(recorder);
        Assert.Empty(recorder.Labels);

        Input.Virtual.Keys[(int)overlay.ToggleKey] = true;
        _f.World.Step(0.02);
        Input.Virtual.Keys[(int)overlay.ToggleKey] = false;
        _f.World.Step(0.02);
        Assert.True(overlay.Visible);
        overlay.onOverlay(recorder);

        Assert.Contains("mode 1", recorder.Labels);
        Assert.Contains("Player", recorder.Labels);
        Assert.Contains("road 0 lane 0", recorder.Labels);
        // The far vehicle is parked out of sight: no label for it.
        Assert.DoesNotContain("mode 3", recorder.Labels.SkipWhile(l => l != "watched"));
        Assert.Contains("ray casts", recorder.Labels);
        Assert.Contains("budget", recorder.Labels);
        Assert.Equal("2", recorder.Labels[recorder.Labels.IndexOf("vehicles") + 1]);

        Input.Virtual.Keys[(int)overlay.ToggleKey] = true;
        _f.World.Step(0.02);
        Assert.False(overlay.Visible);
    }
}
