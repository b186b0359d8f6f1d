using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>The ad test screen: one button per operation of the advertising layer, and one that loads a scene.</summary>
public sealed class AdTestCall : Component
{
    public string sceneToLoad = GameManager.PlaySceneName;

    public void LoadInterstitial() => AdManager.instance?.RequestInterstitial(false);
    public void ShowInterstitial() => AdManager.instance?.ShowInterstitial();
    public void LoadBanner() => AdManager.instance?.RequestBanner();
    public void ShowBanner() => AdManager.instance?.ShowBannerAd();
    public void HideBanner() => AdManager.instance?.HideBannerAd();
    public void DestroyBanner() => AdManager.instance?.DestroyBannerAd();
    public void ShowRewardedVideo() => AdManager.instance?.ShowRewardBasedVideo();

    /// <summary>Rewarded videos load at start-up and after each show; this button asks nothing more.</summary>
    public void LoadRewardedBasedVideo() { }

    public void SceneLoad() => SceneManager.LoadScene(sceneToLoad);
}
