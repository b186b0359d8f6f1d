using System.Text.Json;
using SirenCity.Game.Promo;
using SirenCity.Platform;
using SirenCity.Platform.Tests.Web;

namespace SirenCity.Game.Tests.Promo;

/// <summary>
/// A world holding only the promotion manager (and whatever widgets a test adds), over an in-memory file system
/// with an in-memory store. Feeds and images are file:// addresses into that file system.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    public const string Data = "/data";
    public const string Cache = "/data/promo-cache";
    public const string FeedUrl = "file:///feeds/ad/1.json";
    public const double Frame = 1.0 / 60.0;

    public readonly MemoryFileSystem Files = new();
    public readonly World World;
    public readonly List<string> Opened = new();
    readonly SceneObject _root = new("Services");

    public PromoFixture(int seed = 0)
    {
        World = World.Create(new RunContext(new LaunchOptions { Seed = seed }));
        SirenCity.Platform.Files.Use(Files);
        App.UrlOpener = Opened.Add;
    }

    public Ruvo_Manager Manager => Ruvo_Manager.Instance ?? throw new InvalidOperationException("no manager");

    /// <summary>Adds the manager (configured by <paramref name="setup"/>) and runs its first frame.</summary>
    public Ruvo_Manager Start(Action<Ruvo_Manager>? setup = null, string feedUrl = FeedUrl)
    {
        var m = _root.AddChild(new SceneObject("Ruvo_Manager")).AddComponent<Ruvo_Manager>();
        m.Ruvo_AdURL = feedUrl;
        m.Ruvo_AdURL_Backscreen = feedUrl;
        m.CacheFolder = Cache;
        setup?.Invoke(m);
        if (_root.World == null) World.Add(_root);
        else World.Add(m.Object, _root.Transform);
        World.Step(Frame);
        return m;
    }

    public Ruvo_Handler Widget(string name, int bannerID, bool backscreen)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<RawImage>();
        var h = o.AddComponent<Ruvo_Handler>();
        h.bannerID = bannerID;
        h.backscreen_ad = backscreen;
        o.AddComponent<Button>().OnClick = h.FncBtnPress;
        World.Add(o);
        return h;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. Requests finish on other threads, so each frame also
    /// gives them a moment; the frame bound only keeps a broken fetch from hanging the run.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            World.Step(Frame);
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>As <see cref="StepUntil"/>, yielding to the reading threads between frames instead of sleeping.</summary>
    public bool StepUntilSpinning(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            World.Step(Frame);
            Thread.Yield();
        }
        return done();
    }

    /// <summary>Steps until every fetch sequence has ended (ready or given up).</summary>
    public bool Settle(int maxFrames = 3000) => StepUntil(() => World.SequenceCount == 0, maxFrames);

    public void Ready(bool main = true, bool backscreen = true)
    {
        Assert.True(StepUntil(() => (!main || Manager.Main_RuvoReady) && (!backscreen || Manager.Backscreen_RuvoReady)), "the banners never became ready");
    }

    /// <summary>Writes a feed of (slotid, package) entries, in the order given, with an image per package.</summary>
    public void Feed(params (string Slot, string Package)[] entries) => FeedAt("/feeds/ad/1.json", entries);

    public void FeedAt(string path, params (string Slot, string Package)[] entries)
    {
        var slots = new List<Dictionary<string, string>>();
        foreach (var (slot, package) in entries)
        {
            slots.Add(new Dictionary<string, string>
            {
                ["slotid"] = slot,
                ["adurl"] = StoreUrl(package),
                ["imgurl"] = "file:///feeds/ad/img/" + package + ".png?5",
            });
            if (!Files.Exists("/feeds/ad/img/" + package + ".png")) Image("/feeds/ad/img/" + package + ".png", Colour(package));
        }
        Files.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["slots"] = slots }));
    }

    public void Text(string path, string text) => Files.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static string StoreUrl(string package) => "https://store.example/app?id=" + package;

    /// <summary>A 2 × 2 PNG of one colour.</summary>
    public void Image(string path, byte red) => Files.WriteAllBytes(path, Png(red));

    public static byte[] Png(byte red) => TinyPng.Encode(2, 2, [red, 1, 2, 255, red, 1, 2, 255, red, 1, 2, 255, red, 1, 2, 255]);

    /// <summary>Each package's image has its own red value, so a texture tells which game it shows.</summary>
    public static byte Colour(string package)
    {
        int h = 17;
        foreach (char c in package) h = h * 31 + c;
        return (byte)(h & 0xFF);
    }

    public static byte Red(Texture2D? t) => t == null ? (byte)0 : t.Pixels[0];

    public void Dispose() => World.Close();
}
