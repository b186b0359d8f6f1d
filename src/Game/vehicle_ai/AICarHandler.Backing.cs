using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

// Backing out of a tight spot. A car that wants to reverse first looks behind it, straight back and over each
// rear quarter, and backs towards the freest of them; while backing it keeps looking and stops before the rear
// meets anything. When nothing behind is free it pulls forward at full lock to the freer side instead, so a car
// knocked against a wall or a post works its way out rather than pushing into it until it is put back.
public sealed partial class AICarHandler
{
    /// <summary>Angle of the rear-quarter looks from straight back, degrees.</summary>
    const float RearQuarterDegrees = 35f;
    /// <summary>Room wanted behind the rear bumper before backing that way, metres.</summary>
    const float BackingRoom = 1.5f;
    /// <summary>How long a car wedged at both ends pulls forward at full lock before it may try again, seconds.</summary>
    const float PullOutSeconds = 2.5f;
    /// <summary>The rear looks leave from this high above the car's ground point: bumper height, over kerbs.</summary>
    const float RearRayHeight = 0.6f;

    /// <summary>-1 to back left, 0 straight, 1 right (the steer while backing).</summary>
    int _backingSide;
    /// <summary>Seconds left of pulling forward at full lock towards <see cref="_pullOutSteer"/>.</summary>
    float _pullOutTime;
    float _pullOutSteer;
    Vector2 _rearHalf;

    /// <summary>
    /// Called as a car decides to reverse: false when nothing behind it is free, and it pulls forward towards the
    /// freer front side instead (<paramref name="frontSteer"/> is the steer the vision rays ask for).
    /// </summary>
    bool ChooseWayBack(float frontSteer)
    {
        float straight = RearRoom(0);
        float left = RearRoom(-1);
        float right = RearRoom(1);
        float best = MathF.Max(straight, MathF.Max(left, right));
        if (best < BackingRoom)
        {
            _backingSide = 0;
            _pullOutTime = PullOutSeconds;
            _pullOutSteer = frontSteer >= 0f ? 1f : -1f;
            return false;
        }
        // Straight back when there is room and a quarter has not clearly more.
        _backingSide = straight >= BackingRoom && straight >= best - 0.5f ? 0 : left > right ? -1 : 1;
        _pullOutTime = 0f;
        return true;
    }

    /// <summary>True while backing the chosen way still has room behind the bumper.</summary>
    bool StillRoomBehind() => RearRoom(_backingSide) >= BackingRoom * 0.5f;

    /// <summary>Free metres behind the rear bumper, straight back (0) or over the left (-1) or right (1) quarter.</summary>
    float RearRoom(int side)
    {
        Transform t = Transform;
        Vector3 back = -t.Forward;
        if (side != 0)
        {
            float radians = RearQuarterDegrees * Mathx.Deg2Rad;
            back = Vector3.Normalize(back * MathF.Cos(radians) + t.Right * (side * MathF.Sin(radians)));
        }
        int mask = TrafficLaneManager.Instance?.ObstacleLayer ?? 0;
        Vector2 half = RearHalfSize();
        // Thin rays from just behind the rear corners and the middle, at bumper height: they start outside our own
        // body, and a post narrower than the car is still seen.
        Vector3 rear = t.Position + t.Up * RearRayHeight - t.Forward * (half.Y + 0.05f);
        float room = VisionRayLength;
        for (int corner = -1; corner <= 1; corner++)
        {
            Vector3 from = rear + t.Right * (corner * half.X * 0.9f);
            if (Physics.Raycast(from, back, out RaycastHit hit, VisionRayLength, mask)
                && (hit.Object == null || !hit.Object.Transform.IsChildOf(t)))
            {
                room = MathF.Min(room, hit.Distance);
            }
        }
        return room;
    }

    /// <summary>Half the width and half the length (to the rear bumper) of the car's body, metres.</summary>
    Vector2 RearHalfSize()
    {
        if (_rearHalf.X > 0f)
        {
            return _rearHalf;
        }
        _rearHalf = new Vector2(0.9f, 2.3f);
        BoxShape? box = GetComponent<VehicleRefData>()?.ColliderObj?.GetComponent<BoxShape>();
        if (box != null)
        {
            _rearHalf = new Vector2(box.Size.X * 0.5f, box.Size.Z * 0.5f - box.Center.Z);
        }
        return _rearHalf;
    }

    /// <summary>The steer while backing: the rear quarter chosen, or the way the target asks.</summary>
    float BackingSteer(float targetSteer) => _backingSide != 0 ? _backingSide : -targetSteer;
}
