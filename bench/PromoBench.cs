/*
 * Times how long the promotion manager takes to have its banners ready, using a temporary data
 * folder that is deleted at the end. The order in Run matters: the first launch fills the cache
 * that the second one reads. Ready times a launch, while Reset times repeated choices in one
 * running world. Both create their manager through Start and step the world until its ready flags
 * are set.
 */
using System.Diagnostics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// The promotion: the shipped feed to both kinds of banner ready (a first launch, then a launch that finds its
/// images in promo-cache/), a new choice from images held in memory, and a choice over a large feed. One JSON line each.
/// </summary>
public static class PromoBench
{
    const double Frame = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        Prefs.UseMemoryOnly();
        string data = Path.Combine(Path.GetTempPath(), "siren-city-promo-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // Set before any manager starts, so the cache lands in this run's own folder, named by
        // process id.
        App.SetDataPath(data);
        try
        {
            string shipped = GameSettings.BundledPromoFeedUrl;
            Ready("promo.shipped.firstLaunch", shipped);
            Ready("promo.shipped.cachedLaunch", shipped);
            Reset(shipped);
            string large = Path.Combine(data, "large.json");
            File.WriteAllText(large, LargeFeed(shipped, 9, 40));
            Ready("promo.feed360Entries", new Uri(large).AbsoluteUri);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static (World, Ruvo_Manager) Start(string feed)
    {
        var world = World.Create();
        var o = new SceneObject("Ruvo_Manager");
        var m = o.AddComponent<Ruvo_Manager>();
        // Both feeds and all three flags are set before the object joins the world, so the manager
        // has them from its first frame.
        m.Ruvo_AdURL = m.Ruvo_AdURL_Backscreen = feed;
        m.isAd1 = m.isAd2 = m.isAd3 = true;
        world.Add(o);
        return (world, m);
    }

    static void Ready(string name, string feed)
    {
        var (world, m) = Start(feed);
        var sw = Stopwatch.StartNew();
        int frames = 0;
        // Waits for both banner kinds, for at most 20 real seconds; the printed ready value tells
        // a finished launch from a timeout.
        while (!(m.Main_RuvoReady && m.Backscreen_RuvoReady) && sw.Elapsed.TotalSeconds < 20)
        {
            world.Step(Frame);
            frames++;
            // Gives up the time slice so that loading on other threads can get on between steps.
            Thread.Sleep(0);
        }
        Print(new { bench = name, ready = m.Main_RuvoReady && m.Backscreen_RuvoReady, msToReady = Math.Round(sw.Elapsed.TotalMilliseconds, 2), frames, cacheFiles = Directory.GetFiles(m.CachePath()).Length });
        world.Close();
    }

    static void Reset(string feed)
    {
        var (world, m) = Start(feed);
        while (!(m.Main_RuvoReady && m.Backscreen_RuvoReady)) { world.Step(Frame); Thread.Sleep(0); }
        // Every screen's games seen once, so the choices below are all from memory.
        for (int i = 0; i < 3; i++) { m.ResetMainBanners(); while (!m.Main_RuvoReady) { world.Step(Frame); Thread.Sleep(0); } }
        const int choices = 1000;
        int frames = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < choices; i++)
        {
            m.ResetMainBanners();
            // No sleep here, unlike the loops above, so the figure holds just the choice and the
            // world steps it needs.
            while (!m.Main_RuvoReady) { world.Step(Frame); frames++; }
        }
        Print(new { bench = "promo.resetFromMemory", choices, usPerChoice = Math.Round(sw.Elapsed.TotalMilliseconds * 1000 / choices, 2), framesPerChoice = (double)frames / choices });
        world.Close();
    }

    static string LargeFeed(string shipped, int screens, int perScreen)
    {
        var slots = new List<Dictionary<string, string>>();
        // Swaps the feed's file name for one banner image shared by all entries, so the feed grows
        // to 360 entries but the images don't.
        string image = shipped[..shipped.LastIndexOf('/')] + "/banners/citybus.png?1";
        for (int s = screens; s >= 1; s--)
        {
            for (int k = perScreen - 1; k >= 0; k--)
                slots.Add(new() { ["slotid"] = "s" + s + (char)('A' + k), ["adurl"] = "https://store.example/app?id=com.orvasta.G" + s + "_" + k, ["imgurl"] = image });
        }

        return JsonSerializer.Serialize(new Dictionary<string, object> { ["slots"] = slots });
    }

    /// <summary>
    /// Declared as object, yet the serializer uses the runtime type, so the anonymous object's
    /// properties are written.
    /// </summary>
    static void Print(object line) => Console.WriteLine(JsonSerializer.Serialize(line));
}
