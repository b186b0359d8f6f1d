using System.Diagnostics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Ads;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// What the advertising layer adds to a headless frame: the ad manager with a banner on the screen and an
/// interstitial still loading, against the same world without adverts; time and bytes allocated per frame.
/// </summary>
public static class AdsBench
{
    public static void Run(string[] args)
    {
        Log.Quiet = true;
        double without = Measure("ads.none", withAds: false);
        double with = Measure("ads.bannerAndLoadingInterstitial", withAds: true);
        Console.WriteLine(JsonSerializer.Serialize(new { bench = "ads.extraMsPerFrame", extraMsPerFrame = Math.Round(with - without, 5) }));
    }

    static double Measure(string name, bool withAds)
    {
        var world = World.Create();
        Prefs.SetInt("PolicyCheck", 1);
        Prefs.SetInt("yesprivacy", 1);
        world.Add(UiKit.Canvas("Canvas", 10));
        if (withAds) world.Add(AdPanels.Manager());
        world.Run(120, 1 / 60.0); // start-up loads, the banner shows; onBegin and JIT
        if (withAds)
        {
            // An interstitial that stays loading for the whole measurement.
            AdNetwork.Settings.LoadLatency = 1e6f;
            AdManager.intersNo = 0;
            AdManager.instance!.RequestInterstitial(false);
            if (!AdManager.instance.bannerView0!.OnScreen) throw new InvalidOperationException("the banner is not on the screen");
        }
        world.Run(200, 1 / 60.0);
        const int frames = 20000;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        world.Run(frames, 1 / 60.0);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = name,
            frames,
            msPerFrame = Math.Round(ms, 5),
            bytesPerFrame = Math.Round((double)bytes / frames, 2),
        }));
        world.Close();
        return ms;
    }
}
