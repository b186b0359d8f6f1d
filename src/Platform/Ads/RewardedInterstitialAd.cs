namespace SirenCity.Platform;

/// <summary>
/// A rewarded interstitial: it opens with a few seconds the player may skip, then plays as a rewarded video.
/// It exists only once loaded (<see cref="Load"/> hands it over). One show per load.
/// </summary>
public sealed class RewardedInterstitialAd : AdHandle
{
    RewardedInterstitialAd(string unitId) : base(AdFormat.RewardedInterstitial, unitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    public event EventHandler? OnAdDidPresent;
    public event EventHandler? OnAdDidDismiss;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    Action<RewardedInterstitialAd?, AdErrorEventArgs?>? _loadCallback;
    Action<Reward>? _rewardCallback;

    /// <summary>Loads one for <paramref name="unitId"/>; <paramref name="callback"/> gets it, or the error, on the frame loop.</summary>
    public static void Load(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdErrorEventArgs?> callback)
    {
        var ad = new RewardedInterstitialAd(unitId) { _loadCallback = callback };
        ad.StartLoad(request);
    }

    public void Show(Action<Reward> userEarnedRewardCallback)
    {
        if (!IsLoaded() || !AdNetwork.BeginShow(this, Ended))
        {
            Raise(OnAdFailedToPresent, new AdErrorEventArgs(IsLoaded() ? "Another advert is showing" : "The advert has already been shown"));
            return;
        }
        _rewardCallback = userEarnedRewardCallback;
        State = AdLoadState.Shown;
        Raise(OnAdDidPresent);
        Raise(OnPaidEvent, new AdValueEventArgs(0, "USD"));
    }

    public void Destroy() => State = AdLoadState.Destroyed;

    void Ended(bool rewarded)
    {
        var reward = _rewardCallback;
        _rewardCallback = null;
        if (rewarded && reward != null) AdNetwork.Post(0f, () => reward(AdNetwork.HouseReward));
        Raise(OnAdDidDismiss);
    }

    protected override void OnLoaded() => _loadCallback?.Invoke(this, null);

    protected override void OnFailedToLoad(string message) => _loadCallback?.Invoke(null, new AdErrorEventArgs(message));
}
