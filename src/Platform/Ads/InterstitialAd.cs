namespace SirenCity.Platform;

/// <summary>A full-screen advert card; its close control appears after a few seconds. One show per load.</summary>
public sealed class InterstitialAd : AdHandle
{
    public InterstitialAd(string unitId) : base(AdFormat.Interstitial, unitId) { }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request) => StartLoad(request);

    /// <summary>Shows the card if it is loaded and no other full-screen advert is up; otherwise logs and does nothing.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning("Ad network: interstitial " + UnitId + " is not ready to show");
            return;
        }
        if (!AdNetwork.BeginShow(this, rewarded => Raise(OnAdClosed))) return;
        State = AdLoadState.Shown;
        Raise(OnAdOpening);
    }

    public void Destroy() => State = AdLoadState.Destroyed;

    protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
}
