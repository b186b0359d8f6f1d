using System.Text.Json.Nodes;
using SirenCity.Platform;

namespace SirenCity.Game.Promo;

/// <summary>
/// The studio's cross-promotion: reads the feed of our other games, chooses the main banners (one per promotion
/// screen, rotating) and the backscreen banners (a random few), leaves out games already installed, caches their
/// images in memory and in promo-cache/, and answers the banner widgets.
/// </summary>
/// <remarks>
/// Requests finish on other threads, so nothing here may change play: the choice draws from a random stream of its
/// own (never the game's), and all it writes are the rotation keys, the cache folder and the banners.
/// </remarks>
public sealed partial class Ruvo_Manager : Component
{
    /// <summary>The feed's answer may be at most this long; a studio's list of games is a few kilobytes.</summary>
    public const int MaxFeedBytes = 512 * 1024;

    public string BundleID = "com.orvasta.SirenCity";
    public string Ruvo_AdURL = "";
    public string Ruvo_AdURL_Backscreen = "";
    public List<int> includedScreenIDs = new();
    public bool isAd1, isAd2, isAd3, isAd4, isAd5;

    public static Ruvo_Manager? Instance { get => World.Instance<Ruvo_Manager>(); set => World.SetInstance(value); }

    public List<string> Main_BannerURLs = new();
    public List<string> Main_BannerImageURLs = new();
    public List<Texture2D?> Main_BannerTextures = new();
    public List<string> Backscreen_BannerURLs = new();
    public List<string> Backscreen_BannerImageURLs = new();
    public List<Texture2D?> Backscreen_BannerTextures = new();
    public int Backscreen_AdLimit = 3;
    public List<string> InstalledApps = new();
    public bool UseCaching = true;
    public bool CacheCleanedThisSession;
    public JsonNode? MainRootNode;
    public JsonNode? BackscreenRootNode;
    public Dictionary<string, int> CachedURLs = new();
    public Dictionary<string, Texture2D> CachedTextures = new();

    /// <summary>Seconds a feed or image request may take.</summary>
    public float RequestTimeout = WebRequest.DefaultTimeout;

    /// <summary>The image cache's folder; empty means promo-cache/ in the data folder.</summary>
    public string CacheFolder = "";

    // The backscreen shuffle's own stream: a request finishing early or late never moves the game's random draws.
    GameRandom _random = new(0);
    // The feeds' entries as read once from MainRootNode and BackscreenRootNode.
    List<Ruvo_FeedEntry>? _mainSlots;
    List<Ruvo_FeedEntry>? _backscreenSlots;
    // Widgets ask every frame until they have an image; each question is logged once per choice.
    readonly HashSet<(int, bool)> _askedTextures = new();
    // A store address that is not http or https is reported once per run.
    readonly HashSet<string> _refusedUrls = new(StringComparer.Ordinal);

    public bool Main_RuvoReady { get; private set; }
    public bool Backscreen_RuvoReady { get; private set; }
    public float MainLastUpdated { get; private set; }
    public float BackscreenLastUpdated { get; private set; }

    public override void onCreate()
    {
        Instance = this;
        _random = new GameRandom(unchecked((Object.World ?? World.Current).Context.Options.Seed * 7919 + 5051));
    }

    public override void onBegin()
    {
        UpdateInstalledPackages();
        StartSequence(FetchMainBanners());
        StartSequence(FetchBackscreenBanners(false));
    }

    public override void onFrame()
    {
        if (Input.GetKeyDown(Key.G)) ResetMainBanners();
    }

    public override void onDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Refills <see cref="InstalledApps"/> with our games installed on this machine.</summary>
    public void UpdateInstalledPackages()
    {
        InstalledApps.Clear();
        string first = JarLoader.GetPackageList("com.orvasta.") ?? "";
        string second = JarLoader.GetPackageList("com.tovmar.") ?? "";
        if (first.Length == 0 && second.Length == 0) return;
        AddInstalled(first);
        AddInstalled(second);
    }

    void AddInstalled(string answer)
    {
        string trimmed = answer.Trim();
        if (trimmed.Length == 0) return;
        // The answer closes with a separator.
        string[] pieces = trimmed[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0)
        {
            Log.Info("Installed package array length was 0");
            return;
        }
        foreach (string piece in pieces)
        {
            // A blank name would be a substring of every address and hide every game.
            string name = piece.Trim();
            if (name.Length > 0) InstalledApps.Add(name);
        }
    }

    /// <summary>True when the store address names one of our installed games.</summary>
    public bool IsInstalled(string adurl)
    {
        for (int i = 0; i < InstalledApps.Count; i++)
            if (adurl.Contains(InstalledApps[i], StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The end of each fetch: the installed list again, and the cache clean-up once both kinds are ready.</summary>
    public void OnRuvoComplete()
    {
        UpdateInstalledPackages();
        if (Main_RuvoReady && Backscreen_RuvoReady && !CacheCleanedThisSession) CleanOldCacheData();
    }

    /// <summary>Sends a request to the address and drops the answer.</summary>
    public IEnumerator<Wait> ProcessRequest(string URL)
    {
        var request = WebRequest.Get(URL, WebRequestKind.Data, MaxFeedBytes, 0);
        request.Timeout = RequestTimeout;
        yield return Wait.Until(request);
    }

    /// <summary>The promotion's debug channel: the messages are not kept.</summary>
    public void DebugLog(string Message)
    {
    }

    // ------------------------------------------------------------------ the widgets' questions

    /// <summary>The store address of banner <paramref name="bannerIndex"/> (1-based) of that kind; "" when there is none.</summary>
    public string GetAdURL(int bannerIndex, bool isBackscreen)
    {
        Log.Info("BannerIndex>>>>>>>>>>>" + bannerIndex);
        DebugLog("GetAdURL requested! bannerIndex:" + bannerIndex + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        var list = isBackscreen ? Backscreen_BannerURLs : Main_BannerURLs;
        string url = bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : "";
        DebugLog("GetAdURL return URL: " + url);
        return url;
    }

    /// <summary>The image of banner <paramref name="bannerIndex"/> (1-based) of that kind; null when there is none.</summary>
    public Texture2D? GetAdTexture(int bannerIndex, bool isBackscreen)
    {
        if (_askedTextures.Add((bannerIndex, isBackscreen)))
        {
            Log.Info("GetAdTexture requested! bannerIndex:" + bannerIndex + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
            Log.Info("COUNT IS>>>>>>>>>>>>>>" + Backscreen_BannerTextures.Count);
        }
        var list = isBackscreen ? Backscreen_BannerTextures : Main_BannerTextures;
        return bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : null;
    }

    /// <summary>A new choice of main banners from the loaded feed; nothing while a choice is under way.</summary>
    public void ResetMainBanners()
    {
        if (!Main_RuvoReady) return;
        Main_RuvoReady = false;
        Main_BannerURLs.Clear();
        Main_BannerImageURLs.Clear();
        Main_BannerTextures.Clear();
        StartSequence(FetchMainBanners());
    }

    /// <summary>A new random choice of backscreen banners; nothing while a choice is under way.</summary>
    public void ResetBackscreenBanners()
    {
        if (!Backscreen_RuvoReady) return;
        Backscreen_RuvoReady = false;
        Backscreen_BannerURLs.Clear();
        Backscreen_BannerImageURLs.Clear();
        Backscreen_BannerTextures.Clear();
        StartSequence(FetchBackscreenBanners(false));
    }

    /// <summary>
    /// Opens a banner's store page: only http and https addresses are opened; anything else is logged once and left.
    /// </summary>
    public void OpenStorePage(string url)
    {
        if (GameSettings.IsWebAddress(url))
        {
            App.OpenUrl(url.Trim());
            return;
        }
        if (_refusedUrls.Add(url)) Log.Warning("Promotion store address is not http or https, not opened: \"" + Shorten(url) + "\"");
    }

    // ------------------------------------------------------------------ the feed for other parts of the game

    /// <summary>
    /// The games of the loaded feed, in the feed's order: the backscreen feed if it has loaded, else the main one
    /// (in its reading order); empty before either has loaded.
    /// </summary>
    public IReadOnlyList<Ruvo_FeedEntry> FeedEntries()
    {
        if (_backscreenSlots != null) return _backscreenSlots;
        if (_mainSlots != null) return _mainSlots;
        return Array.Empty<Ruvo_FeedEntry>();
    }

    /// <summary>The image held in memory for this image address at its timestamp, or null.</summary>
    public Texture2D? CachedTexture(string imgurl)
    {
        SplitImageAddress(imgurl, out string baseAddress, out int timeStamp);
        return !NeedToDownload(baseAddress, timeStamp) ? CachedTextures[baseAddress] : null;
    }

    static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
