using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A banner: once loaded it shows at its anchor (or point) in its size, scaled like the rest of the UI, until it
/// is hidden or destroyed. A new banner is visible by default.
/// </summary>
public sealed class BannerView : AdHandle
{
    SceneObject? _widget;

    public BannerView(string unitId, AdSize size, AdPosition position) : base(AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    /// <param name="x">Reference units from the screen's left edge.</param>
    /// <param name="y">Reference units from the screen's top edge.</param>
    public BannerView(string unitId, AdSize size, int x, int y) : base(AdFormat.Banner, unitId)
    {
        Size = size;
        Position = AdPosition.Custom;
        Point = new Vector2(x, y);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public Vector2 Point { get; }
    /// <summary>Shown when loaded; false after <see cref="Hide"/>.</summary>
    public bool Visible { get; private set; } = true;
    /// <summary>On the screen now: loaded, visible and not destroyed.</summary>
    public bool OnScreen => State == AdLoadState.Loaded && Visible && _widget != null && !_widget.WasDestroyed && _widget.ActiveSelf;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        DropWidget();
        StartLoad(request);
    }

    public void Show()
    {
        if (State == AdLoadState.Destroyed) return;
        Visible = true;
        _widget?.SetActive(true);
    }

    public void Hide()
    {
        Visible = false;
        _widget?.SetActive(false);
    }

    public void Destroy()
    {
        State = AdLoadState.Destroyed;
        DropWidget();
    }

    /// <summary>The player clicked the banner: it opens its advert and comes back.</summary>
    public void Click()
    {
        if (!OnScreen) return;
        Raise(OnAdOpening);
        Raise(OnAdClosed);
    }

    protected override void OnLoaded()
    {
        _widget = AdNetwork.BuildBanner(this);
        _widget?.SetActive(Visible);
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));

    void DropWidget()
    {
        if (_widget != null && !_widget.WasDestroyed && World.HasCurrent) World.Current.Destroy(_widget);
        _widget = null;
    }
}
