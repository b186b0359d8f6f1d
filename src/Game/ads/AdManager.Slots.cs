/*
 * Translates a slot number into the matching unit identifier or handle field for each of the four
 * formats. The request methods look up the identifier, build the handle and store it through a
 * setter, while the show methods and the read-out fetch handles by number.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

// The slots by number: the unit identifiers of the settings and the handles held, 0 to 2.
public sealed partial class AdManager
{
    /// <summary>
    /// Any number other than 0 or 1 gives the last identifier, so callers check IsSlot first.
    /// </summary>
    string BannerId(int n) => n switch { 0 => ANDROID_BannerId0, 1 => ANDROID_BannerId1, _ => ANDROID_BannerId2 };
    string InterstitialId(int n) => n switch { 0 => ANDROID_InterstitialId0, 1 => ANDROID_InterstitialId1, _ => ANDROID_InterstitialId2 };
    string RewardedId(int n) => n switch { 0 => ANDROID_RewardedIdMy0, 1 => ANDROID_RewardedIdMy1, _ => ANDROID_RewardedIdMy2 };
    string RewardedInterstitialId(int n) => n switch { 0 => ANDROID_RewardedInterstitialId0, 1 => ANDROID_RewardedInterstitialId1, _ => ANDROID_RewardedInterstitialId2 };

    /// <summary>
    /// An empty slot and a number outside 0 to 2 both give null, so callers need only a null test.
    /// </summary>
    public BannerView? Banner(int n) => n switch { 0 => bannerView0, 1 => bannerView1, 2 => bannerView2, _ => null };
    public InterstitialAd? Interstitial(int n) => n switch { 0 => interstitial0, 1 => interstitial1, 2 => interstitial2, _ => null };
    public RewardedAd? Rewarded(int n) => n switch { 0 => rewardBasedVideo0, 1 => rewardBasedVideo1, 2 => rewardBasedVideo2, _ => null };
    public RewardedInterstitialAd? RewardedInterstitial(int n) => n switch { 0 => rewardedInterstitialAd0, 1 => rewardedInterstitialAd1, 2 => rewardedInterstitialAd2, _ => null };

    /// <summary>
    /// Only overwrites the reference, and anything but 0 or 1 lands in slot 2. The banner requests
    /// destroy the old view before they call this.
    /// </summary>
    void SetBanner(int n, BannerView v)
    {
        if (n == 0) bannerView0 = v; else if (n == 1) bannerView1 = v; else bannerView2 = v;
    }

    void SetInterstitial(int n, InterstitialAd ad)
    {
        if (n == 0) interstitial0 = ad; else if (n == 1) interstitial1 = ad; else interstitial2 = ad;
    }

    void SetRewarded(int n, RewardedAd ad)
    {
        if (n == 0) rewardBasedVideo0 = ad; else if (n == 1) rewardBasedVideo1 = ad; else rewardBasedVideo2 = ad;
    }

    void SetRewardedInterstitial(int n, RewardedInterstitialAd ad)
    {
        if (n == 0) rewardedInterstitialAd0 = ad; else if (n == 1) rewardedInterstitialAd1 = ad; else rewardedInterstitialAd2 = ad;
    }
}
