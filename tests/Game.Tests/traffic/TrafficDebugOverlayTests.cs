/*
 * Checks the traffic debug overlay by passing a recording Overlay to onOverlay and reading back
 * the texts and rectangles it collected. Both tests build a one-lane map through the fixture,
 * activate it, place a player 5 m beside the lane's middle and add vehicles at chosen progress
 * before drawing. One switches the overlay with virtual key presses, the other sets Visible itself
 * and varies the window size. xUnit makes a new instance for each case, so a case starts with its
 * own world, which Dispose closes.
 */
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
        public readonly List<ScreenRect> Boxes = new();
        public override void Label(float x, float y, string text, float size = 18f, Rgba? color = null) => Labels.Add(text);
        public override void Box(float x, float y, float w, float h, Rgba color) => Boxes.Add(new ScreenRect(x, y, w, h));
        public override bool WorldToScreen(Vector3 world, out Vector2 screen)
        {
            // World X and Z serve directly as pixels, so on the 100 m test lane progress 0.50,
            // 0.51 and 0.53 land at x 50, 51 and 53, close enough for labels to collide.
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
        // Keeps the progress check from coming due during the two steps below, so the blockage
        // reason set by hand is still there to be drawn.
        waiting.TimeUntilNextProgressCheck = 1000f;
        _f.Vehicle(lane, 0.9f, mode: 3);
        _f.Manager.RaycastsThisFrame = 3;
        var recorder = new Recorder();

        overlay.onOverlay(recorder);
        Assert.Empty(recorder.Labels);

        // Held for one step and released for the next, so the later press is a new one. Visible
        // must outlast the release.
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
        // A counter's value is the label drawn straight after its caption, hence the index plus
        // one.
        Assert.Equal("2", recorder.Labels[recorder.Labels.IndexOf("vehicles") + 1]);

        Input.Virtual.Keys[(int)overlay.ToggleKey] = true;
        _f.World.Step(0.02);
        Assert.False(overlay.Visible);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Its_panels_lie_apart_on_screen_under_the_top_buttons_whatever_the_window(int width, int height)
    {
        var overlay = _f.Manager.Object.AddComponent<TrafficDebugOverlay>();
        overlay.Visible = true;
        _f.World.Context.Screen.Width = width;
        _f.World.Context.Screen.Height = height;
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        _f.Player(new Vector3(50f, 0f, 5f));
        // Three cars a metre or two apart: their labels would be drawn one over another.
        _f.Vehicle(lane, 0.50f, speed: 0f, mode: 1);
        _f.Vehicle(lane, 0.51f, speed: 0f, mode: 1);
        _f.Vehicle(lane, 0.53f, speed: 0f, mode: 2);
        var recorder = new Recorder();
        overlay.onOverlay(recorder);

        var boxes = recorder.Boxes;
        Assert.Equal(2, boxes.Count);
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Two rectangles overlap when each begins before the other ends on both axes. The
                // comparisons are strict, so panels that merely share an edge pass.
                Assert.False(boxes[i].X < boxes[j].X + boxes[j].Width && boxes[j].X < boxes[i].X + boxes[i].Width
                    && boxes[i].Y < boxes[j].Y + boxes[j].Height && boxes[j].Y < boxes[i].Y + boxes[i].Height, boxes[i] + " over " + boxes[j]);
            }
        }
        var panel = boxes[0];
        // Geometric mean of the width and height ratios to 1280 x 720. At 1024 x 576 it is 0.8, so
        // the panel must start at 96 or lower down; at 1920 x 1080 it is 1.5, giving 180.
        float scale = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.True(panel.X >= 0f && panel.X + panel.Width <= width, "the counters leave the window: " + panel);
        Assert.True(panel.Y >= 120f * scale, "the counters lie on the top buttons: " + panel);
    }
}
