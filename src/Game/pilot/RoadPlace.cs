namespace SirenCity.Game.Pilot;

/// <summary>Where a vehicle stands on the road graph: a lane, the curve parameter there and how far off the lane it is.</summary>
public struct RoadPlace
{
    public int LaneId;
    /// <summary>Curve parameter, 0 at the lane's start to 1 at its end.</summary>
    public float T;
    /// <summary>Metres from the lane (flat).</summary>
    public float Offset;
}
