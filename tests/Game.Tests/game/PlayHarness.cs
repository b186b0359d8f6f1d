using SirenCity.Game.Ads;
using SirenCity.Game.Scene;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>
/// The play scene in a fresh world with an in-memory store, stepped at 60 frames a second. By default the
/// scene stands on flat ground with no traffic (fast); <c>city: true</c> builds the real city.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public World World { get; }
    /// <summary>The run's status figures, as the host reports them.</summary>
    public GameStatus Status => World.Context.Get<GameStatus>();
    /// <summary>The city layout of the scene built.</summary>
    public CityLayout Layout => World.Context.Get<LoadedScene>().Layout!;
    public GameManager Gm
    {
        get
        {
            using (World.Enter()) return GameManager.Instance ?? throw new InvalidOperationException("no game manager");
        }
    }
    public readonly List<string> Opened = new();
    readonly string? _data;

    /// <summary>A fresh run whose window is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static RunContext Sized(int width, int height)
    {
        var run = new RunContext();
        run.Screen.Width = width;
        run.Screen.Height = height;
        return run;
    }

    /// <param name="prefs">Keys to store before the scene starts (a returning player).</param>
    /// <param name="run">The run's options and screen (default: a fresh run at 1280×720).</param>
    /// <param name="ads">How the ad network behaves; by default interstitials never fill, since one holds the game
    /// while it is up and scene tests that are not about adverts would have to close each.</param>
    /// <param name="consented">The consent dialog was answered at an earlier launch (false: a first launch, the dialog shows).</param>
    /// <param name="store">Fills the new run's store before the scene starts (opens one on disk, sets keys of a
    /// returning player); by default the store is empty and in memory only.</param>
    public PlayHarness(bool city = false, IReadOnlyDictionary<string, int>? prefs = null, int seed = 1, RunContext? run = null,
        AdNetworkSettings? ads = null, bool consented = true, Action? store = null)
    {
        run ??= new RunContext();
        run.DataPath ??= _data = TestDataFolder.ForRun();
        World = World.Create(run);
        // As the host does with --seed: the run's random stream starts from the seed.
        GameRandom.Reset(seed);
        store?.Invoke();
        if (consented)
        {
            Prefs.SetInt("PolicyCheck", 1);
            Prefs.SetInt("yesprivacy", 1);
        }
        AdNetwork.Settings = ads ?? AdNetworkSettings.Defaults().SetFillRate(AdFormat.Interstitial, 0f);
        if (prefs != null) foreach (var kv in prefs) Prefs.SetInt(kv.Key, kv.Value);
        GameSettings.Use(GameSettings.Defaults());
        App.UrlOpener = Opened.Add;
        SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, seed, city));
        SceneManager.LoadSceneNow(World, GameManager.PlaySceneName);
    }

    public void Dispose()
    {
        World.Close();
        if (_data != null) TestDataFolder.Delete(_data);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps for this many seconds of frames.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Presses a control by name as a player would, and runs one frame.</summary>
    public void Press(string button)
    {
        using (World.Enter()) Assert.True(Ui.Press(button), "no active, interactable button named '" + button + "'");
        Step();
    }

    /// <summary>One press of the back key (down for a frame, then up).</summary>
    public void Escape()
    {
        Hold(Key.Escape, true);
        Step();
        Hold(Key.Escape, false);
        Step();
    }

    public void Hold(Key key, bool down)
    {
        using (World.Enter()) Input.Virtual.Keys[(int)key] = down;
    }

    /// <summary>One press of a key: down for a frame, then up for a frame.</summary>
    public void Tap(Key key)
    {
        Hold(key, true);
        Step();
        Hold(key, false);
        Step();
    }

    /// <summary>Title → garage → play, then waits for play start to finish.</summary>
    public void StartPlay()
    {
        Step();
        Press("PlayGame");
        Press("Play");
        Run(2.2);
    }

    public int Clicks
    {
        get
        {
            int n = 0;
            using (World.Enter())
            {
                foreach (var name in Audio.PlayedLog) if (name == GameSounds.Click.Name) n++;
            }
            return n;
        }
    }
}
