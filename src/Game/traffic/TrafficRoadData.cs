using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>One road, or one part of an intersection.</summary>
public sealed class TrafficRoadData
{
    /// <summary>Authoring reference; not read at run time.</summary>
    public SceneObject? RoadObj;
    /// <summary>Must equal the length of <see cref="Lanes"/>.</summary>
    public int LaneCount;
    /// <summary>Negative for an ordinary road; 0 or more for a road of an intersection (shared by its roads).</summary>
    public int IntersectionID = -1;
    /// <summary>Refuses vehicles coming from other roads; cleared when the map is activated.</summary>
    public bool RoadClosed;
    /// <summary>A lane's index in this list is its lane ID.</summary>
    public List<TrafficLaneData> Lanes = new();

    public TrafficRoadData()
    {
    }

    public TrafficRoadData(SceneObject? RoadObj, int LaneCount, int IntersectionID, bool RoadClosed, List<TrafficLaneData> Lanes)
    {
        this.RoadObj = RoadObj;
        this.LaneCount = LaneCount;
        this.IntersectionID = IntersectionID;
        this.RoadClosed = RoadClosed;
        this.Lanes = Lanes;
    }
}
