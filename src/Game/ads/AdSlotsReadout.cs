/*
 * Builds a text of slot states, counters, the request count and the reward flags, and puts it on a
 * label. onFrame counts down to each refresh, reads the live AdManager and Prefs, and leaves the
 * label alone when nothing has changed.
 */
using System.Text;
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>The ad test screen's read-out of every slot's state and the slot counters, refreshed twice a second.</summary>
public sealed class AdSlotsReadout : Component
{
    public TextLabel? Label;
    readonly StringBuilder _text = new();
    float _untilRefresh;

    public override void onFrame()
    {
        // Unscaled time keeps the refresh going while the game's time scale is 0. The field starts
        // at 0, so the first frame already refreshes.
        _untilRefresh -= Time.unscaledDeltaTime;
        if (_untilRefresh > 0f || Label == null) return;
        // Reset before the manager is looked up, so without one the next try also waits half a
        // second.
        _untilRefresh = 0.5f;
        var ads = AdManager.instance;
        if (ads == null) return;
        _text.Clear();
        _text.Append("banner ").Append(AdManager.bannerNo).Append(':');
        for (int n = 0; n < 3; n++) _text.Append(' ').Append(State(ads.Banner(n)));
        _text.Append("   interstitial ").Append(AdManager.intersNo).Append(':');
        for (int n = 0; n < 3; n++) _text.Append(' ').Append(State(ads.Interstitial(n)));
        _text.Append('\n').Append("rewarded ").Append(AdManager.rewardBasedVideoNo).Append(':');
        for (int n = 0; n < 3; n++) _text.Append(' ').Append(State(ads.Rewarded(n)));
        _text.Append("   rewarded interstitial ").Append(AdManager.rewardInterBasedVideoNo).Append(':');
        for (int n = 0; n < 3; n++) _text.Append(' ').Append(State(ads.RewardedInterstitial(n)));
        _text.Append('\n').Append("requests ").Append(AdNetwork.Requests.Count)
            .Append("   npa ").Append(ads.NpaValue)
            .Append("   rewards: car ").Append(Prefs.GetInt("ad_for_car", 0)).Append(", fuel ").Append(Prefs.GetInt("ad_for_fuel", 0));
        string text = _text.ToString();
        if (text != Label.text) Label.text = text;
    }

    /// <summary>
    /// An empty slot reads "-", so bannerNo 1 with no views gives "banner 1: - - -".
    /// </summary>
    static string State(AdHandle? ad) => ad == null ? "-" : ad.State.ToString().ToLowerInvariant();
}
