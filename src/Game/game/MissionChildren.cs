namespace SirenCity.Game;

/// <summary>
/// Where a mission's parts sit among its children: the emergency scenes put them there, the mission guide and the
/// autopilot find them there.
/// </summary>
public static class MissionChildren
{
    public const int MarkerChild = 0, PatientMarkerChild = 1, PatientChild = 2, GoalChild = 3, StopZoneChild = 4, CountdownChild = 5;
}
