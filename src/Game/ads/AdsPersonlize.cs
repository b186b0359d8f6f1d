using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>
/// The consent dialog of the first launch: personalised or non-personalised adverts, stored in "npa" for the ad
/// requests from the next launch on. Shown until it has been confirmed once.
/// </summary>
public sealed class AdsPersonlize : Component
{
    public SceneObject Personlisedbar = null!;
    public SceneObject Unpersonlisedbar = null!;
    public SceneObject AcceptText = null!;
    public SceneObject DeclineText = null!;
    public SceneObject settingBar = null!;
    public string StorePrivacyPolicyLink = "";

    // Consent is an explicit choice: with none made, Continue stores non-personalised adverts.
    public int npaTempValue = 1;

    public override void onCreate()
    {
        if (Prefs.GetInt("PolicyCheck", 0) != 0) Object.SetActive(false);
    }

    public void Manage() => settingBar.SetActive(!settingBar.ActiveInHierarchy);

    public void PersonalisedadsSet()
    {
        Unpersonlisedbar.SetActive(false);
        Personlisedbar.SetActive(true);
        AcceptText.SetActive(true);
        DeclineText.SetActive(false);
        npaTempValue = 0;
    }

    public void UnPersonalisedadsSet()
    {
        Unpersonlisedbar.SetActive(true);
        Personlisedbar.SetActive(false);
        AcceptText.SetActive(false);
        DeclineText.SetActive(true);
        npaTempValue = 1;
    }

    public void Continue()
    {
        Prefs.SetInt("npa", npaTempValue);
        Object.SetActive(false);
        Prefs.SetInt("PolicyCheck", 1);
        Prefs.SetInt("yesprivacy", 1);
        // The choice is the player's: it reaches the disk now, not at the next autosave.
        Prefs.Save();
        AdManager.instance?.RequestBanner();
    }

    public void OnClickPrivacyPolicy() => App.OpenUrl(StorePrivacyPolicyLink);
}
