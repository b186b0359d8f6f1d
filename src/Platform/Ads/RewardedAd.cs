/*
 * Turns the loading and showing of one rewarded video into events for the game. LoadAd starts the
 * load, and the two overrides report its outcome; Show then needs a loaded advert and gives
 * AdNetwork the Ended callback, which reports the reward and the close.
 */
namespace SirenCity.Platform;

/// <summary>A rewarded video: watched to its end it reports the reward, then closes by itself. One show per load.</summary>
public sealed class RewardedAd : AdHandle
{
    public RewardedAd(string unitId) : base(AdFormat.RewardedVideo, unitId) { }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show()
    {
        if (!IsLoaded())
        {
            Raise(OnAdFailedToShow, new AdErrorEventArgs("The advert is not ready"));
            return;
        }
        // A refusal returns before State changes, so Show can be tried again later without this
        // call having marked the advert as shown.
        if (!AdNetwork.BeginShow(this, Ended))
        {
            Raise(OnAdFailedToShow, new AdErrorEventArgs("Another advert is showing"));
            return;
        }
        State = AdLoadState.Shown;
        Raise(OnAdOpening);
    }

    void Ended(bool rewarded)
    {
        // The reward is raised ahead of the close; when rewarded is false, only OnAdClosed is
        // raised.
        if (rewarded) Raise(OnUserEarnedReward, AdNetwork.HouseReward);
        Raise(OnAdClosed);
    }

    protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
}
