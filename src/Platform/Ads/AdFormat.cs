namespace SirenCity.Platform;

/// <summary>The four kinds of advert the ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
}
