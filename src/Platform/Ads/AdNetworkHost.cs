namespace SirenCity.Platform;

/// <summary>
/// The ad network's object in the world: it survives scene loads, carries the adverts' canvas, delivers the
/// network's events when they fall due and runs the full-screen advert's clock.
/// </summary>
internal sealed class AdNetworkHost : Component
{
    readonly List<(double Due, Action Action)> _pending = new();
    readonly List<Action> _due = new();
    SceneObject _canvas = null!;
    SceneObject? _view;
    Action<bool>? _ended;
    float _heldTimeScale;
    float _heldVolume;

    public AdShow? Showing { get; private set; }

    public static AdNetworkHost Create(World world)
    {
        var root = new SceneObject("AdNetwork");
        var host = root.AddComponent<AdNetworkHost>();
        var canvasObj = root.AddChild(new SceneObject("AdCanvas") { Layer = Layers.UI });
        canvasObj.AddComponent<Canvas>().SortOrder = AdNetwork.CanvasSortOrder;
        canvasObj.AddComponent<RectTransform>().Stretch();
        host._canvas = canvasObj;
        world.Add(root);
        world.DontDestroyOnLoad(root);
        return host;
    }

    public void Post(float delay, Action action) => _pending.Add((Time.unscaledTime + Math.Max(0f, delay), action));

    public override void onFrame()
    {
        Showing?.Advance(Time.unscaledDeltaTime);
        if (_pending.Count == 0) return;
        double now = Time.unscaledTime;
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Due <= now + 1e-9) _due.Add(p.Action);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        // Events fired here may post more; those wait for the next frame.
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i](); }
            catch (Exception e) { Log.Exception(e, "ad network event"); }
        }
        _due.Clear();
    }

    public SceneObject? BuildBanner(BannerView banner)
    {
        var presenter = AdNetwork.Presenter;
        if (presenter == null) return null;
        var holder = Holder("BannerHolder");
        presenter.BuildBanner(holder, banner);
        return JoinCanvas(holder);
    }

    /// <summary>A screen-filling widget, not yet in the world, for a presenter to build under.</summary>
    static SceneObject Holder(string name)
    {
        var holder = new SceneObject(name) { Layer = Layers.UI };
        holder.AddComponent<RectTransform>().Stretch();
        return holder;
    }

    /// <summary>A finished view joins the world and the adverts' canvas in one go, so all its components start.</summary>
    SceneObject JoinCanvas(SceneObject holder)
    {
        Object.World!.Add(holder);
        holder.Transform.SetParent(_canvas.Transform, false);
        return holder;
    }

    public bool BeginShow(AdHandle ad, Action<bool> ended)
    {
        if (Showing != null)
        {
            Log.Warning("Ad network: " + ad + " cannot show while another advert is up");
            return false;
        }
        var show = new AdShow(ad, End);
        Showing = show;
        _ended = ended;
        // The advert covers the game: hold play and sound until it closes.
        _heldTimeScale = Time.timeScale;
        _heldVolume = Audio.MasterVolume;
        Time.timeScale = 0f;
        Audio.MasterVolume = 0f;
        var presenter = AdNetwork.Presenter;
        if (presenter != null)
        {
            var holder = Holder("AdvertHolder");
            presenter.BuildFullScreen(holder, show);
            // The game's hot keys and back key wait under the advert, as its pointer does; the advert's own
            // buttons answer only their hot keys and the pointer.
            var keys = holder.AddComponent<MenuFocus>();
            keys.Navigation = false;
            keys.HoldsBackKey = true;
            _view = JoinCanvas(holder);
        }
        return true;
    }

    void End(AdShow show, bool rewarded)
    {
        if (Showing != show) return;
        Showing = null;
        if (_view != null && !_view.WasDestroyed)
        {
            // Gone from the keys at once; the object itself goes at the end of the frame.
            _view.SetActive(false);
            Object.World?.Destroy(_view);
        }
        _view = null;
        // What the game set while the advert was up stands; otherwise play resumes as it was.
        if (Time.timeScale == 0f) Time.timeScale = _heldTimeScale;
        if (Audio.MasterVolume == 0f) Audio.MasterVolume = _heldVolume;
        var ended = _ended;
        _ended = null;
        ended?.Invoke(rewarded);
    }

    /// <summary>Takes a full-screen advert down without its events (the network is reset).</summary>
    public void EndShowQuietly()
    {
        if (Showing == null) return;
        _ended = null;
        var show = Showing;
        End(show, false);
    }
}
