using System.Numerics;

namespace SirenCity.Game.Roads;

/// <summary>
/// A convex quad of drivable road surface at height 0. Corners run counter-clockwise seen from above (east to
/// the right, north up). Neighbouring quads share their edge with exactly the same corner values.
/// </summary>
public sealed class RoadPolygon
{
    /// <summary>True for a junction square, false for a road stretch.</summary>
    public bool IsJunction;
    /// <summary>The junction or road stretch id.</summary>
    public int OwnerId;
    public readonly Vector3[] Corners = new Vector3[4];

    public Vector3 Center => (Corners[0] + Corners[1] + Corners[2] + Corners[3]) * 0.25f;
}
