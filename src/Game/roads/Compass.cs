using System.Numerics;

namespace SirenCity.Game.Roads;

/// <summary>The four arms of a junction. North is +Z, east is +X.</summary>
public enum Compass
{
    North = 0,
    East = 1,
    South = 2,
    West = 3,
}

/// <summary>Directions of the compass arms.</summary>
public static class CompassDirections
{
    /// <summary>The unit vector from a junction towards its arm.</summary>
    public static Vector3 Of(Compass arm) => arm switch
    {
        Compass.North => Vector3.UnitZ,
        Compass.East => Vector3.UnitX,
        Compass.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    public static Compass Opposite(Compass arm) => (Compass)(((int)arm + 2) & 3);

    /// <summary>The right-hand side of a heading on level ground (+Z heading has +X on its right).</summary>
    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);
}
