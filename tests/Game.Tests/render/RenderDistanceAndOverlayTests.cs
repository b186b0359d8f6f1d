/*
 * Drives the draw-distance component, the water scene's overlay, the frame counter, the boat and
 * the free camera through a headless world. Steps have a fixed length, so the expected rates,
 * positions and angles can be worked out by hand. CameraWith and WaterSet build the scenes, and
 * RecordingOverlay stands between the overlay code and the screen: it notes each widget and feeds
 * back chosen answers. Changes made through the overlay reach the light and the shader level at
 * the next step, so tests step the world again before they read those.
 */
using System.Numerics;
using SirenCity.Game.Render;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Render;

/// <summary>Per-layer draw distances, the water scene's overlay and frame counters, its free camera and its boat.</summary>
public sealed class RenderDistanceAndOverlayTests : IDisposable
{
    readonly World _world;

    public RenderDistanceAndOverlayTests() => _world = World.Create();

    public void Dispose() => _world.Close();

    LimitRenderDistance CameraWith(params (string Layer, float Distance)[] rows)
    {
        var o = new SceneObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        // A leftover distance that no row asks for, there to show that the component rewrites the
        // whole table: with no rows it must go back to 0.
        cam.LayerCullDistances[Layers.Prop] = 99f;
        var limits = o.AddComponent<LimitRenderDistance>();
        // Rows have to be in the list before the object joins the world, since the tests read the
        // distances straight after that, without a step.
        foreach (var (layer, distance) in rows) limits.RenderLimitData.Add(new LayerRenderLimitData(layer, distance));
        _world.Add(o);
        return limits;
    }

    [Fact]
    public void Rows_reach_the_camera_by_layer_name_and_a_later_row_for_the_same_layer_wins()
    {
        var limits = CameraWith(("Prop", 150f), ("Walker", 120f), ("Prop", 80f));
        var d = limits.SelfCamera!.LayerCullDistances;
        Assert.Equal(32, d.Length);
        Assert.Equal(80f, d[Layers.Prop]);
        Assert.Equal(120f, d[Layers.Walker]);
        // Two layers have rows and the other 30 must read 0, which stands for no limit short of
        // the far clip.
        Assert.Equal(32 - 2, d.Count(v => v == 0f));
    }

    [Fact]
    public void No_rows_leave_every_layer_at_the_far_clip_and_an_unknown_layer_name_changes_nothing()
    {
        Assert.All(CameraWith().SelfCamera!.LayerCullDistances, v => Assert.Equal(0f, v));

        using var log = Log.Capture();
        // The known layer comes first, so its 120 must survive the bad rows after it. The missing
        // name is logged and does not throw.
        var limits = CameraWith(("Walker", 120f), ("NoSuchLayer", 40f), ("", 10f));
        var d = limits.SelfCamera!.LayerCullDistances;
        Assert.Equal(120f, d[Layers.Walker]);
        Assert.Equal(31, d.Count(v => v == 0f));
        Assert.Contains(log.Lines, l => l.Contains("no layer named 'NoSuchLayer'", StringComparison.Ordinal));
        Assert.Equal(0, _world.Exceptions);
    }

    [Fact]
    public void Without_a_camera_it_says_so_and_stops()
    {
        using var log = Log.Capture();
        // The object has no Camera, so the component has nowhere to write its row; it must log the
        // error and leave SelfCamera null without throwing.
        var o = new SceneObject("Not a camera");
        var limits = o.AddComponent<LimitRenderDistance>();
        limits.RenderLimitData.Add(new LayerRenderLimitData("Prop", 10f));
        _world.Add(o);
        Assert.Null(limits.SelfCamera);
        Assert.Contains("[error] LimitRenderDistance was not attached to a camera!", log.Lines);
    }

    /// <summary>Records what an overlay pass draws, with the toggle answering as told.</summary>
    sealed class RecordingOverlay : Overlay
    {
        public readonly List<string> Rows = new();
        public bool ToggleAnswer = true;
        /// <summary>
        /// NaN means "not touched": Slider then hands back the value it was given, as a bar does
        /// when nobody drags it. Any other number is returned for every bar in the pass.
        /// </summary>
        public float SliderAnswer = float.NaN;
        public override void Label(float x, float y, string text, float size = 18f, Rgba? color = null) => Rows.Add(text);
        public override float Slider(float x, float y, float w, float value, float min, float max)
        {
            // The range and width are noted but not the value, so the expected rows don't depend
            // on the current settings.
            Rows.Add($"bar {min}..{max} w{w}");
            return float.IsNaN(SliderAnswer) ? value : SliderAnswer;
        }
        public override bool Toggle(float x, float y, float w, float h, bool value, string text)
        {
            Rows.Add("toggle " + text);
            return ToggleAnswer;
        }
    }

    (FrameCount Overlay, MirrorReflection Mirror, Material Water, Light Sun) WaterSet()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        _world.Add(cam);
        var water = new SceneObject("Water") { Layer = Layers.Water };
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(50f, 50f)).ToMesh("water");
        r.Material = new Material(Rgba.White, "water");
        var mirror = water.AddComponent<MirrorReflection>();
        _world.Add(water);
        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Rgba(0.9f, 0.8f, 0.7f);
        _world.Add(sunObj);
        var o = new SceneObject("FrameCount");
        var fc = o.AddComponent<FrameCount>();
        // Only the light and the material are handed over. The mirror is not, yet the overlay has
        // to find it and pass on its opacity and switch.
        fc.directLight = sun;
        fc.oceanMat = r.Material;
        _world.Add(o);
        return (fc, mirror, r.Material, sun);
    }

    [Theory]
    [InlineData(1.0 / 60.0, "frame:60")]
    [InlineData(0.02, "frame:50")]
    public void The_overlay_lists_its_widgets_in_order_and_measures_frames_over_its_interval(double dt, string first)
    {
        var (fc, mirror, water, sun) = WaterSet();
        // Two and a half seconds, which is 150 frames at 1/60 and 125 at 0.02, so that at least
        // one measuring interval has ended before the label is read.
        int frames = (int)Math.Round(2.5 / dt);
        for (int i = 0; i < frames; i++) _world.Step(dt);
        Assert.Equal(new Rgba(0.9f, 0.8f, 0.7f), fc.lightColor);
        Assert.Equal(0.3f, water.GetFloat("_ReflectionIntensity"));
        Assert.Equal(4.8f, water.GetFloat("_ShoreLineIntensity"));

        var overlay = new RecordingOverlay();
        fc.onOverlay(overlay);
        string[] expected =
        {
            first, "press w,s,a,d to move.", "press UpArrow,LeftArrow,RightArrow,DownArrow to rotate.",
            "light red", "bar 0..1 w200", "light green", "bar 0..1 w200", "light blue", "bar 0..1 w200",
            "Shore line intensity:", "bar 0..5 w200", "alpha:", "bar 0..1 w200", "toggle Mirror reflection",
            "Reflection intensity:", "bar 0..1 w200",
        };
        Assert.Equal(expected, overlay.Rows);
        // The overlay's opacity reaches the mirror, which picks the see-through level with the reflection.
        Assert.Equal(0.7f, mirror.alpha);
        // The level is chosen in the mirror's late frame, so it takes one more step: reflection on
        // with an alpha of 0.7 gives 250.
        _world.Step(dt);
        Assert.Equal(250, ShaderLevels.GetMaximumLod("water"));
        Assert.Equal(0, _world.Exceptions);
    }

    [Fact]
    public void Switching_the_reflection_off_hides_its_intensity_in_the_same_pass_and_bars_write_back()
    {
        var (fc, mirror, _, sun) = WaterSet();
        _world.Step(1.0 / 60.0);
        // The toggle answers off and every bar answers 1, which sets the light, the shore line and
        // the alpha in a single pass.
        var overlay = new RecordingOverlay { ToggleAnswer = false, SliderAnswer = 1f };
        fc.onOverlay(overlay);
        Assert.False(mirror.enableMirrorReflection);
        // As the toggle is the last row, the pass must act on its answer at once and not wait for
        // the next one.
        Assert.Equal("toggle Mirror reflection", overlay.Rows[^1]);
        Assert.DoesNotContain("Reflection intensity:", overlay.Rows);
        // Every bar answered 1: the light goes white (the top of its range is reachable) at the next frame.
        Assert.Equal(1f, fc.shoreLineIntensity);
        _world.Step(1.0 / 60.0);
        Assert.Equal(new Rgba(1f, 1f, 1f), sun.Color);
        // Alpha is now 1 and the reflection is off, which together give the lowest level, 100.
        Assert.Equal(100, ShaderLevels.GetMaximumLod("water"));
    }

    /// <summary>
    /// The first sample comes after the frames that use up the refresh time, plus one. For 0.5 at
    /// 0.02 that is 25 + 1 = 26; for 0.25 at 0.04 it is 6.25, rounded up to 7, + 1 = 8. A refresh
    /// of 0 samples on the first frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.02, "50 FPS", 26)]
    [InlineData(0f, 0.02, "50 FPS", 1)]
    [InlineData(0.25f, 0.04, "25 FPS", 8)]
    public void The_frame_counter_samples_every_refresh_plus_a_frame(float refresh, double dt, string text, int firstSample)
    {
        var o = new SceneObject("FPS");
        var label = o.AddComponent<TextLabel>();
        var counter = o.AddComponent<FPSCounter>();
        counter.refresh = refresh;
        counter.m_Text = label;
        _world.Add(o);
        int sampledAt = 0;
        for (int frame = 1; frame <= 80; frame++)
        {
            _world.Step(dt);
            // The rate is above 0 only once a sample has been taken, so this catches the first
            // such frame and ignores later ones.
            if (sampledAt == 0 && counter.avgFramerate > 0f) sampledAt = frame;
        }
        Assert.Equal(firstSample, sampledAt);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void The_frame_counter_keeps_its_last_sample_through_a_paused_frame()
    {
        var o = new SceneObject("FPS");
        var label = o.AddComponent<TextLabel>();
        var counter = o.AddComponent<FPSCounter>();
        counter.m_Text = label;
        _world.Add(o);
        for (int i = 0; i < 10; i++) _world.Step(0.02);
        // With time stopped a frame lasts 0 seconds, and a rate taken from it would be infinite.
        // The scale is static, so it is put back before the asserts; a failing one then can't
        // leave other tests paused.
        Time.timeScale = 0f;
        for (int i = 0; i < 40; i++) _world.Step(0.02);
        Time.timeScale = 1f;
        Assert.True(float.IsFinite(counter.avgFramerate));
        Assert.EndsWith(" FPS", label.text);
    }

    [Fact]
    public void The_boat_bobs_two_tenths_of_a_metre_and_rolls_three_degrees_a_quarter_turn_ahead()
    {
        var o = new SceneObject("Boat");
        o.Transform.LocalPosition = new Vector3(4f, -1.2f, 9f);
        var boat = o.AddComponent<Boat>();
        _world.Add(o);
        float lo = float.MaxValue, hi = float.MinValue, roll = 0f;
        // Seven seconds in all, a little more than the 6.28 of a full sine cycle, so both extremes
        // of the bob and the largest roll are reached.
        for (int i = 0; i < 700; i++)
        {
            _world.Step(0.01);
            var p = o.Transform.Position;
            lo = MathF.Min(lo, p.Y);
            hi = MathF.Max(hi, p.Y);
            Assert.Equal(4f, p.X);
            Assert.Equal(9f, p.Z);
            float t = (float)Time.time;
            Assert.Equal(-1.2f + 0.2f * MathF.Sin(t), p.Y, 4);
            // Euler angles may come back as 359 where -1 is meant; DeltaAngle brings them to a
            // signed angle that can be compared with the sine.
            float z = Mathx.DeltaAngle(0f, o.Transform.LocalEulerAngles.Z);
            Assert.Equal(3f * MathF.Sin(t + 1.5f), z, 2);
            roll = MathF.Max(roll, MathF.Abs(z));
        }
        Assert.Equal(-1.2f, boat.orgY);
        // The resting height of -1.2 less and plus 0.2. The roll leads by 1.5 radians, close to a
        // quarter turn, so it is near its largest when the boat passes that height.
        Assert.Equal(-1.4f, lo, 2);
        Assert.Equal(-1.0f, hi, 2);
        Assert.Equal(3f, roll, 1);
    }

    [Fact]
    public void The_free_camera_moves_along_its_own_axis_while_turning_about_the_world_up_axis()
    {
        var o = new SceneObject("Camera");
        o.Transform.LocalRotation = Rotations.Euler(20f, 0f, 0f);
        var move = o.AddComponent<TempCameraMove>();
        _world.Add(o);
        Input.Virtual.Keys[(int)Key.W] = true;
        Input.Virtual.Keys[(int)Key.Right] = true;
        _world.Step(0.1);
        // 200 m/s for 0.1 s along its own (pitched) forward, then a 4° turn about the world's up axis.
        var p = o.Transform.Position;
        // The move must come before the turn: the 20 m run along the starting direction, which is
        // pitched 20 degrees down and so lowers Y by about 6.8.
        Assert.Equal(20f, p.Length(), 3);
        Assert.True(p.Y < 0f, "it moves along its own pitched axis");
        var e = o.Transform.EulerAngles;
        // Pitch still 20 and roll still 0 show that the turn is about the world's up axis; turning
        // about the camera's own tilted axis would change both.
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(4f, e.Y, 2);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, e.Z), 2);
        Assert.Equal(200f, move.speed);
    }
}
