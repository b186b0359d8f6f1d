using System.Numerics;

namespace SirenCity.Game.Roads;

/// <summary>A junction of the grid: up to four arms and the turning lanes between them.</summary>
public sealed class RoadJunction
{
    public int Id;
    public int Column;
    public int Row;
    /// <summary>Centre of the junction square, on the ground.</summary>
    public Vector3 Position;
    /// <summary>Road stretch id per <see cref="Compass"/> arm, -1 where the junction has no such arm.</summary>
    public readonly int[] Arms = { -1, -1, -1, -1 };
    /// <summary>Ids of the turning lanes through the junction.</summary>
    public readonly List<int> Lanes = new();
    /// <summary>Square corners (SW, SE, NE, NW), shared with the road quads of the arms.</summary>
    public readonly Vector3[] Corners = new Vector3[4];
    public int PolygonId;

    public int ArmCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < 4; i++)
            {
                if (Arms[i] >= 0)
                {
                    count++;
                }
            }
            return count;
        }
    }
}
