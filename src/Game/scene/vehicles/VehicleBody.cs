using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>What <see cref="VehicleBodyBuilder.Build"/> makes: meshes and the points where things go.</summary>
public sealed class VehicleBody
{
    public Mesh Body = null!;
    /// <summary>Head and tail lights (drawn with a glowing material).</summary>
    public Mesh Lights = null!;
    /// <summary>One wheel centred on its hub, axle along X.</summary>
    public Mesh Wheel = null!;
    public Vector3[] WheelPositions = Array.Empty<Vector3>();
    /// <summary>Whether each wheel steers (the front axle).</summary>
    public bool[] WheelSteers = Array.Empty<bool>();
    public Vector3[] HeadlightPositions = Array.Empty<Vector3>();
    public Vector3[] TailLightPositions = Array.Empty<Vector3>();
    /// <summary>Where siren lights sit, alternating blue and red.</summary>
    public Vector3[] SirenPositions = Array.Empty<Vector3>();
    /// <summary>Outer size of the body (length along Z).</summary>
    public Vector3 Size;
    /// <summary>Centre of the body box, for a collision box.</summary>
    public Vector3 Center;
    /// <summary>Middle of the back at bumper height.</summary>
    public Vector3 RearCenter;
}
