using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>
/// The driver the lane manager hands a car to: it is set up when the car spawns, ticked each frame and physics
/// step, told when the physics wheels switch, and reset when the car is put back on its lane.
/// </summary>
public abstract class TrafficDriver : Component
{
    /// <summary>The vehicle is a wreck (the component itself lives on).</summary>
    public bool IsDestroyed;

    public abstract void Setup(PhysicsBody NewBody, VehicleTrafficData NewVehicleData, Transform? NewHazardsOffTransform, Transform? NewHazardsOnTransform);

    /// <summary>Makes a vehicle put back on its lane intact again.</summary>
    public abstract void ResetVehicle();

    /// <summary>The per-vehicle tick for vehicles in calculation modes 0 to 2.</summary>
    public abstract void TrafficAIUpdate();

    /// <summary>The physics-step tick.</summary>
    public abstract void TrafficAIPhysicsUpdate();

    /// <summary>Switches the physics wheels; repeated calls with the same value touch nothing.</summary>
    public abstract void SetPhysicsWheelsActive(bool WantActive);
}
