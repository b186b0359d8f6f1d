using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Road alignment: a vehicle's body takes the lane's heading and the road surface's height and tilt, from ground ray
// casts shared out within the frame's budget.
public sealed partial class TrafficLaneManager
{
    const float RoadProbeHeight = 10f;
    const float RoadProbeLength = 30f;
    const float SmoothingPerSecond = 10f;
    const float WheelSpinDegreesPerSecond = 360f;

    /// <summary>
    /// Turns a lane position into the body's pose: heading eased towards the lane's cached heading, height and
    /// tilt from a ground ray cast within the frame's budget, wheels spun in mode 0. Leaves the placement point in
    /// LastTargetPosition.
    /// </summary>
    public void AlignToRoad(VehicleTrafficData CurCarData, TrafficLaneData CurLane, AIVehicleLaneData CurVehicleLaneData,
        Vector3 WantedVehiclePosition, float DeltaTime, bool ForceRaycast)
    {
        VehicleTrafficData c = CurCarData;
        AIVehicleLaneData e = CurVehicleLaneData;
        SceneObject? obj = c.VehicleObj;
        if (obj == null || obj.WasDestroyed)
        {
            return;
        }
        Vector3 w = WantedVehiclePosition;
        float h = w.Y;
        int mode = e.CalculationMode;
        if (mode <= 2)
        {
            Transform transform = obj.Transform;
            float smoothing = DeltaTime * SmoothingPerSecond;
            float targetYaw = YawOf(CurLane.Bezier.GetDirection(e.VehicleProgress));
            float newYaw = Mathx.LerpAngle(YawOf(transform.Rotation), targetYaw, smoothing);
            if (!NeverRaycast)
            {
                c.LastYBezierPos = w.Y;
                bool hit = false;
                if (ShouldRaycast(c, mode, DeltaTime, ForceRaycast))
                {
                    RaycastsThisFrame++;
                    if (Physics.Raycast(w + new Vector3(0f, RoadProbeHeight, 0f), -Vector3.UnitY, out RaycastHit ground,
                        RoadProbeLength, RoadLayer))
                    {
                        hit = true;
                        if (c.IsOnRoad)
                        {
                            SetUpAxis(transform, ground.Normal);
                        }
                        h = ForceRaycast ? ground.Point.Y : Mathx.Lerp(c.LastYPoint, ground.Point.Y, smoothing);
                        c.TimeSinceLastValidRaycast = 0f;
                        c.RaycastUpVector = ground.Normal;
                        c.LastYPoint = h;
                        c.RaycastYPoint = ground.Point.Y;
                    }
                }
                if (!hit)
                {
                    c.TimeSinceLastValidRaycast += DeltaTime;
                    if (c.IsOnRoad)
                    {
                        SetUpAxis(transform, c.RaycastUpVector);
                    }
                    h = Mathx.Lerp(c.LastYPoint, c.RaycastYPoint, smoothing);
                    c.LastYPoint = h;
                }
            }
            if (c.IsOnRoad)
            {
                if (NeverRaycast && ForceRaycast)
                {
                    SetUpAxis(transform, Vector3.UnitY);
                }
                float turn = Mathx.DeltaAngle(YawOf(transform.Rotation), newYaw);
                transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad);
            }
        }
        if (mode == 0)
        {
            Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX,
                DeltaTime * WheelSpinDegreesPerSecond * e.VehicleSpeed * Mathx.Deg2Rad);
            List<SceneObject> wheels = c.Wheels;
            for (int i = 0; i < wheels.Count; i++)
            {
                Transform wheel = wheels[i].Transform;
                wheel.LocalRotation *= spin;
            }
        }
        c.LastTargetPosition = new Vector3(w.X, h, w.Z);
    }

    bool ShouldRaycast(VehicleTrafficData c, int mode, float deltaTime, bool force)
    {
        if (force)
        {
            return true;
        }
        if (OnlyRaycastWhenActivated)
        {
            return false;
        }
        if (c.TimeSinceLastValidRaycast < (mode + 1) * deltaTime)
        {
            return false;
        }
        int budget = mode == 0 ? 2 * MaxRaycastsPerFrame : MaxRaycastsPerFrame;
        if (RaycastsThisFrame >= budget)
        {
            // Over budget a vehicle still casts once it has gone too long without a hit.
            float grace = (RaycastsThisFrame == 0 ? 5f : 6f) * deltaTime;
            return c.TimeSinceLastValidRaycast > grace;
        }
        return true;
    }

    /// <summary>Heading in degrees of a rotation's forward axis (positive turns +Z towards +X).</summary>
    static float YawOf(Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Tilts the object so its up axis points along <paramref name="up"/>, keeping its heading as far as it can.</summary>
    static void SetUpAxis(Transform transform, Vector3 up)
    {
        float lengthSquared = up.LengthSquared();
        if (lengthSquared < 1e-8f)
        {
            return;
        }
        Quaternion rotation = transform.Rotation;
        Vector3 currentUp = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 wanted = up / MathF.Sqrt(lengthSquared);
        if (Vector3.Dot(currentUp, wanted) > 0.9999999f)
        {
            return;
        }
        transform.Rotation = Rotations.FromToRotation(currentUp, wanted) * rotation;
    }
}
