using System.Numerics;

namespace SirenCity.Game.Roads;

/// <summary>A road stretch between two neighbouring junctions, two lanes each way.</summary>
public sealed class RoadSegment
{
    public int Id;
    /// <summary>The south or west end.</summary>
    public int JunctionA;
    /// <summary>The north or east end.</summary>
    public int JunctionB;
    /// <summary>Unit vector from A to B (+Z or +X).</summary>
    public Vector3 Direction;
    /// <summary>True for a stretch running north-south.</summary>
    public bool IsNorthSouth;
    /// <summary>Lane ids: [0] A→B inner, [1] A→B kerb, [2] B→A inner, [3] B→A kerb.</summary>
    public readonly int[] Lanes = new int[4];
    /// <summary>Index of the road surface quad in <see cref="RoadGraph.Polygons"/>.</summary>
    public int PolygonId;
}
