using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>One lane of the network and the vehicles on it.</summary>
public sealed class TrafficLaneData
{
    /// <summary>Authoring references; not read at run time.</summary>
    public SceneObject? StartLane;
    public SceneObject? EndLane;
    /// <summary>The lane's curve: a lane start with an end point.</summary>
    public LaneBezierHandler Bezier = null!;
    /// <summary>Must equal the length of <see cref="JointLanes"/>; 0 makes a dead end.</summary>
    public int JointLaneCount;
    /// <summary>Index of this lane's own road.</summary>
    public int RoadID;
    /// <summary>Entering needs every other waiting lane of the intersection road to be empty.</summary>
    public bool WaitForClearIntersection;
    /// <summary>Ignored by vehicles entering other lanes, and entered without looking at them.</summary>
    public bool DontWaitForThisLane;
    public List<JointLaneData> JointLanes = new();
    /// <summary>Kept equal to the length of <see cref="ActiveAIVehicles"/>.</summary>
    public int TotalActiveAIVehicles;
    /// <summary>Reserved; nothing raises it.</summary>
    public int TotalInactiveAIVehicles;
    /// <summary>Vehicles on the lane, in the order they entered it.</summary>
    public List<AIVehicleLaneData> ActiveAIVehicles = new();

    /// <summary>Short "road/lane" text for the debug overlay, made once.</summary>
    internal string? DebugLabel;

    public TrafficLaneData()
    {
    }

    public TrafficLaneData(SceneObject? StartLane, SceneObject? EndLane, LaneBezierHandler Bezier, int JointLaneCount, int RoadID,
        bool WaitForClearIntersection, bool DontWaitForThisLane, List<JointLaneData> JointLanes)
    {
        this.StartLane = StartLane;
        this.EndLane = EndLane;
        this.Bezier = Bezier;
        this.JointLaneCount = JointLaneCount;
        this.RoadID = RoadID;
        this.WaitForClearIntersection = WaitForClearIntersection;
        this.DontWaitForThisLane = DontWaitForThisLane;
        this.JointLanes = JointLanes;
    }
}
