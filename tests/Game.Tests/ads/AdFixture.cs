/*
 * Sets up a fresh world holding one AdManager, for tests that step it by frames and read the ad
 * network's record of requests. Stored preferences, network settings and log capture are in place
 * before the manager joins the world, so its start-up runs under them.
 */
using SirenCity.Game.Ads;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>The ad manager alone in a fresh world, with an in-memory store and the ad network set as a test says.</summary>
public sealed class AdFixture : IDisposable
{
    public World World { get; }
    public AdManager Ads => AdManager.instance ?? throw new InvalidOperationException("no ad manager");
    public LogCapture Log { get; }
    readonly string _data = TestDataFolder.ForRun();
    public double Frame { get; }

    public AdFixture(AdNetworkSettings? settings = null, IReadOnlyDictionary<string, int>? prefs = null, double frame = 1.0 / 60.0,
        Action<AdManager>? setUp = null)
    {
        Frame = frame;
        World = World.Create(new RunContext { DataPath = _data });
        if (prefs != null) foreach (var kv in prefs) Prefs.SetInt(kv.Key, kv.Value);
        AdNetwork.Settings = settings ?? AdNetworkSettings.Defaults();
        Log = Platform.Log.Capture();
        var root = AdPanels.Manager();
        // Runs before the manager joins the world, so fields set here count for its start-up
        // requests.
        setUp?.Invoke(root.GetComponent<AdManager>()!);
        World.Add(root);
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Close();
        // The folder goes last, after the world that was given it is closed.
        TestDataFolder.Delete(_data);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 1.9 s at 1/30 s a frame is 57 steps.
    /// </summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    public static List<AdRequestRecord> Requests(AdFormat format, string? unit = null) =>
        AdNetwork.Requests.FindAll(r => r.Format == format && (unit == null || r.UnitId == unit));

    public static AdNetworkSettings Failing(params string[] units)
    {
        var s = AdNetworkSettings.Defaults();
        foreach (var u in units) s.FailUnits.Add(u);
        return s;
    }
}
