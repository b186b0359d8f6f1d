namespace SirenCity.Game.VehicleAi;

/// <summary>How knocked-off traffic fared over a run (a record of the run context): for the status report and the soak.</summary>
public sealed class RejoinStatus
{
    /// <summary>Vehicles knocked off their lane in rejoin mode.</summary>
    public int KnockedOff;
    /// <summary>Drives back that ended on the lane.</summary>
    public int Rejoined;
    /// <summary>Vehicles put back on their lane by a reset (far from the player, or after trying too long).</summary>
    public int PutBack;
    /// <summary>Of those put back, the ones that found no way home within their time.</summary>
    public int GaveUp;
    /// <summary>Vehicles removed with all traffic while still off their lane.</summary>
    public int Despawned;
    /// <summary>The longest time a vehicle spent off its lane before it was on it again, seconds of game time.</summary>
    public float LongestRejoinSeconds;
}
