using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The player's options: sound, window, frame rate, HUD, controls and units, and the key bindings. Each change is
/// written to the prefs store and saved at once, and applied at once where the game can (volumes, camera,
/// units, minimap, captions); the window host applies the window's own settings when <see cref="Version"/> moves.
/// At start every option and binding is read back; a bad one falls back to its default without touching the rest.
/// </summary>
public sealed class GameOptions
{
    /// <summary>From the smallest window to the largest, so + and − walk one way each.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1024, 576), (1024, 768), (1280, 720), (1600, 900), (1920, 1080) };

    static readonly int[] Percent = { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };
    static readonly string[] PercentText = Array.ConvertAll(Percent, p => p + "%");
    static readonly int[] OffOn = { 0, 1 };
    static readonly string[] OffOnText = { "Off", "On" };

    public readonly GameOption MasterVolume = new("MasterVolume", "Master volume", Percent, PercentText, 100);
    public readonly GameOption EffectsVolume = new("EffectsVolume", "Effects volume", Percent, PercentText, 100);
    public readonly GameOption SirenVolume = new("SirenVolume", "Siren volume", Percent, PercentText, 80);
    public readonly GameOption Captions = new("Captions", "Captions", OffOn, OffOnText, 0);
    public readonly GameOption WindowSize = new("WindowSize", "Window size",
        Array.ConvertAll(WindowSizes, s => s.Width * 10000 + s.Height), Array.ConvertAll(WindowSizes, s => s.Width + " × " + s.Height), 12800720) { IsScale = true };
    public readonly GameOption Fullscreen = new("Fullscreen", "Fullscreen", OffOn, OffOnText, 0);
    public readonly GameOption VSync = new("VSync", "Vertical sync", OffOn, OffOnText, 1);
    public readonly GameOption FrameCap = new("FrameCap", "Frame cap", new[] { 30, 60, 120, 144, 0 }, new[] { "30 fps", "60 fps", "120 fps", "144 fps", "None" }, 60);
    /// <summary>Share of the window the 3D view is drawn at, percent: a slow machine trades sharpness for speed; the HUD stays sharp.</summary>
    public readonly GameOption RenderScale = new("RenderScale", "3D resolution", new[] { 100, 75, 50 }, new[] { "100%", "75%", "50%" }, 100);
    public readonly GameOption MiniMap = new("MiniMap", "Minimap", OffOn, OffOnText, 1);
    public readonly GameOption TouchControls = new("TouchControls", "Touch controls", new[] { 0, 1, 2 }, new[] { "Auto", "Always", "Never" }, 0);
    public readonly GameOption PauseOnFocusLoss = new("PauseOnFocusLoss", "Pause when the window loses focus", OffOn, OffOnText, 1);
    public readonly GameOption Camera = new("Camera", "Camera at start", new[] { 0, 1, 2 }, new[] { "Chase", "Far chase", "Bonnet" }, 0);
    public readonly GameOption Units = new("Units", "Speed in", new[] { 0, 1 }, new[] { "km/h", "mph" }, 0);
    /// <summary>A see-through ambulance drives the emergency's record beside the player.</summary>
    public readonly GameOption Ghost = new("Ghost", "Record ghost", OffOn, OffOnText, 1);

    public const int TouchAuto = 0, TouchAlways = 1, TouchNever = 2;
    public const float MphPerKmh = 0.621371f;

    static GameOptions? _current { get => World.Instance<GameOptions>(); set => World.SetInstance(value); }

    /// <summary>The options of this run, read from the prefs store on first use.</summary>
    public static GameOptions Current => _current ??= Load();

    /// <summary>Forgets the loaded options (a new store, or tests).</summary>
    public static void Reset() => _current = null;

    /// <summary>Grows on every change, so the window host and the HUD know to apply it.</summary>
    public int Version { get; private set; }

    /// <summary>Every option, in the order of the options screen's pages.</summary>
    public IReadOnlyList<GameOption> All { get; }

    GameOptions()
    {
        All = new[]
        {
            MasterVolume, EffectsVolume, SirenVolume, Captions, WindowSize, Fullscreen, VSync, FrameCap, RenderScale,
            MiniMap, TouchControls, PauseOnFocusLoss, Camera, Units, Ghost,
        };
    }

    public GameOption? Find(string name)
    {
        foreach (var o in All) if (o.Name == name) return o;
        return null;
    }

    public static GameOptions Load()
    {
        var options = new GameOptions();
        foreach (var o in options.All) o.Load();
        GameActions.Register();
        foreach (var a in Bindings.All) LoadBinding(a);
        SettleClashes();
        Bindings.Touch();
        options.ApplySound();
        options.ApplyRenderScale();
        return options;
    }

    /// <summary>Moves an option by one step (or sets it), saves the store and applies the change.</summary>
    public void Step(GameOption option, int step)
    {
        option.Step(step);
        Changed();
    }

    public void Set(GameOption option, int value)
    {
        if (option.Set(value)) Changed();
    }

    void Changed()
    {
        Version++;
        ApplySound();
        ApplyRenderScale();
        Prefs.Save();
    }

    public void ApplySound()
    {
        Audio.PlayerVolume = MasterVolume.Value / 100f;
        Audio.SetGroupVolume(SoundGroup.Effects, EffectsVolume.Value / 100f);
        Audio.SetGroupVolume(SoundGroup.Siren, SirenVolume.Value / 100f);
    }

    public void ApplyRenderScale() => RenderSettings.RenderScale = RenderScale.Value / 100f;

    public (int Width, int Height) WindowSizeValue => (WindowSize.Value / 10000, WindowSize.Value % 10000);

    /// <summary>A speed in km/h in the units the player chose.</summary>
    public float Speed(float kmh) => Units.Value == 1 ? kmh * MphPerKmh : kmh;

    public string SpeedUnit => Units.Text;

    // ------------------------------------------------------------------ bindings

    static string KeyPref(InputAction a) => "bind_" + a.Name;
    static string AltPref(InputAction a) => "bind_" + a.Name + "_alt";
    static string PadPref(InputAction a) => "bindpad_" + a.Name;

    static void LoadBinding(InputAction a)
    {
        a.ResetToDefault();
        if (ReadKey(KeyPref(a), a.Name) is { } key) a.Key = key;
        if (ReadKey(AltPref(a), a.Name) is { } alt) a.AltKey = alt;
        if (Prefs.HasKey(PadPref(a)))
        {
            string text = Prefs.GetString(PadPref(a), "");
            if (text == "none") a.Pad = null;
            else if (Enum.TryParse<GamepadButton>(text, out var pad) && pad is >= 0 and < GamepadButton.Count) a.Pad = pad;
            else Log.Warning("Binding " + a.Name + ": pad button \"" + text + "\" is not one we know; using " + Bindings.PadName(a.DefaultPad));
        }
    }

    /// <summary>
    /// A store edited by hand may give two actions that are used together one key: the one that moved off its
    /// default goes back to it (a swap saved by the game never clashes).
    /// </summary>
    static void SettleClashes()
    {
        for (int round = 0; round < 4; round++)
        {
            bool clash = false;
            foreach (var a in Bindings.All)
            {
                if (a.IsDefault) continue;
                bool keyClash = Bindings.KeyOwner(a, a.Key) != null || Bindings.KeyOwner(a, a.AltKey) != null;
                bool padClash = a.Pad is { } p && Bindings.PadOwner(a, p) != null;
                if (!keyClash && !padClash) continue;
                Log.Warning("Binding " + a.Name + " shares a key with another action; using its default");
                a.ResetToDefault();
                clash = true;
            }
            if (!clash) return;
        }
    }

    static Key? ReadKey(string pref, string action)
    {
        if (!Prefs.HasKey(pref)) return null;
        string text = Prefs.GetString(pref, "");
        if (text == "none") return Key.None;
        if (Enum.TryParse<Key>(text, out var key) && key is > Key.None and < Key.Count && !IsReserved(key)) return key;
        Log.Warning("Binding " + action + ": key \"" + text + "\" is not one we know; using its default");
        return null;
    }

    /// <summary>Keys the game keeps for itself: the back key, the menu keys and the window's own.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.Enter or Key.F9 or Key.F10 or Key.F11;

    /// <summary>Writes every binding that differs from its default (and removes those that do not), then saves.</summary>
    public void SaveBindings()
    {
        foreach (var a in Bindings.All)
        {
            Write(KeyPref(a), a.Key == a.DefaultKey ? null : Name(a.Key));
            Write(AltPref(a), a.AltKey == a.DefaultAltKey ? null : Name(a.AltKey));
            Write(PadPref(a), a.Pad == a.DefaultPad ? null : a.Pad?.ToString() ?? "none");
        }
        Version++;
        Prefs.Save();
    }

    static string Name(Key k) => k == Key.None ? "none" : k.ToString();

    static void Write(string pref, string? value)
    {
        if (value == null) Prefs.DeleteKey(pref);
        else Prefs.SetString(pref, value);
    }
}
