/*
 * Turns a lane's scene objects into a curve that can be sampled by t. The objects' world positions
 * are copied into CachedPoints, and position, velocity and length are worked out from that copy,
 * with the number of BezierPoints choosing between a straight line, a quadratic and a cubic. The
 * copy is refreshed on creation, by SetPoint and by calling UpdateCachedPoints; the swap, snap,
 * add and remove operations change the objects or the array only, so sampling follows them after
 * the next refresh.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>
/// A lane's curve: it starts at this object, ends at <see cref="EndPoint"/> and bends through up to two control
/// points. Run-time reads come from the caches; the editing operations serve the authoring of the network.
/// </summary>
public sealed class LaneBezierHandler : Component
{
    public SceneObject? EndPoint;
    /// <summary>
    /// UpdateCachedPoints fills the cache only when this is set and EndPoint exists.
    /// </summary>
    public bool IsStartPoint;
    /// <summary>Control points; only the first two shape the curve.</summary>
    public SceneObject[] BezierPoints = Array.Empty<SceneObject>();
    /// <summary>Authoring data: the lane starts this lane leads into.</summary>
    public List<SceneObject> JointLanes = new();
    public bool IsIntersection;
    public bool WaitForClearIntersection;
    public bool DontWaitForThisLane;
    /// <summary>Metres; 0 or less until computed.</summary>
    public float CachedLength;
    /// <summary>Lane start, first control point, second control point, end point (world positions).</summary>
    public Vector3[] CachedPoints = new Vector3[4];
    /// <summary>Heading at t = 0, 0.2, 0.4, 0.6, 0.8 and 1; filled while authoring.</summary>
    public Quaternion[] CachedDir = new Quaternion[6];

    /// <summary>
    /// The probe starts this far above a point, so a point slightly below the surface still finds
    /// it; with the length below, it reaches 990 m under the point.
    /// </summary>
    const float RoadProbeHeight = 10f;
    const float RoadProbeLength = 1000f;

    public override void onCreate()
    {
        UpdateCachedPoints();
    }

    public Vector3 GetPoint(int i) => CachedPoints[i];

    /// <summary>
    /// Index 0 is this object, 1 and 2 the control points, 3 the end. An index without an object
    /// moves nothing, but the cache is still refreshed.
    /// </summary>
    public void SetPoint(int i, Vector3 NewPos)
    {
        SceneObject? target = i switch
        {
            0 => Object,
            1 => BezierPoints.Length > 0 ? BezierPoints[0] : null,
            2 => BezierPoints.Length > 1 ? BezierPoints[1] : null,
            3 => EndPoint,
            _ => null,
        };
        if (target != null)
        {
            target.Transform.Position = NewPos;
        }
        // All four points are read again because moving the start also carries the points parented
        // to it.
        UpdateCachedPoints();
    }

    /// <summary>Copies the current world positions of the lane's objects into <see cref="CachedPoints"/>.</summary>
    public void UpdateCachedPoints()
    {
        // Without both conditions the previous cache contents stay as they are.
        if (!IsStartPoint || EndPoint == null)
        {
            return;
        }
        CachedPoints[0] = Transform.Position;
        // A missing control point is stored as zero; the sampling methods never read that slot
        // because they branch on BezierPoints.Length first.
        CachedPoints[1] = BezierPoints.Length > 0 ? BezierPoints[0].Transform.Position : Vector3.Zero;
        CachedPoints[2] = BezierPoints.Length > 1 ? BezierPoints[1].Transform.Position : Vector3.Zero;
        CachedPoints[3] = EndPoint.Transform.Position;
    }

    public Vector3 GetPosition(float t, bool UseBezierCurve)
    {
        // Exact ends return the cached points themselves, free of rounding from the curve formula.
        if (t == 0f)
        {
            return CachedPoints[0];
        }
        if (t == 1f)
        {
            return CachedPoints[3];
        }
        int controls = BezierPoints.Length;
        if (!UseBezierCurve || controls == 0)
        {
            return CachedPoints[0] + (CachedPoints[3] - CachedPoints[0]) * t;
        }
        if (controls == 1)
        {
            return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
        }
        return Bezier.GetPoint(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
    }

    /// <summary>The lane's length in metres; a curve's length is measured up to t = (Accuracy - 1) / Accuracy.</summary>
    public float GetLength(int Accuracy, bool ForceRegen)
    {
        // A stored length is returned whatever Accuracy is asked for, and moving points does not
        // clear it, so a changed lane needs ForceRegen.
        if (CachedLength > 0f && !ForceRegen)
        {
            return CachedLength;
        }
        int controls = BezierPoints.Length;
        float length;
        if (controls >= 2)
        {
            length = Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], Accuracy);
        }
        else if (controls == 0)
        {
            length = Vector3.Distance(CachedPoints[3], CachedPoints[0]);
        }
        else
        {
            length = Bezier.GetLength(CachedPoints[0], CachedPoints[1], CachedPoints[3], Accuracy);
        }
        CachedLength = length;
        return length;
    }

    /// <summary>
    /// The derivative by t, in metres per unit of t rather than per second: a straight 30 m lane
    /// gives a vector of length 30 at every t.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        int controls = BezierPoints.Length;
        if (controls >= 2)
        {
            return Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[2], CachedPoints[3], t);
        }
        if (controls == 1)
        {
            return Bezier.GetFirstDerivative(CachedPoints[0], CachedPoints[1], CachedPoints[3], t);
        }
        return CachedPoints[3] - CachedPoints[0];
    }

    /// <summary>The cached heading nearest to t (no interpolation; halves go to the even entry).</summary>
    public Quaternion GetDirection(float t) => CachedDir[Mathx.RoundHalfEven(Mathx.Clamp01(t) * 5f)];

    public void SwapStartAndEndPositions()
    {
        if (EndPoint == null)
        {
            return;
        }
        // The points are detached with their world positions kept, since moving this object would
        // otherwise drag them along and spoil the swap.
        EndPoint.Transform.SetParent(null, true);
        for (int i = 0; i < BezierPoints.Length; i++)
        {
            BezierPoints[i].Transform.SetParent(null, true);
        }
        Vector3 start = Transform.Position;
        Transform.Position = EndPoint.Transform.Position;
        EndPoint.Transform.Position = start;
        EndPoint.Transform.SetParent(Transform, true);
        for (int i = 0; i < BezierPoints.Length; i++)
        {
            BezierPoints[i].Transform.SetParent(Transform, true);
        }
    }

    public void SnapPointsToRoadSurface()
    {
        int roadMask = Layers.GetMask("Road");
        // The start goes first: snapping it shifts its children, which are then snapped from where
        // they ended up.
        SnapToRoad(Object, roadMask);
        if (EndPoint != null)
        {
            SnapToRoad(EndPoint, roadMask);
        }
        if (BezierPoints.Length >= 2)
        {
            SnapToRoad(BezierPoints[1], roadMask);
        }
        if (BezierPoints.Length >= 1)
        {
            SnapToRoad(BezierPoints[0], roadMask);
        }
    }

    static void SnapToRoad(SceneObject point, int roadMask)
    {
        Vector3 origin = point.Transform.Position + new Vector3(0f, RoadProbeHeight, 0f);
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, RoadProbeLength, roadMask))
        {
            point.Transform.Position = hit.Point;
            Log.Info(point.Name + " snapped to road surface!");
        }
        else
        {
            Log.Info("Could not find any valid surfaces below " + point.Name + " to snap to!");
        }
    }

    /// <summary>
    /// The new point lands at t = 0.333 when it is the first and 0.666 when it is the second.
    /// </summary>
    public void AddBezierPoint()
    {
        var points = new SceneObject[BezierPoints.Length + 1];
        Array.Copy(BezierPoints, points, BezierPoints.Length);
        int index = points.Length - 1;
        var point = new SceneObject("Bezier " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Placed on the curve as cached before the addition.
        Vector3 position = GetPosition(points.Length * 0.333f, true);
        if (Object.World != null)
        {
            Object.World.Add(point, Transform);
        }
        else
        {
            Object.AddChild(point);
        }
        // Set after parenting, so the world position holds whatever the parent's transform is.
        point.Transform.Position = position;
        points[index] = point;
        // Assigned last because GetPosition above picks its formula from the old array's length.
        BezierPoints = points;
    }

    public void RemoveBezierPoint(int PointID)
    {
        // An index out of range throws here, before anything is destroyed.
        SceneObject removed = BezierPoints[PointID];
        if (removed.World != null)
        {
            removed.World.DestroyImmediate(removed);
        }
        else if (World.HasCurrent)
        {
            World.Current.DestroyImmediate(removed);
        }
        else
        {
            // With no world to destroy it in, the object is only detached from the lane.
            removed.Transform.SetParent(null, false);
        }
        var points = new SceneObject[BezierPoints.Length - 1];
        for (int i = 0, j = 0; i < BezierPoints.Length; i++)
        {
            if (i != PointID)
            {
                // Later points close the gap: removing index 0 of two makes the old second point
                // the first control point.
                points[j++] = BezierPoints[i];
            }
        }
        BezierPoints = points;
    }
}
