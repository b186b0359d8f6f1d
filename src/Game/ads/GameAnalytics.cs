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
        bool hitsTip = gm.avoid != null && !gm.avoid.WasDestroyed && gm.avoid.ActiveSelf;
        Ads?.TwoParamAnalyticsFunc("mission_failed", "mission", N(missionIndex + 1), "cause", Cause(gm.failed_text?.text ?? "", hitsTip));
    }

    /// <summary>
    /// A short name for the cause the result panel shows. A failure by hits on traffic empties the text and shows
    /// the tip about hits instead (<paramref name="hitsTip"/>).
    /// </summary>
    public static string Cause(string text, bool hitsTip = false)
    {
        if (hitsTip && text.Trim().Length == 0) return "traffic_hits";
        if (text.Contains("Time", StringComparison.OrdinalIgnoreCase)) return "time_up";
        if (text.Contains("civilian", StringComparison.OrdinalIgnoreCase)) return "civilian_zone";
        if (text.Contains("hit", StringComparison.OrdinalIgnoreCase)) return "traffic_hits";
        string plain = text.Trim().TrimStart('*');
        return plain.Length == 0 ? "unknown" : plain;
    }

    /// <summary>
    /// A vehicle unlocked. An unlock found at launch comes before analytics has started: it is sent once collection
    /// is on (within a few seconds of frames), not dropped.
    /// </summary>
    public static void VehicleUnlocked(GameManager gm, int level)
    {
        if (Analytics.CollectionEnabled) Ads?.OneParamAnalyticsFunc("vehicle_unlocked", "level", N(level));
        else gm.StartSequence(UnlockedOnceCollecting(level));
    }

    static IEnumerator<Wait> UnlockedOnceCollecting(int level)
    {
        for (int frame = 0; frame < LaunchWaitFrames && !Analytics.CollectionEnabled; frame++) yield return Wait.Frame;
        Ads?.OneParamAnalyticsFunc("vehicle_unlocked", "level", N(level));
    }

    /// <summary>Frames an event found at launch waits for analytics to start.</summary>
    const int LaunchWaitFrames = 600;

    public static void RewardGranted(string reward, int videosWatched) =>
        Ads?.TwoParamAnalyticsFunc("reward_granted", "reward", reward, "videos_watched", N(videosWatched));

    public static void FuelEmptied(string screen) => Ads?.OneParamAnalyticsFunc("fuel_emptied", "screen", screen);
}
