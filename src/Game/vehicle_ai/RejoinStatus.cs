namespace SirenCity.Game;

/// <summary>How knocked-off traffic fared over a run: for the status report and the soak.</summary>
public static class RejoinStatus
{
    /// <summary>Vehicles knocked off their lane in rejoin mode.</summary>
    public static int KnockedOff;
    /// <summary>Drives back that ended on the lane.</summary>
    public static int Rejoined;
    /// <summary>Vehicles put back on their lane by a reset (far from the player, or after trying too long).</summary>
    public static int PutBack;
    /// <summary>Of those put back, the ones that found no way home within their time.</summary>
    public static int GaveUp;
    /// <summary>Vehicles removed with all traffic while still off their lane.</summary>
    public static int Despawned;
    /// <summary>The longest time a vehicle spent off its lane before it was on it again, seconds of game time.</summary>
    public static float LongestRejoinSeconds;

    public static void Clear()
    {
        KnockedOff = 0;
        Rejoined = 0;
        PutBack = 0;
        GaveUp = 0;
        Despawned = 0;
        LongestRejoinSeconds = 0f;
    }
}
