namespace SirenCity.Platform;

/// <summary>
/// The game's own ad network. Handles load through it; each load's outcome (filled or failed, decided from the
/// settings and the unit, never from the game's random draws) and every event arrive on the frame loop after
/// the load latency, in real seconds of the loop's own clock, so the same seed and script replay the same run.
/// Creatives are drawn by the <see cref="Presenter"/> on a canvas above the game's. A full-screen advert holds
/// the game (time scale 0, master volume 0) until it closes, as the game's own modal panels do.
/// </summary>
public static class AdNetwork
{
    /// <summary>The sort order of the adverts' canvas: above every panel of the game.</summary>
    public const int CanvasSortOrder = 100;

    static AdNetworkState S => World.Here.AdNetworkState;

    /// <summary>What a rewarded advert of ours reports; the game decides what a reward is worth.</summary>
    public static readonly Reward HouseReward = new("reward", 1);

    /// <summary>How loads behave (the host reads settings/ads.json; tests set their own).</summary>
    public static AdNetworkSettings Settings { get => S.Settings; set => S.Settings = value; }

    /// <summary>Draws the creatives; none draws nothing (the adverts still load, show and close).</summary>
    public static IAdPresenter? Presenter { get => S.Presenter; set => S.Presenter = value; }

    /// <summary>Loads <see cref="Requests"/> keeps at most.</summary>
    public const int MaxRequestsKept = 4096;

    /// <summary>The loads that reached the network, oldest first (the most recent <see cref="MaxRequestsKept"/>).</summary>
    public static List<AdRequestRecord> Requests => S.Requests;

    public static bool Initialized { get => S.Initialized; private set => S.Initialized = value; }

    /// <summary>The full-screen advert on the screen, or null.</summary>
    public static AdShow? Showing => CurrentHost?.Showing;

    /// <summary>Starts the network; <paramref name="onComplete"/> is called on the frame loop once it is ready.</summary>
    public static void Initialize(Action? onComplete)
    {
        _ = Host;
        Initialized = true;
        if (onComplete != null) Post(0f, onComplete);
    }

    /// <summary>Forgets every handle, event and request (tests and a new world).</summary>
    public static void Reset()
    {
        var s = S;
        if (s.Host != null && !s.Host.WasDestroyed && World.HasCurrent)
        {
            s.Host.EndShowQuietly();
            World.Current.Destroy(s.Host.Object);
        }
        s.Host = null;
        s.Serial = 0;
        s.Initialized = false;
        s.Requests.Clear();
    }

    static AdNetworkHost? CurrentHost => S.Host is { WasDestroyed: false } host && World.HasCurrent ? host : null;

    static AdNetworkHost Host
    {
        get
        {
            var host = CurrentHost;
            if (host != null) return host;
            return S.Host = AdNetworkHost.Create(World.Current);
        }
    }

    internal static void Post(float delay, Action action) => Host.Post(delay, action);

    internal static void Load(AdHandle ad, AdRequest request, int token)
    {
        var host = Host;
        int serial = S.Serial++;
        // A long session keeps the most recent loads, not every one.
        if (Requests.Count >= MaxRequestsKept) Requests.RemoveRange(0, MaxRequestsKept / 2);
        Requests.Add(new AdRequestRecord(ad.Format, ad.UnitId, request, Time.frameCount));
        bool filled = Fills(ad.Format, ad.UnitId, serial, out string message);
        host.Post(Settings.LoadLatency, () => ad.Complete(token, filled, message, serial));
    }

    /// <summary>Whether load number <paramref name="serial"/> of a unit fills: a fixed hash, not a random draw.</summary>
    internal static bool Fills(AdFormat format, string unitId, int serial, out string message)
    {
        message = "";
        if (Settings.Offline)
        {
            message = "Network error: no connection";
            return false;
        }
        if (AdTestUnits.IsTestUnit(unitId)) return true;
        if (Settings.FailUnits.Contains(unitId))
        {
            message = "No fill";
            return false;
        }
        float rate = Settings.FillRate(format);
        if (rate >= 1f) return true;
        uint h = 2166136261;
        foreach (char c in unitId) h = (h ^ c) * 16777619;
        h = (h ^ (uint)serial) * 16777619;
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        if ((h & 0xFFFFFF) / 16777216f < rate) return true;
        message = "No fill";
        return false;
    }

    internal static SceneObject? BuildBanner(BannerView banner) => Host.BuildBanner(banner);

    /// <summary>Puts a full-screen advert up; false when another one is already up.</summary>
    internal static bool BeginShow(AdHandle ad, Action<bool> ended) => Host.BeginShow(ad, ended);
}

/// <summary>One world's ad network: its settings, its host object and what was asked of it.</summary>
internal sealed class AdNetworkState
{
    internal AdNetworkSettings Settings = AdNetworkSettings.Defaults();
    internal IAdPresenter? Presenter;
    internal readonly List<AdRequestRecord> Requests = new();
    internal bool Initialized;
    internal AdNetworkHost? Host;
    internal int Serial;
}
