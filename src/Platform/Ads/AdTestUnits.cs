namespace SirenCity.Platform;

/// <summary>The ad network's published test units: they always fill, whatever the settings say.</summary>
public static class AdTestUnits
{
    public const string Banner = "test/banner";
    public const string Interstitial = "test/interstitial";
    public const string RewardedVideo = "test/rewarded";
    public const string RewardedInterstitial = "test/rewarded-interstitial";

    public static bool IsTestUnit(string unitId) => unitId.StartsWith("test/", StringComparison.Ordinal);
}
