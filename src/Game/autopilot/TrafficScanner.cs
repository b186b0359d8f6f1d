using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Looks for traffic on the path ahead: every traffic vehicle the traffic manager keeps a record of, placed on the
/// path by its nearest point, plus a short sphere cast along the bonnet for anything on the AI layer the records
/// miss (a vehicle knocked off its lane). Reports the nearest gap along the path and that vehicle's speed.
/// </summary>
public sealed class TrafficScanner
{
    /// <summary>How far ahead along the path vehicles count, metres.</summary>
    public float Range = 60f;
    /// <summary>A vehicle whose middle is within this of the path blocks it, metres.</summary>
    public float Corridor = 2.4f;
    /// <summary>Half the length of a traffic vehicle, metres (the records carry no size).</summary>
    public float OtherHalfLength = 2.6f;

    /// <summary>Free metres along the path between our front and the nearest vehicle ahead; <see cref="float.MaxValue"/> with none.</summary>
    public float Gap { get; private set; } = float.MaxValue;
    /// <summary>That vehicle's speed along the path, m/s (0 when it stands or crosses).</summary>
    public float GapSpeed { get; private set; }
    /// <summary>That vehicle crosses or comes towards us rather than driving ahead of us.</summary>
    public bool GapCrossing { get; private set; }

    /// <param name="along">Our middle's arc length on the path.</param>
    /// <param name="halfLength">Half our length, metres.</param>
    public void Scan(DrivePath path, int index, float along, Vector3 position, Vector3 forward, float halfLength)
    {
        Gap = float.MaxValue;
        GapSpeed = 0f;
        GapCrossing = false;
        if (path.Count < 2) return;
        var manager = TrafficLaneManager.Instance;
        if (manager != null && !manager.IsDestroyed)
        {
            var cars = manager.CarObjects;
            float range2 = (Range + 10f) * (Range + 10f);
            for (int i = 0; i < cars.Count; i++)
            {
                var obj = cars[i].VehicleObj;
                if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                var p = obj.Transform.Position;
                var rel = p - position;
                // Vehicles parked out of the way (far below the city) are not on the road.
                if (rel.X * rel.X + rel.Z * rel.Z > range2 || MathF.Abs(rel.Y) > 8f) continue;
                int at = path.Nearest(p, index, Range, out float s, out float side);
                if (side > Corridor || s <= along) continue;
                float gap = s - along - halfLength - OtherHalfLength;
                if (gap >= Gap) continue;
                var dir = path.DirectionAt(s, at);
                var heading = obj.Transform.Forward;
                float aligned = dir.X * heading.X + dir.Z * heading.Z;
                var body = cars[i].VehicleBody;
                float speed = body != null ? Vector3.Dot(body.Velocity, dir) : cars[i].Speed * aligned;
                Gap = gap;
                GapSpeed = MathF.Max(0f, speed);
                GapCrossing = aligned < 0.7f;
            }
        }

        // Close range: whatever stands on the AI layer right in front of the bonnet.
        var origin = position + forward * halfLength + new Vector3(0f, 0.9f, 0f);
        if (Physics.SphereCast(origin, 0.9f, forward, out var hit, 12f, Layers.MaskOf(Layers.AI)) && hit.Shape is { IsZone: false })
        {
            path.Nearest(hit.Point, index, 20f, out float s, out float side);
            if (side < Corridor + 0.5f && hit.Distance < Gap)
            {
                Gap = hit.Distance;
                var v = hit.Body != null ? Vector3.Dot(hit.Body.Velocity, forward) : 0f;
                GapSpeed = MathF.Max(0f, v);
                GapCrossing = false;
            }
        }
    }
}
