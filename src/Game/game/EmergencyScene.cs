using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Where one emergency's scene lies: carried on the root of its template so the guide (and a driver that plays
/// by itself) can find the scene's points without searching the tree. World positions, metres.
/// </summary>
public sealed class EmergencyScene : Component
{
    /// <summary>Emergency number, 1 to 14 ("current_Misson").</summary>
    public int Number;
    /// <summary>Middle of the stopping zone, on the road.</summary>
    public Vector3 StopPoint;
    /// <summary>Direction of travel of the lane the stopping zone lies on.</summary>
    public Vector3 StopHeading = Vector3.UnitZ;
    /// <summary>Where the patient lies, on the pavement.</summary>
    public Vector3 PatientPoint;
    /// <summary>Middle of the goal zone, on the road in front of the hospital.</summary>
    public Vector3 GoalPoint;
    public Vector3 GoalHeading = Vector3.UnitZ;
    /// <summary>Road distance from the hospital to the scene used to size the countdown, metres.</summary>
    public float RouteMetres;
}
