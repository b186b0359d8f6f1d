/*
 * Requests and shows banners, interstitials, rewarded videos and rewarded interstitials from a
 * single surviving component. onCreate settles which copy is the instance, then onBegin reads the
 * stored consent values and sends the first requests. Each request works on the slot named by that
 * format's counter, puts the new ad in it and attaches handlers; the interstitial and rewarded
 * show methods look for a ready ad from slot 0 upwards. Showing an interstitial or rewarded video
 * also asks for a new ad in the same slot. Banner failures move on through the slots and end in a
 * timed wait, held in _bannerRetry so that a newer request can cancel it.
 */
using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>
/// The one component that talks to the ad network: three slots for each of the four formats, so a second and a
/// third unit stand in when the first has nothing to show. Its object survives scene loads; a later copy destroys
/// itself. Event handlers are in AdManager.Handlers.cs, the reward hand-over in AdManager.Rewards.cs, the
/// analytics events in AdManager.Analytics.cs.
/// </summary>
public sealed partial class AdManager : Component
{
    /// <summary>Seconds the banner waits after a full cycle of failed slots, doubling up to <see cref="BannerRetryMaxSeconds"/>.</summary>
    public const float BannerRetryFirstSeconds = 30f;
    public const float BannerRetryMaxSeconds = 600f;

    /// <summary>
    /// One unit id per slot: the last digit matches the counter value that selects it.
    /// </summary>
    public string ANDROID_BannerId0 = "", ANDROID_BannerId1 = "", ANDROID_BannerId2 = "";
    public string ANDROID_InterstitialId0 = "", ANDROID_InterstitialId1 = "", ANDROID_InterstitialId2 = "";
    public string ANDROID_RewardedIdMy0 = "", ANDROID_RewardedIdMy1 = "", ANDROID_RewardedIdMy2 = "";
    public string ANDROID_RewardedInterstitialId0 = "", ANDROID_RewardedInterstitialId1 = "", ANDROID_RewardedInterstitialId2 = "";
    public BannerAdSizes bannerAdsize = BannerAdSizes.StandardBanner_320x50;
    public AdPosition bannerAdPosition = AdPosition.Bottom;
    public bool loadBannerInStart = true;
    public bool testAds;
    /// <summary>The panels of the two confirmation sequences (AdManager.Rewards.cs).</summary>
    public SceneObject? RewardcongratesPanel, congratesPanel;

    public static AdManager? instance { get => World.Instance<AdManager>(); set => World.SetInstance(value); }

    public int NpaValue = 1;

    public BannerView? bannerView0, bannerView1, bannerView2;
    public InterstitialAd? interstitial0, interstitial1, interstitial2;
    public RewardedAd? rewardBasedVideo0, rewardBasedVideo1, rewardBasedVideo2;
    public RewardedInterstitialAd? rewardedInterstitialAd0, rewardedInterstitialAd1, rewardedInterstitialAd2;

    /// <summary>
    /// These counters act as arguments to the request methods, which take no slot parameter. A
    /// caller that wants a particular slot sets the counter just before the call. The values sit in
    /// the run's AdCounters, not on the component.
    /// </summary>
    public static int bannerNo { get => World.Own<AdCounters>().bannerNo; set => World.Own<AdCounters>().bannerNo = value; }
    public static int intersNo { get => World.Own<AdCounters>().intersNo; set => World.Own<AdCounters>().intersNo = value; }
    public static int rewardBasedVideoNo { get => World.Own<AdCounters>().rewardBasedVideoNo; set => World.Own<AdCounters>().rewardBasedVideoNo = value; }
    public static int rewardInterBasedVideoNo { get => World.Own<AdCounters>().rewardInterBasedVideoNo; set => World.Own<AdCounters>().rewardInterBasedVideoNo = value; }

    public string adUnitId = "";

    public static string rewardOption { get => World.Own<AdCounters>().rewardOption; set => World.Own<AdCounters>().rewardOption = value; }

    // The banner's wait after a full cycle of failures.
    int _bannerFailuresInCycle;
    /// <summary>
    /// The wait the next full cycle will use, not the one now running: BannerFallback doubles it as
    /// soon as it has taken its value.
    /// </summary>
    float _bannerRetrySeconds = BannerRetryFirstSeconds;
    SequenceHandle? _bannerRetry;

    /// <summary>Seconds the next full cycle of banner failures will wait.</summary>
    public float BannerRetrySeconds => _bannerRetrySeconds;
    /// <summary>A banner request is waiting out a full cycle of failures.</summary>
    public bool BannerRetryPending => _bannerRetry != null;

    public override void onCreate()
    {
        // A registered instance that was already destroyed doesn't count, so a new copy can take
        // its place.
        if (instance != null && instance != this && !instance.WasDestroyed)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        DontDestroyOnLoad(Object);
    }

    public override void onBegin()
    {
        // Destroying the object in onCreate may not stop this call from coming, so a copy that
        // gave way there is turned back before it sends requests of its own.
        if (instance != this) return;
        NpaValue = Prefs.GetInt("npa", 1);
        AdNetwork.Initialize(static () => { });
        for (int n = 0; n < 3; n++)
        {
            // Set before each call because RequestInterstitial reads its slot from here. The loop
            // fills slots 0, 1 and 2 and leaves the counter at 2.
            intersNo = n;
            RequestInterstitial(false);
        }
        // With no stored "yesprivacy" value the default 0 applies and no banner is asked for here.
        // Only slot bannerNo is requested; the other two come into use through BannerFallback.
        if (Prefs.GetInt("yesprivacy", 0) == 1 && loadBannerInStart) RequestBanner();
        for (int n = 0; n < 3; n++)
        {
            rewardBasedVideoNo = n;
            RequestRewardedVideo();
        }
        RequestRewardedInterstitialVideo();
    }

    public override void onDestroy()
    {
        // Only the registered copy clears the entry. A duplicate being destroyed must leave the
        // surviving manager in place.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// NpaValue is read at each call, so a change to it reaches the next request and not the ads
    /// already loading.
    /// </summary>
    AdRequest NpaRequest() => AdRequest.Create().AddExtra("npa", NpaValue.ToString(CultureInfo.InvariantCulture)).Build();

    static bool IsSlot(int n) => n is >= 0 and <= 2;

    // ------------------------------------------------------------------ interstitials

    public void RequestInterstitial(bool showInstantly)
    {
        int n = intersNo;
        if (!IsSlot(n)) return;
        Log.Info("<color=red>Request: </color> " + n);
        // The slot's old ad is released before its field is overwritten, since the field is this
        // class's handle to it.
        Interstitial(n)?.Destroy();
        var ad = new InterstitialAd(testAds ? AdTestUnits.Interstitial : InterstitialId(n));
        SetInterstitial(n, ad);
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.LoadAd(NpaRequest());
        if (showInstantly) ad.Show();
    }

    public void ShowInterstitial()
    {
        Log.Info("Interstitial");
        // The lowest loaded slot wins. An empty slot or one still loading is passed over, so slot
        // 1 is used when slot 0 isn't ready.
        for (int n = 0; n < 3; n++)
        {
            var ad = Interstitial(n);
            if (ad == null || !ad.IsLoaded()) continue;
            Log.Info("<color=red>Show: </color> " + n);
            StartSequence(wait_advert(n));
            return;
        }
        // Nothing was loaded, so nothing is shown on this call; one new request goes to the slot
        // intersNo names.
        RequestInterstitial(false);
    }

    public IEnumerator<Wait> wait_advert0() => wait_advert(0);
    public IEnumerator<Wait> wait_advert1() => wait_advert(1);
    public IEnumerator<Wait> wait_advert2() => wait_advert(2);

    /// <summary>
    /// Counted from the start: the cover goes up at 0 s, the ad is shown at 2 s, the cover comes
    /// down at 3 s and the slot is requested again at 5 s.
    /// </summary>
    IEnumerator<Wait> wait_advert(int n)
    {
        // Kept in a local so that the panel switched off later is the very one switched on here.
        // Without a game manager the ad is shown with no cover.
        var cover = GameManager.Instance?.loading_advert_panel;
        cover?.SetActive(true);
        yield return Wait.RealSeconds(2f);
        Interstitial(n)?.Show();
        yield return Wait.RealSeconds(1f);
        // The game manager may have gone with a scene load in between.
        if (cover != null && !cover.WasDestroyed) cover.SetActive(false);
        yield return Wait.RealSeconds(2f);
        // Other calls may have moved the counter during the waits, so it is set back to the slot
        // just shown. The request then destroys that ad and loads its replacement.
        intersNo = n;
        RequestInterstitial(false);
    }

    // ------------------------------------------------------------------ banners

    public void RequestBanner()
    {
        int n = bannerNo;
        if (!IsSlot(n)) return;
        // A request made now replaces the waiting one. Left running, the wait would end later and
        // tear down the view created here.
        CancelBannerRetry();
        Banner(n)?.Destroy();
        var view = new BannerView(testAds ? AdTestUnits.Banner : BannerId(n), SizeOf(bannerAdsize), bannerAdPosition);
        SetBanner(n, view);
        AttachBannerHandlers(view);
        view.LoadAd(NpaRequest());
    }

    /// <summary>
    /// Size and position are cut to whole numbers by the casts, so a width of 320.9 becomes 320.
    /// </summary>
    public void RequestBanner(Vector2 custom_BannerSize, Vector2 custom_BannerPos)
    {
        int n = bannerNo;
        if (!IsSlot(n)) return;
        CancelBannerRetry();
        Banner(n)?.Destroy();
        var size = new AdSize((int)custom_BannerSize.X, (int)custom_BannerSize.Y);
        var view = new BannerView(BannerId(n), size, (int)custom_BannerPos.X, (int)custom_BannerPos.Y);
        SetBanner(n, view);
        AttachBannerHandlers(view);
        view.LoadAd(NpaRequest());
    }

    public void RequestBanner(AdSize BannerSize, AdPosition BannerPos, bool Hide)
    {
        int n = bannerNo;
        if (!IsSlot(n)) return;
        CancelBannerRetry();
        Banner(n)?.Destroy();
        var view = new BannerView(testAds ? AdTestUnits.Banner : BannerId(n), BannerSize, BannerPos);
        SetBanner(n, view);
        AttachBannerHandlers(view);
        view.LoadAd(NpaRequest());
        if (Hide) HideBannerAd();
    }

    /// <summary>
    /// The RequestBanner overloads call this before LoadAd, so the handlers are in place when the
    /// answer comes.
    /// </summary>
    void AttachBannerHandlers(BannerView view)
    {
        view.OnAdLoaded += HandleAdLoaded;
        view.OnAdFailedToLoad += HandleAdFailedToLoad;
        view.OnAdOpening += HandleAdOpened;
        view.OnAdClosed += HandleAdClosed;
    }

    /// <summary>
    /// The standard 320x50 size and any value not listed fall through to AdSize.Banner.
    /// </summary>
    public static AdSize SizeOf(BannerAdSizes size) => size switch
    {
        BannerAdSizes.LargeBanner_320x100 => AdSize.LargeBanner,
        BannerAdSizes.IABMediumRectangle_300x250 => AdSize.MediumRectangle,
        BannerAdSizes.IABBanner_468x60 => AdSize.IABBanner,
        BannerAdSizes.Leaderboard_728x90 => AdSize.Leaderboard,
        BannerAdSizes.SmartBanner => AdSize.SmartBanner,
        _ => AdSize.Banner,
    };

    /// <summary>The lowest slot that holds a banner view, loaded or not.</summary>
    BannerView? FirstBanner() => bannerView0 ?? bannerView1 ?? bannerView2;

    public void ShowBannerAd() => FirstBanner()?.Show();

    public void HideBannerAd()
    {
        Log.Info("Banner Hidden");
        FirstBanner()?.Hide();
    }

    public void DestroyBannerAd() => FirstBanner()?.Destroy();

    /// <summary>The banner is up (not hidden), loaded or still loading.</summary>
    public bool BannerVisible => FirstBanner()?.Visible ?? false;

    /// <summary>
    /// A banner failed: the next slot is asked at once, except after a full cycle of three failures, when the
    /// request waits (30 s, doubling to 10 min) so an offline player's game does not spin requests every frame.
    /// </summary>
    void BannerFallback()
    {
        if (!IsSlot(bannerNo)) return;
        // The slot moves on before the failures are counted. Starting at slot 0, three failures
        // give 1, 2 and 0, so the request after the wait begins at the slot where the cycle began.
        bannerNo = (bannerNo + 1) % 3;
        _bannerFailuresInCycle++;
        if (_bannerFailuresInCycle < 3)
        {
            RequestBanner();
            return;
        }
        _bannerFailuresInCycle = 0;
        // Taken before the doubling, so the first wait is 30 s while the field already holds 60.
        // Further full cycles wait 60, 120, 240 and 480 s, then 600, where the cap cuts 960.
        float wait = _bannerRetrySeconds;
        _bannerRetrySeconds = MathF.Min(_bannerRetrySeconds * 2f, BannerRetryMaxSeconds);
        CancelBannerRetry();
        _bannerRetry = StartSequence(BannerRetry(wait));
    }

    IEnumerator<Wait> BannerRetry(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        // Cleared before the request, because RequestBanner cancels any pending retry and would
        // otherwise stop the very sequence it is running in.
        _bannerRetry = null;
        RequestBanner();
    }

    void CancelBannerRetry()
    {
        if (_bannerRetry == null) return;
        StopSequence(_bannerRetry);
        _bannerRetry = null;
    }

    /// <summary>
    /// Resets both the count and the wait: after this it takes three new failures to cause a pause,
    /// and that pause is 30 s again.
    /// </summary>
    void BannerLoaded()
    {
        _bannerFailuresInCycle = 0;
        _bannerRetrySeconds = BannerRetryFirstSeconds;
    }

    // ------------------------------------------------------------------ rewarded videos

    public void RequestRewardedVideo()
    {
        Log.Info("Request Reward");
        int n = rewardBasedVideoNo;
        if (!IsSlot(n)) return;
        Log.Info("<color=red>Rewarded Video Request: </color> " + n);
        // adUnitId holds the unit asked for last, and rewarded interstitial requests write to the
        // same field.
        adUnitId = testAds ? AdTestUnits.RewardedVideo : RewardedId(n);
        var ad = new RewardedAd(adUnitId);
        // No Destroy call is made here for the slot's previous ad: ShowRewardBasedVideo comes here
        // straight after Show, when that ad may still be playing.
        SetRewarded(n, ad);
        ad.LoadAd(NpaRequest());
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
    }

    public void ShowRewardBasedVideo()
    {
        if (!App.InternetReachable) return;
        for (int n = 0; n < 3; n++)
        {
            var ad = Rewarded(n);
            if (ad == null || !ad.IsLoaded()) continue;
            // Points the request below at the slot being used up, so that slot is the one
            // refilled.
            rewardBasedVideoNo = n;
            ad.Show();
            RequestRewardedVideo();
            Log.Info("<color=red>Rewarded Video Show: </color> " + n);
            return;
        }
        // Second choice when no rewarded video is loaded. AdLoadCallback stores an ad only after a
        // successful load, so a filled field counts as ready without an IsLoaded check.
        var held = rewardedInterstitialAd0 ?? rewardedInterstitialAd1 ?? rewardedInterstitialAd2;
        if (held != null)
        {
            held.Show(userEarnedRewardCallback);
            return;
        }
        RequestRewardedInterstitialVideo();
        // No ad plays for this press, so the reward being claimed is dropped.
        rewardOption = "";
    }

    /// <summary>A rewarded video or rewarded interstitial is loaded, so a press for a reward shows one.</summary>
    public bool RewardVideoReady
    {
        get
        {
            for (int n = 0; n < 3; n++) if (Rewarded(n)?.IsLoaded() == true) return true;
            return (rewardedInterstitialAd0 ?? rewardedInterstitialAd1 ?? rewardedInterstitialAd2) != null;
        }
    }

    public bool IsVideoAdReady0() => rewardBasedVideo0?.IsLoaded() ?? false;
    public bool IsVideoAdReady1() => rewardBasedVideo1?.IsLoaded() ?? false;
    public bool IsVideoAdReady2() => rewardBasedVideo2?.IsLoaded() ?? false;

    // ------------------------------------------------------------------ rewarded interstitials

    public void RequestRewardedInterstitialVideo()
    {
        // The counter picks the unit id here and is read again in AdLoadCallback to choose where
        // the ad is stored, so changing it while a load is under way changes the slot that gets
        // filled.
        int n = rewardInterBasedVideoNo;
        if (!IsSlot(n)) return;
        adUnitId = RewardedInterstitialId(n);
        RewardedInterstitialAd.Load(adUnitId, AdRequest.Create().Build(), AdLoadCallback);
    }

    public void AdLoadCallback(RewardedInterstitialAd? ad, AdErrorEventArgs? error)
    {
        // A failed load leaves the slot's present content alone and starts no new request from
        // here.
        if (error != null || ad == null) return;
        int n = rewardInterBasedVideoNo;
        if (!IsSlot(n)) return;
        SetRewardedInterstitial(n, ad);
        ad.OnAdFailedToPresent += HandleAdFailedToPresent;
        ad.OnAdDidPresent += HandleAdDidPresent;
        ad.OnAdDidDismiss += HandleAdDidDismiss;
        ad.OnPaidEvent += HandlePaidEvent;
    }

    /// <summary>
    /// Shows the ad in the lowest filled slot and does nothing when all three are empty. It sends
    /// no request for a replacement itself.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        var held = rewardedInterstitialAd0 ?? rewardedInterstitialAd1 ?? rewardedInterstitialAd2;
        held?.Show(userEarnedRewardCallback);
    }
}

/// <summary>A run's advert slot counters and the reward being claimed; they outlive scene loads, not runs.</summary>
internal sealed class AdCounters
{
    /// <summary>
    /// All start at 0, so a new run's first banner and rewarded interstitial requests use slot 0.
    /// </summary>
    public int bannerNo, intersNo, rewardBasedVideoNo, rewardInterBasedVideoNo;
    public string rewardOption = "";
}
