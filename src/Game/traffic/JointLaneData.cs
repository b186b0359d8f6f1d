namespace SirenCity.Game.Traffic;

/// <summary>A reference to a lane of the same map.</summary>
public sealed class JointLaneData
{
    public int RoadID;
    public int LaneID;

    public JointLaneData(int RoadID, int LaneID)
    {
        this.RoadID = RoadID;
        this.LaneID = LaneID;
    }
}
