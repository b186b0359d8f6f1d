namespace SirenCity.Game;

/// <summary>
/// What the driver saw and suffered over a run (a record of the run context): how often a moving traffic car was in
/// the play camera's view, and the seconds a mission spent held up behind one.
/// </summary>
public sealed class DriveStatus
{
    /// <summary>Frames drawn through the chase camera while the player drives.</summary>
    public int PlayFrames;
    /// <summary>Of those, frames with at least one moving traffic car in view.</summary>
    public int FramesWithTrafficInView;
    /// <summary>Moving cars in view, summed over the play frames.</summary>
    public long TrafficInViewSum;
    /// <summary>Seconds of mission time the ambulance crept below 2 m/s with a traffic car close ahead.</summary>
    public double HeldUpSeconds;
    /// <summary>Seconds from accepting a call to its end, summed over the run.</summary>
    public double MissionSeconds;

    public double TrafficInViewShare => PlayFrames > 0 ? (double)FramesWithTrafficInView / PlayFrames : 0;
    public double TrafficInViewMean => PlayFrames > 0 ? (double)TrafficInViewSum / PlayFrames : 0;
}
