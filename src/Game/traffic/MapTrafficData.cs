namespace SirenCity.Game.Traffic;

/// <summary>One map of the traffic network.</summary>
public sealed class MapTrafficData
{
    /// <summary>Must equal the length of <see cref="RoadData"/>.</summary>
    public int RoadCount;
    /// <summary>A road's index in this list is its road ID.</summary>
    public List<TrafficRoadData> RoadData = new();

    public MapTrafficData()
    {
    }

    public MapTrafficData(int RoadCount, List<TrafficRoadData> RoadData)
    {
        this.RoadCount = RoadCount;
        this.RoadData = RoadData;
    }
}
