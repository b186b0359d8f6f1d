using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>
/// The advertising layer as the game calls it. There is no ad network on the desktop yet: the calls are kept so
/// the game asks for adverts where it will show them, and do nothing.
/// </summary>
public sealed class AdManager : Component
{
    public static AdManager? instance;

    public override void onCreate()
    {
        if (instance != null && instance != this && !instance.WasDestroyed)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        DontDestroyOnLoad(Object);
    }

    public override void onDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowInterstitial() { }
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void ShowRewardBasedVideo() { }
}
