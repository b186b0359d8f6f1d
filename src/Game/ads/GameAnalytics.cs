using System.Globalization;
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>
/// The game's milestones as analytics events, through the ad manager's event operations: calls offered,
/// accepted and declined, missions completed (seconds left, stars, coins) and failed (with the cause), vehicles
/// unlocked, rewards granted and tanks run dry. Missions are numbered from 1, as the call panel counts them.
/// </summary>
public static class GameAnalytics
{
    static AdManager? Ads => AdManager.instance is { WasDestroyed: false } a ? a : null;

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void CallOffered(int missionIndex) => Ads?.OneParamAnalyticsFunc("call_offered", "mission", N(missionIndex + 1));

    public static void CallAccepted(int missionIndex) => Ads?.OneParamAnalyticsFunc("call_accepted", "mission", N(missionIndex + 1));

    public static void CallDeclined(int missionIndex) => Ads?.OneParamAnalyticsFunc("call_declined", "mission", N(missionIndex + 1));

    public static void MissionCompleted(int missionIndex, int secondsLeft, int stars, int coins) =>
        Ads?.FourParamAnalyticsFunc("mission_completed", "mission", N(missionIndex + 1), "seconds_left", N(secondsLeft),
            "stars", N(stars), "coins", N(coins));

    /// <summary>The failure's cause is written on the result panel just after the failure: read it a frame later.</summary>
    public static void MissionFailed(GameManager gm)
    {
        if (Ads == null) return;
        gm.StartSequence(FailedNextFrame(gm, gm.m_value));
    }

    static IEnumerator<Wait> FailedNextFrame(GameManager gm, int missionIndex)
    {
        yield return Wait.Frame;
        Ads?.TwoParamAnalyticsFunc("mission_failed", "mission", N(missionIndex + 1), "cause", Cause(gm.failed_text?.text ?? ""));
    }

    /// <summary>A short name for the cause the result panel shows.</summary>
    public static string Cause(string text)
    {
        if (text.Contains("Time", StringComparison.OrdinalIgnoreCase)) return "time_up";
        if (text.Contains("civilian", StringComparison.OrdinalIgnoreCase)) return "civilian_zone";
        if (text.Contains("hit", StringComparison.OrdinalIgnoreCase)) return "traffic_hits";
        string plain = text.Trim().TrimStart('*');
        return plain.Length == 0 ? "unknown" : plain;
    }

    public static void VehicleUnlocked(int level) => Ads?.OneParamAnalyticsFunc("vehicle_unlocked", "level", N(level));

    public static void RewardGranted(string reward, int videosWatched) =>
        Ads?.TwoParamAnalyticsFunc("reward_granted", "reward", reward, "videos_watched", N(videosWatched));

    public static void FuelEmptied(string screen) => Ads?.OneParamAnalyticsFunc("fuel_emptied", "screen", screen);
}
