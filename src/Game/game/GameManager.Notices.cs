using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game;

// A word to the player in passing, one at a time: the newest replaces the one shown and keeps its own time.
public sealed partial class GameManager
{
    public const string PatientWarningText = "Careful! The patient is on board";
    public const string DamageWarningText = "Careful! Every hit damages the ambulance";
    /// <summary>The hit warning's text, set for each counted hit.</summary>
    public TextLabel? WarningText;
    public const string NoVideoText = "No video to show right now. Try again in a moment.";
    /// <summary>Seconds a notice stays up unless another replaces it.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>The notice pill (built with the menu panels) and its text.</summary>
    public SceneObject? Notice;
    public TextLabel? NoticeText;
    /// <summary>Where the notice stands in play (from the bottom middle) and over the garage (from the top middle), reference units.</summary>
    public Vector2 NoticeAt, NoticeInMenusAt;

    int _noticeShown;

    /// <summary>Shows <paramref name="text"/> in the notice pill for <paramref name="seconds"/> of game time.</summary>
    public void ShowNotice(string text, float seconds = NoticeSeconds)
    {
        if (Notice == null || NoticeText == null) return;
        NoticeText.text = text;
        var rt = Notice.GetComponent<RectTransform>();
        if (rt != null)
        {
            bool menus = MainMenuPanel.ActiveSelf;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, menus ? 1f : 0f);
            rt.AnchoredPosition = menus ? NoticeInMenusAt : NoticeAt;
        }
        Notice.SetActive(true);
        StartSequence(HideNotice(++_noticeShown, seconds));
    }

    /// <summary>Takes the notice down now if it says <paramref name="text"/>.</summary>
    public void HideNotice(string text)
    {
        if (Notice != null && NoticeText != null && NoticeText.text == text) Notice.SetActive(false);
    }

    /// <summary>Seconds the call countdown's notice stays after each tick: it runs on from one tick to the next.</summary>
    const float NextCallHold = 1.5f;
    string _nextCallText = "";
    static readonly string[] NextCallTexts = new string[26];

    /// <summary>
    /// In free driving, while no call is on its way: when the next one comes, and that the city is the player's
    /// meanwhile. A word of the game's own (the back on the road, no video) stays until its time is up.
    /// </summary>
    void ShowNextCall(int seconds)
    {
        if (Notice == null || NoticeText == null || !GamePlay.ActiveSelf || mission_continue || fps_Object.ActiveSelf) return;
        if (Notice.ActiveSelf && NoticeText.text != _nextCallText) return;
        int s = Math.Clamp(seconds, 0, NextCallTexts.Length - 1);
        _nextCallText = NextCallTexts[s] ??= "Next call in " + s + " s: drive around the city";
        ShowNotice(_nextCallText, NextCallHold);
    }

    IEnumerator<Wait> HideNotice(int shown, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // A newer notice keeps its own time.
        if (shown == _noticeShown) Notice?.SetActive(false);
    }

    /// <summary>
    /// A rewarded video: shown when one is ready; otherwise the player is told so rather than the press doing
    /// nothing.
    /// </summary>
    void ShowRewardVideo()
    {
        var ads = AdManager.instance;
        bool ready = ads != null && !ads.WasDestroyed && App.InternetReachable && ads.RewardVideoReady;
        // Asked for anyway: with none ready, the ad manager asks the network for one.
        ads?.ShowRewardBasedVideo();
        if (!ready) ShowNotice(NoVideoText);
    }
}
