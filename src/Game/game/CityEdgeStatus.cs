namespace SirenCity.Game;

/// <summary>How often the player's vehicle got out of the city over a run (a record of the run context).</summary>
public sealed class CityEdgeStatus
{
    /// <summary>Seconds of game time the vehicle was outside the city's bounds before it was put back.</summary>
    public double SecondsOutside;
    /// <summary>Times it was put back on the road from outside.</summary>
    public int PutBack;
}
