/*
 * Measures physics cost in a built city, then how the ambulance drives on flat ground. StepCase
 * builds one of two scenes, swaps the world's physics module for TimedPhysics, runs a warm-up and
 * then records each step. The movers and drivers keep the bodies busy from their onPhysicsStep
 * hooks while this runs. Handling uses a world of its own with the module left unwrapped, because
 * it reports simulated seconds and metres, not machine time. Both get their vehicles from Vehicle
 * and close their world at the end.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Physics step cost on the city: the player's ambulance with 25 kinematic traffic bodies and 200 sleeping props,
/// and 25 knocked-off cars driving on their wheels; also the ambulance's handling figures. One JSON line per case.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Length in seconds of each frame given to the world, so 50 frames make one simulated second.
    /// </summary>
    const float Dt = 0.02f;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        Prefs.UseMemoryOnly();
        StepCase("physics.player+25kinematic+200props", dynamicCars: 0);
        StepCase("physics.25dynamicCarsOnWheels", dynamicCars: 25);
        Handling();
    }

    /// <summary>Times only the physics module's part of each fixed step (the Jitter2 step, wheels, events).</summary>
    sealed class TimedPhysics(IPhysicsModule inner) : IPhysicsModule
    {
        public IPhysicsModule Inner => inner;
        /// <summary>
        /// Room for 4096 entries up front: the 1500 recorded steps don't grow the list, which would
        /// otherwise show in bytesPerFrame.
        /// </summary>
        public readonly List<double> StepMs = new(4096);
        /// <summary>
        /// Stays false through the warm-up, so those steps run but leave no sample.
        /// </summary>
        public bool Recording;
        readonly Stopwatch _sw = new();

        /// <summary>
        /// Runs the inner step and its events under one stopwatch; Interpolate is passed on outside
        /// it and so isn't counted.
        /// </summary>
        public void Step(float dt)
        {
            _sw.Restart();
            inner.Step(dt);
            inner.DispatchEvents();
            _sw.Stop();
            if (Recording) StepMs.Add(_sw.Elapsed.TotalMilliseconds);
        }

        /// <summary>
        /// Left empty because Step has already dispatched the inner module's events; forwarding
        /// here as well would dispatch them again.
        /// </summary>
        public void DispatchEvents() { }
        public void Interpolate(float alpha) => inner.Interpolate(alpha);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>A traffic car on its lane: a kinematic body the manager moves round a loop by its transform.</summary>
    sealed class LoopMover : Component
    {
        public Vector3 Centre;
        public float Radius, Phase, Speed = 10f;
        public override void onPhysicsStep()
        {
            // Speed over radius is the angular speed: 10 m/s at 30 m gives a third of a radian per
            // second, a lap in about 19 seconds. Radius must not be zero.
            Phase += Speed / Radius * Time.deltaTime;
            var p = Centre + new Vector3(MathF.Cos(Phase) * Radius, 0f, MathF.Sin(Phase) * Radius);
            // The yaw is minus the phase, turned from radians to degrees, which keeps the car
            // facing along the circle: at phase 0 it stands at +X, moves towards +Z and has yaw 0.
            Transform.SetPositionAndRotation(p, Rotations.Euler(0f, -Phase * 57.29578f, 0f));
        }
    }

    /// <summary>A knocked-off car driving in circles on its wheels, as the traffic AI does.</summary>
    sealed class CircleDriver : Component
    {
        public List<PhysicsWheel> Front = new(), Rear = new();
        public float Steer = 15f;
        public override void onPhysicsStep()
        {
            foreach (var w in Front) { w.SteerAngle = Steer; w.MotorTorque = 300f; }
            foreach (var w in Rear) w.MotorTorque = 600f;
        }
    }

    /// <summary>
    /// Zero dynamicCars selects the player, traffic and props scene; any other number builds that
    /// many driven cars instead.
    /// </summary>
    static void StepCase(string name, int dynamicCars)
    {
        var world = World.Create();
        var city = CityBuilder.Build(7, out var layout);
        world.Add(city);
        var spawn = layout.PlayerSpawn;

        if (dynamicCars == 0)
        {
            var player = Vehicle(world, "Player", spawn + new Vector3(0, 0.1f, 0), Layers.Player, controller: true);
            player.GetComponent<VehicleController>()!.ThrottleInput = 0.5f;
            player.GetComponent<VehicleController>()!.SteerInput = 0.3f;
            for (int i = 0; i < 25; i++)
            {
                var car = new SceneObject("Traffic_" + i) { Layer = Layers.AI };
                car.AddChild(new SceneObject("Collider") { Layer = Layers.AI }).AddComponent(new BoxShape { Center = new Vector3(0, 0.9f, 0), Size = new Vector3(1.8f, 1.4f, 4.4f) });
                car.AddComponent(new PhysicsBody { Mass = 1400f, IsKinematic = true, UseGravity = false, Interpolate = true });
                // Radii run from 30 m to 126 m in 4 m steps, and the phase offsets keep the cars
                // from lining up on one side.
                car.AddComponent(new LoopMover { Centre = spawn, Radius = 30f + 4f * i, Phase = i * 0.7f });
                world.Add(car);
            }
            for (int i = 0; i < 200; i++)
            {
                var prop = new SceneObject("Prop_" + i) { Layer = Layers.Prop };
                // A grid of 20 columns 10 m apart and 10 rows 20 m apart. Height 0.4 is half the
                // box's 0.8, so its underside is level with the spawn point.
                prop.Transform.LocalPosition = spawn + new Vector3(-100 + (i % 20) * 10f, 0.4f, -100 + (i / 20) * 20f);
                prop.AddComponent(new BoxShape { Size = new Vector3(0.6f, 0.8f, 0.6f) });
                var body = prop.AddComponent(new PhysicsBody { Mass = 20f, UseGravity = false, Constraints = BodyConstraints.FreezeAll, SolverIterations = 1 });
                world.Add(prop);
                body.Sleep();
            }
        }
        else
        {
            for (int i = 0; i < dynamicCars; i++)
            {
                // Rows of five, 25 m apart, centred on the spawn point: car 0 is at (-50, -50),
                // car 24 at (50, 50).
                var car = Vehicle(world, "Knocked_" + i, spawn + new Vector3((i % 5) * 25f - 50f, 0.1f, (i / 5) * 25f - 50f), Layers.AI, controller: false);
                var driver = car.AddComponent(new CircleDriver { Steer = 10f + i % 7 });
                // Sorts wheels by the sign of their local Z, which relies on Vehicle placing the
                // front pair at +1.78 and the rear pair at -1.78.
                foreach (var w in car.GetComponentsInChildrenList<PhysicsWheel>())
                    (w.Transform.LocalPosition.Z > 0 ? driver.Front : driver.Rear).Add(w);
            }
        }

        // Wraps the module the world already has, so the scene built above stays in it and only
        // the calls pass through the timer.
        var timed = new TimedPhysics(world.Physics!);
        world.Physics = timed;
        world.Run(250, Dt); // settle, warm up the JIT
        timed.Recording = true;
        const int steps = 1500;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        world.Run(steps, Dt);
        // Covers the whole world frame, scripts included, unlike the step times. The later
        // division by steps is whole-number, so under 1500 bytes in total prints as 0.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var ms = timed.StepMs;
        // Sorting makes the percentiles plain lookups: with 1500 samples, index 750 is the median
        // and 1485 the 99th percentile.
        ms.Sort();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = name,
            steps = ms.Count,
            stepMsMean = Math.Round(ms.Average(), 4),
            stepMsP50 = Math.Round(ms[ms.Count / 2], 4),
            stepMsP99 = Math.Round(ms[(int)(ms.Count * 0.99)], 4),
            bytesPerFrame = bytes / steps,
            staticShapes = ((PhysicsModule)timed.Inner).StaticCount,
        }));
        world.Close();
    }

    /// <summary>An ambulance-like rig: body box clear of the ground, four ray-cast wheels.</summary>
    static SceneObject Vehicle(World world, string name, Vector3 position, int layer, bool controller)
    {
        var root = new SceneObject(name) { Layer = layer };
        root.Transform.LocalPosition = position;
        // The box spans 0.32 m to 2.5 m above the root, so the wheels carry the vehicle and the
        // body doesn't scrape the road.
        root.AddChild(new SceneObject("Collider") { Layer = layer }).AddComponent(new BoxShape { Center = new Vector3(0, 1.41f, 0), Size = new Vector3(2f, 2.18f, 5.4f) });
        root.AddComponent(new PhysicsBody { Mass = 2300f, LinearDrag = 0.05f, AngularDrag = 0.5f, Interpolate = true });
        foreach (var (x, z) in new[] { (-0.9f, 1.78f), (0.9f, 1.78f), (-0.9f, -1.78f), (0.9f, -1.78f) })
        {
            var w = root.AddChild(new SceneObject("Wheel") { Layer = layer });
            w.Transform.LocalPosition = new Vector3(x, 0.47f, z);
            w.AddComponent(new PhysicsWheel { Radius = 0.36f, SuspensionDistance = 0.22f, Spring = 45000f, Damper = 4500f, ForceAppPointDistance = 0.1f });
        }
        // Both branches put the centre of mass 0.6 m up, through the controller where there is
        // one, otherwise directly on the body.
        if (controller) root.AddComponent(new VehicleController { Mass = 2300f, CenterOfMassHeight = 0.6f });
        else root.GetComponent<PhysicsBody>()!.CenterOfMass = new Vector3(0, 0.6f, 0);
        world.Add(root);
        return root;
    }

    static List<T> GetComponentsInChildrenList<T>(this SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, true);
        return list;
    }

    /// <summary>The default ambulance's figures on a flat road (the same as the handling tests check).</summary>
    static void Handling()
    {
        var world = World.Create();
        var ground = new SceneObject("Ground") { Layer = Layers.Road };
        // The slab is 1 m thick, so its top lies at y = 0. It reaches from z = -2000 to 2000,
        // leaving the van 3500 m ahead of its start.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxShape { Size = new Vector3(4000, 1, 4000) });
        world.Add(ground);
        var van = Vehicle(world, "Van", new Vector3(0, 0.05f, -1500), Layers.Player, controller: true).GetComponent<VehicleController>()!;
        world.Run(50, Dt);
        van.ThrottleInput = 1f;
        double t50 = 0, t100 = 0;
        // Zero means not reached yet, so it also ends the loop and is what gets printed if 20
        // simulated seconds aren't enough. Reaching 50 km/h on step 200 would give 4 s.
        for (int i = 1; i <= 1000 && t100 == 0; i++)
        {
            world.Step(Dt);
            if (t50 == 0 && van.SpeedKmh >= 50f) t50 = i * Dt;
            if (van.SpeedKmh >= 100f) t100 = i * Dt;
        }
        Reset(world, van, 60f);
        van.ThrottleInput = -1f;
        double brake = 0;
        // Full reverse throttle acts as the brake, for at most 10 simulated seconds; stopping at
        // 0.5 km/h ends the run before the van backs away.
        for (int i = 1; i <= 500 && brake == 0; i++)
        {
            world.Step(Dt);
            if (van.ForwardSpeedKmh < 0.5f) brake = i * Dt;
        }
        Reset(world, van, 30f);
        van.SteerInput = 1f;
        float metres = 0f;
        var last = van.Transform.Position;
        for (int i = 0; i < 500; i++)
        {
            // Half throttle below 30 km/h and none above holds the speed near 30 through the turn.
            van.ThrottleInput = van.SpeedKmh < 30f ? 0.5f : 0f;
            world.Step(Dt);
            metres += (van.Transform.Position - last).Length();
            last = van.Transform.Position;
            float h = Rotations.Heading(van.Transform.Forward);
            // A quarter turn ends the run. The upper bound stops a heading such as 359 from
            // passing as one.
            if (h >= 90f && h < 180f) break;
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "physics.ambulanceHandling",
            seconds0to50 = Math.Round(t50, 2),
            seconds0to100 = Math.Round(t100, 2),
            seconds60to0 = Math.Round(brake, 2),
            metresFor90DegreesAt30 = Math.Round(metres, 1),
        }));
        world.Close();
    }

    /// <summary>
    /// Puts the van back at the start with no input or spin left from the previous test, moving
    /// along +Z at the given speed: 60 km/h becomes 16.7 m/s. Five steps then pass before the
    /// caller applies its own input.
    /// </summary>
    static void Reset(World world, VehicleController van, float kmh)
    {
        van.ThrottleInput = 0f;
        van.SteerInput = 0f;
        van.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, -1500), Quaternion.Identity);
        van.Body!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        van.Body.AngularVelocity = Vector3.Zero;
        world.Run(5, Dt);
    }
}
