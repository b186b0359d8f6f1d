/*
 * Shows that static classes such as Time, Input, Prefs and GameRandom answer for whichever world
 * is current on the calling thread. Run creates a world, fills it through those statics and adds a
 * Probe and a falling ball. The theory steps two such worlds in turn, and Probe copies what the
 * statics say inside each frame for comparison afterwards. The second test checks that another
 * thread sees neither the current world nor its values.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Scene;

/// <summary>Two runs in one process: each world keeps its own clock, input, store, scenes, layers and settings.</summary>
public sealed class TwoWorldsTests
{
    /// <summary>
    /// One action object serves both worlds, so a key bound in one must not be stored where the
    /// other would read it.
    /// </summary>
    static readonly InputAction Honk = Bindings.Add(new InputAction("TwoWorldsHonk", "Honk", ActionContext.Driving, Key.J));

    /// <summary>What the statics read inside its own world's frames.</summary>
    sealed class Probe : Component
    {
        public double Time;
        public int Frames;
        public bool Held;
        public bool HonkHeld;
        public int Coins;
        public string Layer20 = "";
        public Vector3 Gravity;
        public float FogEnd;
        public bool SceneKnown;
        public uint Draw;

        public override void onFrame()
        {
            // The full name is needed because the probe's own Time field hides the class.
            Time = Platform.Time.time;
            Frames = Platform.Time.frameCount;
            Held = Input.GetKey(Key.W);
            HonkHeld = Honk.Held;
            Coins = Prefs.GetInt("coins");
            Layer20 = Layers.LayerToName(20);
            Gravity = Platform.Physics.gravity;
            FogEnd = Graphics.FogEnd;
            SceneKnown = SceneManager.IsRegistered("harbour");
            // One draw a frame keeps the world's generator in step with the reference generator in
            // the test.
            Draw = GameRandom.Shared.NextUInt();
        }
    }

    static (World World, Probe Probe, PhysicsBody Body) Run(float gravity, int coins, bool holdW, Key honk, float fogEnd, string? scene, int seed)
    {
        // The new world becomes current here, so this has to come before the statics below are
        // set.
        var world = World.Create();
        Prefs.SetInt("coins", coins);
        if (holdW) Input.Virtual.Keys[(int)Key.W] = true;
        Input.Virtual.Keys[(int)Key.K] = true;
        Bindings.BindKey(Honk, honk);
        Layers.SetName(20, "Layer of " + coins);
        Platform.Physics.gravity = new Vector3(0f, gravity, 0f);
        Graphics.FogEnd = fogEnd;
        if (scene != null) SceneManager.Register(scene, _ => { });
        GameRandom.Reset(seed);
        var probe = world.Add(new SceneObject("probe")).AddComponent<Probe>();
        var ball = new SceneObject("ball");
        var body = ball.AddComponent<PhysicsBody>();
        // Without drag the ball's speed is gravity times elapsed time, which the test relies on.
        body.LinearDrag = 0f;
        ball.AddComponent(new SphereShape { Radius = 0.5f });
        world.Add(ball);
        return (world, probe, body);
    }

    [Theory]
    [InlineData(0.01, 0.02)]
    [InlineData(1.0 / 60.0, 1.0 / 30.0)]
    [InlineData(0.02, 0.02)]
    public void Two_worlds_stepped_in_turn_each_keep_their_own_clock_input_store_scenes_layers_and_settings(double dtA, double dtB)
    {
        var a = Run(gravity: -9.81f, coins: 10, holdW: true, honk: Key.K, fogEnd: 50f, scene: "harbour", seed: 5);
        var b = Run(gravity: -1.62f, coins: 99, holdW: false, honk: Key.J, fogEnd: 900f, scene: null, seed: 6);
        // Same seeds as the worlds. If both worlds drew from one generator, the alternating steps
        // would mix the sequences and the first frames would already differ.
        var drawsA = new GameRandom(5);
        var drawsB = new GameRandom(6);
        for (int i = 0; i < 30; i++)
        {
            a.World.Step(dtA);
            Assert.Equal(drawsA.NextUInt(), a.Probe.Draw);
            b.World.Step(dtB);
            Assert.Equal(drawsB.NextUInt(), b.Probe.Draw);
        }

        // Thirty unscaled steps add up to 30 dt. A clock shared by both worlds would hold the sum
        // of the two.
        Assert.Equal(30 * dtA, a.Probe.Time, 4);
        Assert.Equal(30 * dtB, b.Probe.Time, 4);
        Assert.Equal((30, 30), (a.Probe.Frames, b.Probe.Frames));
        Assert.True(a.Probe.Held);
        Assert.False(b.Probe.Held);
        // K is held in both; only world A bound the honk to it.
        Assert.True(a.Probe.HonkHeld);
        Assert.False(b.Probe.HonkHeld);
        Assert.Equal((10, 99), (a.Probe.Coins, b.Probe.Coins));
        Assert.Equal(("Layer of 10", "Layer of 99"), (a.Probe.Layer20, b.Probe.Layer20));
        Assert.Equal((-9.81f, -1.62f), (a.Probe.Gravity.Y, b.Probe.Gravity.Y));
        Assert.Equal((50f, 900f), (a.Probe.FogEnd, b.Probe.FogEnd));
        Assert.True(a.Probe.SceneKnown);
        Assert.False(b.Probe.SceneKnown);
        // Each world's ball falls by its own gravity: v = g t, t short of the world's time by at most two fixed steps.
        Assert.InRange(a.Body.Velocity.Y / -9.81f, 30 * dtA - 0.041, 30 * dtA + 0.001);
        // Dividing by gravity gives the time fallen. At 1/30 s a frame world B has run 1 s, so its
        // speed must lie between about -1.55 and -1.62.
        Assert.InRange(b.Body.Velocity.Y / -1.62f, 30 * dtB - 0.041, 30 * dtB + 0.001);

        // Between frames the statics read whichever world is entered.
        using (a.World.Enter())
        {
            // Enter makes the world current until the using block ends, so the same calls give
            // other answers in the next block.
            Assert.Equal(30 * dtA, Time.time, 4);
            Assert.Equal(10, Prefs.GetInt("coins"));
            Assert.Equal(Key.K, Honk.Key);
        }
        using (b.World.Enter())
        {
            Assert.Equal(30 * dtB, Time.time, 4);
            Assert.Equal(99, Prefs.GetInt("coins"));
            Assert.Equal(Key.J, Honk.Key);
        }
        a.World.Close();
        b.World.Close();
    }

    [Fact]
    public void A_world_is_current_only_on_the_thread_that_made_it_and_a_new_world_starts_clean()
    {
        var mine = World.Create();
        Prefs.SetInt("coins", 7);
        Time.timeScale = 0.5f;
        // At half speed this step of 0.1 adds 0.05 to the clock, the value checked at the end.
        mine.Step(0.1);

        (bool, int, double, float, string, float) elsewhere = default;
        var thread = new Thread(() =>
        {
            // Asked before Create, which makes the new world current on this thread and would turn
            // the answer true.
            bool had = World.HasCurrent;
            var other = World.Create();
            elsewhere = (had, Prefs.GetInt("coins", -1), Time.time, Time.timeScale, Layers.LayerToName(20), Platform.Physics.gravity.Y);
            other.Close();
        });
        thread.Start();
        // Join makes sure the tuple is written before it is compared.
        thread.Join();

        // The -1 is GetInt's fallback, so the new store has no coins key; the clock, time scale,
        // layer name and gravity are the defaults of a new world.
        Assert.Equal((false, -1, 0.0, 1f, "", -9.81f), elsewhere);
        Assert.Same(mine, World.Current);
        Assert.Equal(0.05, Time.time, 6);
        Assert.Equal(7, Prefs.GetInt("coins"));
        mine.Close();
        // Closing the current world leaves the thread with none.
        Assert.False(World.HasCurrent);
    }
}
