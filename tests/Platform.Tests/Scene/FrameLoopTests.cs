/*
 * Tests the order and number of the hook calls a World makes when it is stepped by hand with a
 * chosen frame time. Recorder writes its hooks to the static Trace list, for tests about order,
 * and Counter counts calls, for tests about amounts. Trace is shared by the whole class, so the
 * constructor empties it, and tests clear it again just before the calls they examine. The
 * expected counts rest on a physics step of 0.02 s.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Scene;

public sealed class FrameLoopTests : IDisposable
{
    static readonly List<string> Trace = new();

    sealed class Recorder : Component
    {
        public string Tag = "";
        public override void onCreate() => Trace.Add($"{Tag}.create");
        public override void onActivate() => Trace.Add($"{Tag}.activate");
        public override void onBegin() => Trace.Add($"{Tag}.begin");
        public override void onPhysicsStep() => Trace.Add($"{Tag}.physics");
        public override void onFrame() => Trace.Add($"{Tag}.frame");
        public override void onLateFrame() => Trace.Add($"{Tag}.late");
        public override void onDeactivate() => Trace.Add($"{Tag}.deactivate");
        public override void onDestroy() => Trace.Add($"{Tag}.destroy");
        /// <summary>
        /// Scheduled through the string "Tick", so a rename here has to be made in the tests' calls
        /// too.
        /// </summary>
        void Tick() => Trace.Add($"{Tag}.tick");
        public IEnumerator<Wait> Steps()
        {
            Trace.Add($"{Tag}.seq0");
            yield return Wait.Frame;
            Trace.Add($"{Tag}.seq1");
            yield return Wait.EndOfFrame;
            Trace.Add($"{Tag}.seq2");
        }
    }

    sealed class Thrower : Component
    {
        public override void onFrame() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int Frames, Steps, Ticks;
        public override void onFrame() => Frames++;
        public override void onPhysicsStep() => Steps++;
        void Tick() => Ticks++;
    }

    readonly World _world;
    readonly IDisposable _quiet;

    public FrameLoopTests()
    {
        _world = World.Create();
        Trace.Clear();
        _quiet = Log.Capture();
    }

    public void Dispose() => _quiet.Dispose();

    static SceneObject Make(string name, string tag)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Recorder { Tag = tag });
        return o;
    }

    [Fact]
    public void Hooks_run_in_the_engines_order_within_a_frame()
    {
        var o = _world.Add(Make("a", "a"));
        // Adding to the world runs onCreate and onActivate at once; onBegin waits for the next
        // step.
        Assert.Equal(new[] { "a.create", "a.activate" }, Trace);
        Trace.Clear();
        o.GetComponent<Recorder>()!.scheduleOnce("Tick", 0f);
        o.GetComponent<Recorder>()!.StartSequence(o.GetComponent<Recorder>()!.Steps());
        // StartSequence runs the sequence up to its first yield before it returns.
        Assert.Equal(new[] { "a.seq0" }, Trace);
        Trace.Clear();

        _world.Step(0.02);
        // A frame of 0.02 s holds exactly one physics step. The scheduled tick and Wait.Frame come
        // between onFrame and onLateFrame, and Wait.EndOfFrame after onLateFrame, all in the same
        // frame.
        Assert.Equal(new[] { "a.begin", "a.physics", "a.frame", "a.tick", "a.seq1", "a.late", "a.seq2" }, Trace);
    }

    [Fact]
    public void Object_made_during_play_gets_onBegin_before_its_first_frame()
    {
        var spawner = new SceneObject("spawner");
        var made = new List<SceneObject>();
        _world.Add(spawner);
        _world.Step(1 / 60.0);
        made.Add(_world.Add(Make("late", "late")));
        Assert.DoesNotContain("late.frame", Trace);
        Trace.Clear();
        _world.Step(1 / 60.0);
        Assert.Equal("late.begin", Trace[0]);
        Assert.Contains("late.frame", Trace);
    }

    [Fact]
    public void A_component_waiting_inactive_for_frames_begins_in_creation_order_with_the_rest()
    {
        // a waits inactive, then b is made and a's object and c's component are switched on in the same
        // frame: onBegin runs in creation order whatever each waited for.
        var a = Make("a", "a");
        a.SetActive(false);
        _world.Add(a);
        var cObj = Make("c", "c");
        cObj.GetComponent<Recorder>()!.Enabled = false;
        _world.Add(cObj);
        _world.Run(3, 0.02);
        Assert.DoesNotContain("a.begin", Trace);
        Assert.DoesNotContain("c.begin", Trace);
        var b = _world.Add(Make("b", "b"));
        a.SetActive(true);
        cObj.GetComponent<Recorder>()!.Enabled = true;
        Trace.Clear();
        _world.Step(0.02);
        // Creation order is that of the Make calls: c was made before b, though it was switched on
        // after b was added.
        Assert.Equal(new[] { "a.begin", "c.begin", "b.begin" }, Trace.Where(t => t.EndsWith(".begin")).ToArray());

        // Switched off and on again before it ever began, it still begins once.
        var d = _world.Add(Make("d", "d"));
        // d is inactive at both steps below, so its onBegin stays pending until the run after the
        // last SetActive(true).
        d.SetActive(false);
        _world.Step(0.02);
        d.SetActive(true);
        d.SetActive(false);
        _world.Step(0.02);
        d.SetActive(true);
        Trace.Clear();
        _world.Run(2, 0.02);
        Assert.Single(Trace, "d.begin");
    }

    [Theory]
    [InlineData(1 / 60.0, 60, 50)]
    [InlineData(0.02, 50, 50)]
    [InlineData(0.05, 20, 50)]
    [InlineData(0.5, 2, 10)] // frames longer than 0.1 s are clamped: slow motion, not a spiral
    public void Fixed_steps_follow_the_frame_time(double dt, int frames, int steps)
    {
        var c = _world.Add(new SceneObject("c")).AddComponent<Counter>();
        // The expected steps are the time divided by 0.02: 60 frames of 1/60 s make 1 s and 50
        // steps, and 20 frames of 0.05 s make the same at an average of 2.5 steps a frame. Two
        // frames of 0.5 s are cut to 0.1 s each, so 0.2 s gives 10 steps.
        _world.Run(frames, dt);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(steps, c.Steps);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_game_time_but_not_real_time_waits()
    {
        var c = _world.Add(new SceneObject("c")).AddComponent<Counter>();
        bool gameWaitDone = false, realWaitDone = false;
        IEnumerator<Wait> GameWait() { yield return Wait.Seconds(1f); gameWaitDone = true; }
        IEnumerator<Wait> RealWait() { yield return Wait.RealSeconds(1f); realWaitDone = true; }
        c.StartSequence(GameWait());
        c.StartSequence(RealWait());
        c.scheduleOnce("Tick", 0.5f);
        Time.timeScale = 0f;
        // Two seconds of real time, enough for the 1 s real wait, while game time stays at 0.
        _world.Run(120, 1 / 60.0);
        Assert.Equal(0, c.Steps);
        Assert.Equal(0, c.Ticks);
        Assert.False(gameWaitDone);
        Assert.True(realWaitDone);
        Assert.Equal(0.0, Time.time);
        Time.timeScale = 1f;
        // Sixty frames add up to just 1 s, so the extra one keeps rounding from deciding the
        // result.
        _world.Run(61, 1 / 60.0);
        Assert.True(gameWaitDone);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void A_second_repeating_schedule_of_one_name_adds_a_second_tick_and_cancel_removes_both()
    {
        var c = _world.Add(new SceneObject("c")).AddComponent<Counter>();
        c.scheduleRepeating("Tick", 1f, 1f);
        c.scheduleRepeating("Tick", 1f, 1f);
        _world.Run(300, 1 / 60.0); // 5 s: ticks at 1, 2, 3, 4, 5 twice each
        Assert.Equal(10, c.Ticks);
        // Cancelling works by name and takes both schedules; a single one left over would tick
        // twice more in the next 2 s.
        c.cancelScheduled("Tick");
        Assert.False(c.IsScheduled("Tick"));
        _world.Run(120, 1 / 60.0);
        Assert.Equal(10, c.Ticks);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        var a = _world.Add(Make("a", "a"));
        var b = _world.Add(Make("b", "b"));
        // This step gets onBegin out of the way, so that only the calls around destruction are in
        // Trace.
        _world.Step(0.02);
        Trace.Clear();
        _world.Destroy(a);
        Assert.False(a.WasDestroyed);
        _world.DestroyImmediate(b);
        Assert.True(b.WasDestroyed);
        Assert.Equal(new[] { "b.deactivate", "b.destroy" }, Trace);
        Trace.Clear();
        _world.Step(0.02);
        Assert.True(a.WasDestroyed);
        // The object marked for destruction still takes part in the whole frame and goes only
        // after onLateFrame.
        Assert.Equal(new[] { "a.physics", "a.frame", "a.late", "a.deactivate", "a.destroy" }, Trace);
        Assert.Null(_world.Find("a"));
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_stack_and_counted_while_the_others_run()
    {
        using var log = Log.Capture();
        _world.Add(new SceneObject("bad")).AddComponent<Thrower>();
        var good = _world.Add(new SceneObject("good")).AddComponent<Counter>();
        _world.Run(3, 1 / 60.0);
        // The thrower is not switched off after its first exception: three frames give three
        // counted ones.
        Assert.Equal(3, _world.Exceptions);
        Assert.Equal(3, good.Frames);
        // The logged line needs the message, the hook's name and a stack frame, which .NET starts
        // with "at".
        Assert.Contains(log.Lines, l => l.Contains("boom") && l.Contains("onFrame") && l.Contains("at "));
    }

    [Fact]
    public void Sequences_stop_with_their_object_and_inactive_objects_get_no_frames()
    {
        var c = _world.Add(new SceneObject("c")).AddComponent<Counter>();
        int steps = 0;
        IEnumerator<Wait> Forever() { while (true) { steps++; yield return Wait.Frame; } }
        c.StartSequence(Forever());
        _world.Run(3, 1 / 60.0);
        c.Object.SetActive(false);
        int frames = c.Frames;
        _world.Run(3, 1 / 60.0);
        Assert.Equal(frames, c.Frames);
        _world.Destroy(c.Object);
        _world.Step(1 / 60.0);
        // Read after the step, because Destroy takes effect at the end of the frame and the
        // sequence may still advance until then.
        int after = steps;
        _world.Run(3, 1 / 60.0);
        Assert.Equal(after, steps);
    }

    [Fact]
    public void Instantiate_builds_a_fresh_copy_each_time_with_create_before_the_caller_reads_it()
    {
        var prefab = new Prefab("car", () =>
        {
            var root = new SceneObject();
            root.AddComponent(new Recorder { Tag = "car" });
            root.AddChild(new SceneObject("wheel"));
            return root;
        });
        // Switching the prefab off does not reach its copies: the expected trace still has
        // car.activate for both.
        prefab.SetActive(false);
        var a = _world.Instantiate(prefab, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        var b = _world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        // The factory leaves the root unnamed; the copy takes its name from the prefab.
        Assert.Equal("car", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.Equal(new[] { "car.create", "car.activate", "car.create", "car.activate" }, Trace);
        // The template itself stays outside the world, which fits a trace with two creates and not
        // three.
        Assert.Null(prefab.Template.World);
    }
}
