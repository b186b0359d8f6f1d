/*
 * Assembles the van that the vehicle tests drive. Van builds the root, collider, body and wheels,
 * adds the controller last, then puts the whole tree into the world and returns the controller,
 * through which callers reach the body, wheels and transform. The caller supplies the ground and
 * lets the van settle.
 */
using System.Numerics;

namespace SirenCity.Platform.Tests.Packages;

/// <summary>
/// An ambulance rig like the game's city van: a 5.4 m body box clear of the ground, four ray-cast wheels whose
/// objects sit at the top of their suspension, a body and the vehicle controller.
/// </summary>
internal static class TestVehicles
{
    public const float WheelRadius = 0.36f;
    public const float Suspension = 0.22f;
    public const float HalfTrack = 0.9f;
    public const float AxleZ = 1.78f;

    public static VehicleController Van(World world, Vector3 position, float headingDegrees = 0f, Action<VehicleController>? tune = null)
    {
        var root = new SceneObject("Van") { Layer = Layers.Player };
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Rotations.Euler(0f, headingDegrees, 0f);
        var collider = root.AddChild(new SceneObject("Collider") { Layer = Layers.Player, Tag = "Player_collider" });
        const float bottom = 0.32f, top = 2.5f;
        // Runs from 0.32 to 2.5 m, so the centre is at 1.41 and the height is 2.18; the gap below
        // lets a low kerb pass under the box.
        collider.AddComponent(new BoxShape { Center = new Vector3(0f, (bottom + top) * 0.5f, 0f), Size = new Vector3(2f, top - bottom, 5.4f) });
        root.AddComponent(new PhysicsBody { LinearDrag = 0.05f, AngularDrag = 0.5f, Interpolate = true });
        var wheels = root.AddChild(new SceneObject("PhysicsWheels") { Layer = Layers.Player });
        foreach (var (name, x, z) in new[] { ("FL", -HalfTrack, AxleZ), ("FR", HalfTrack, AxleZ), ("RL", -HalfTrack, -AxleZ), ("RR", HalfTrack, -AxleZ) })
        {
            var w = wheels.AddChild(new SceneObject("Wheel_" + name) { Layer = Layers.Player });
            // Gives 0.36 + 0.11 = 0.47 m. With the spring resting at half its travel the tyre
            // bottom is at 0.47 − 0.11 − 0.36 = 0, so a settled van's origin lies at ground level.
            w.Transform.LocalPosition = new Vector3(x, WheelRadius + Suspension * 0.5f, z);
            w.AddComponent(new PhysicsWheel
            {
                Radius = WheelRadius,
                Mass = 36f,
                SuspensionDistance = Suspension,
                Spring = 45000f,
                Damper = 4500f,
                TargetPosition = 0.5f,
                ForceAppPointDistance = 0.1f,
            });
        }
        var controller = new VehicleController { Mass = 2300f, CenterOfMassHeight = 0.6f };
        // Runs before the controller is attached and the van joins the world, so tuned values such
        // as Mass are in place from the start.
        tune?.Invoke(controller);
        root.AddComponent(controller);
        world.Add(root);
        return controller;
    }

    /// <summary>Heading about the vertical, degrees 0..360.</summary>
    public static float Heading(VehicleController c) => Rotations.Heading(c.Transform.Forward);
}
