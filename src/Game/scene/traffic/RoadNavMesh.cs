using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>The navigation mesh of the drivable surface: one convex polygon per road stretch and junction.</summary>
public static class RoadNavMesh
{
    /// <summary>Builds the mesh from the road graph's polygons (their shared edges join them).</summary>
    public static NavMesh Bake(RoadGraph graph)
    {
        var polygons = new List<Vector3[]>(graph.Polygons.Count);
        for (int i = 0; i < graph.Polygons.Count; i++)
        {
            polygons.Add((Vector3[])graph.Polygons[i].Corners.Clone());
        }
        return new NavMesh(polygons);
    }
}
