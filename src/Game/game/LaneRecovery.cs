using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Where a wedged or overturned vehicle is put back: on the road lane nearest to it, facing along the lane's
/// traffic, on a stretch no traffic car or solid obstacle stands on. A lane running the way the vehicle faced
/// comes before a nearer one running against it, so a van reset in a jam still heads where it was going.
/// </summary>
public static class LaneRecovery
{
    /// <summary>Metres kept clear of any traffic car around the spot.</summary>
    public const float ClearOfTraffic = 9f;
    /// <summary>Metres between the spots tried along a lane, and how far along it they are tried each way.</summary>
    const float Step = 6f;
    const float Reach = 48f;
    /// <summary>Metres a lane counts as farther when it runs against the vehicle's heading (half that across it): more than a road's width.</summary>
    public const float AgainstHeading = 14f;
    /// <summary>Height above the lane the vehicle is set down from, metres.</summary>
    const float DropHeight = 0.3f;
    /// <summary>Solid things a vehicle must not be put into.</summary>
    static readonly int Solid = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Obstacle) | Layers.MaskOf(Layers.AI)
        | Layers.MaskOf(Layers.Prop);

    /// <summary>
    /// The pose on the nearest free road lane spot to <paramref name="from"/>; false when the roads hold no lane.
    /// A lane whose every spot in reach is taken passes the search on to the next nearest lane. With a
    /// <paramref name="heading"/>, lanes turned away from it count as farther by up to <see cref="AgainstHeading"/>.
    /// </summary>
    public static bool FindSpot(RoadGraph roads, Vector3 from, IReadOnlyList<Vector3> traffic, out Vector3 position, out Quaternion rotation,
        Vector3 heading = default)
    {
        position = default;
        rotation = Quaternion.Identity;
        heading.Y = 0f;
        bool hasHeading = heading.LengthSquared() > 0.04f;
        if (hasHeading) heading = Vector3.Normalize(heading);
        var order = new List<(float Distance, LaneCurve Lane, float T)>();
        foreach (var lane in roads.Lanes)
        {
            if (lane.Turn != RoadTurn.Road) continue;
            float distance = lane.FlatDistance(from, out float t);
            if (hasHeading)
            {
                var dir = lane.Tangent(t);
                dir.Y = 0f;
                if (dir.LengthSquared() > 1e-8f) distance += AgainstHeading * 0.5f * (1f - Vector3.Dot(Vector3.Normalize(dir), heading));
            }
            order.Add((distance, lane, t));
        }
        if (order.Count == 0) return false;
        order.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var shapes = new List<CollisionShape>();
        foreach (var (_, lane, t) in order)
        {
            float length = MathF.Max(1f, FlatDistance(lane.P0, lane.P3));
            // The nearest spot first, then out along the lane both ways.
            for (float offset = 0f; offset <= Reach; offset += Step)
            {
                for (int side = 0; side < (offset == 0f ? 1 : 2); side++)
                {
                    float u = t + (side == 0 ? offset : -offset) / length;
                    if (u < 0.02f || u > 0.98f) continue;
                    var p = lane.Evaluate(u);
                    var along = lane.Tangent(u);
                    along.Y = 0f;
                    if (along.LengthSquared() < 1e-8f) continue;
                    along = Vector3.Normalize(along);
                    if (!Free(p, along, traffic, shapes)) continue;
                    position = p + new Vector3(0f, DropHeight, 0f);
                    rotation = Rotations.LookRotation(along, Vector3.UnitY);
                    return true;
                }
            }
        }
        return false;
    }

    static bool Free(Vector3 p, Vector3 along, IReadOnlyList<Vector3> traffic, List<CollisionShape> shapes)
    {
        for (int i = 0; i < traffic.Count; i++)
            if (FlatDistance(traffic[i], p) < ClearOfTraffic) return false;
        // A van's body, roughly: its front and rear halves clear of anything solid above the road.
        var middle = p + new Vector3(0f, 1.4f, 0f);
        for (int end = -1; end <= 1; end += 2)
        {
            shapes.Clear();
            if (Physics.OverlapSphere(middle + along * (1.6f * end), 1.2f, shapes, Solid) > 0) return false;
        }
        return true;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }
}
