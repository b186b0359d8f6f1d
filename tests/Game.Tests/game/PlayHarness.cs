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
    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("no game manager");
    public readonly List<string> Opened = new();

    /// <param name="prefs">Keys to store before the scene starts (a returning player).</param>
    /// <param name="keepStore">Start from the store as it is (a store a test opened on disk) instead of an empty one.</param>
    public PlayHarness(bool city = false, IReadOnlyDictionary<string, int>? prefs = null, int seed = 1, bool keepStore = false)
    {
        if (!keepStore) Prefs.UseMemoryOnly();
        if (prefs != null) foreach (var kv in prefs) Prefs.SetInt(kv.Key, kv.Value);
        GameSettings.Use(GameSettings.Defaults());
        App.UrlOpener = Opened.Add;
        GameManager.mission_continue = false;
        GameManager.Instance = null;
        World = World.Create();
        SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, seed, city));
        SceneManager.LoadSceneNow(World, GameManager.PlaySceneName);
    }

    public void Dispose()
    {
        App.UrlOpener = App.DefaultUrlOpener;
        Input.Virtual.Clear();
        GameSettings.Reset();
        World.Close();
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
        Assert.True(Ui.Press(button), "no active, interactable button named '" + button + "'");
        Step();
    }

    /// <summary>One press of the back key (down for a frame, then up).</summary>
    public void Escape()
    {
        Input.Virtual.Keys[(int)Key.Escape] = true;
        Step();
        Input.Virtual.Keys[(int)Key.Escape] = false;
        Step();
    }

    public void Hold(Key key, bool down) => Input.Virtual.Keys[(int)key] = down;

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
            foreach (var name in Audio.PlayedLog) if (name == GameSounds.Click.Name) n++;
            return n;
        }
    }
}
