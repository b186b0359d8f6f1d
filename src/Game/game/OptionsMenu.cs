using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The options screen, opened from the title and the pause menu: pages of settings that change by a step each
/// press and are saved at once, and the controls page where each action's key or pad button is rebound by
/// pressing it. A key already used by another action asks whether to swap; Escape cancels.
/// </summary>
public sealed class OptionsMenu : Component
{
    public static OptionsMenu? Instance { get => World.Instance<OptionsMenu>(); set => World.SetInstance(value); }

    /// <summary>The whole screen (a modal over the title or the pause menu).</summary>
    public SceneObject Panel = null!;
    public readonly List<SceneObject> Pages = new();
    public readonly List<Button> Tabs = new();
    public readonly Dictionary<string, TextLabel> ValueLabels = new();
    public readonly Dictionary<string, TextLabel> KeyLabels = new();
    public readonly Dictionary<string, TextLabel> PadLabels = new();
    /// <summary>The press-a-key prompt and its text; the swap question's buttons inside it.</summary>
    public SceneObject Prompt = null!;
    public TextLabel PromptText = null!;
    public SceneObject SwapButtons = null!;
    public SoundEmitter? Source;
    public SoundClip? Click;
    /// <summary>The chosen tab's colour and the other tabs'.</summary>
    public Rgba ChosenTabColor, TabColor;

    InputAction? _binding;
    bool _bindingPad;
    Key _pendingKey;
    GamepadButton? _pendingPad;
    MenuFocus? _promptFocus;
    bool _bannerWasUp;
    int _shownVersion = -1;

    public bool IsOpen => Panel.ActiveSelf;
    /// <summary>The page shown (0 sound, 1 display, 2 game, 3 controls).</summary>
    public int Page { get; private set; }
    /// <summary>An action waits for its new key or button.</summary>
    public InputAction? Binding => _binding;

    public override void onCreate() => Instance = this;

    public override void onBegin()
    {
        _promptFocus = Prompt.GetComponent<MenuFocus>();
        Refresh();
    }

    public override void onFrame()
    {
        // The window keys (F10, F11) and the window itself change options too.
        if (GameOptions.Current.Version != _shownVersion && IsOpen) Refresh();
        if (_binding == null || SwapButtons.ActiveSelf) return;
        if (_bindingPad)
        {
            if (Input.FirstButtonDown() is { } pad && pad != GamepadButton.B && pad != GamepadButton.Start) Offer(pad);
            return;
        }
        var key = Input.FirstKeyDown();
        if (key == Key.None || key == Key.Escape) return;
        if (GameOptions.IsReserved(key))
        {
            PromptText.text = Bindings.KeyName(key) + " is kept for the menus. Press another key for " + _binding.Label + " (Esc cancels).";
            return;
        }
        Offer(key);
    }

    // ------------------------------------------------------------------ the screen

    public void OpenOptions()
    {
        PlayClick();
        // The card takes the whole window: the banner advert steps aside while it is open, and comes back after.
        var ads = AdManager.instance;
        _bannerWasUp = ads != null && !ads.WasDestroyed && ads.BannerVisible;
        if (_bannerWasUp) ads!.HideBannerAd();
        Panel.SetActive(true);
        ShowPage(Page);
    }

    public void CloseOptions()
    {
        PlayClick();
        CancelBinding();
        Panel.SetActive(false);
        if (_bannerWasUp && AdManager.instance is { WasDestroyed: false } ads) ads.ShowBannerAd();
        _bannerWasUp = false;
    }

    public void OptionsPage(int page)
    {
        PlayClick();
        ShowPage(page);
        // The ring follows the tab that was chosen, however it was chosen.
        if (Page < Tabs.Count) Panel.GetComponent<MenuFocus>()?.Focus(Tabs[Page]);
    }

    void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, Pages.Count - 1);
        for (int i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == Page);
        for (int i = 0; i < Tabs.Count; i++)
            if (Tabs[i].GetComponent<Image>() is { } img) img.color = i == Page ? ChosenTabColor : TabColor;
        Refresh();
    }

    /// <summary>Moves the named option one step up or down and applies it.</summary>
    public void StepOption(string name, int step)
    {
        var options = GameOptions.Current;
        var option = options.Find(name);
        if (option == null) return;
        PlayClick();
        options.Step(option, step);
        Refresh();
    }

    // ------------------------------------------------------------------ rebinding

    public void BindKey(string action) => Listen(action, pad: false);

    public void BindPad(string action) => Listen(action, pad: true);

    void Listen(string name, bool pad)
    {
        var action = Bindings.Find(name);
        if (action == null) return;
        PlayClick();
        _binding = action;
        _bindingPad = pad;
        SwapButtons.SetActive(false);
        if (_promptFocus != null) _promptFocus.Navigation = false;
        PromptText.text = pad ? "Press a gamepad button for " + action.Label + " (B cancels)."
            : "Press a key for " + action.Label + " (Esc cancels).";
        Prompt.SetActive(true);
    }

    void Offer(Key key)
    {
        var binding = _binding!;
        var owner = Bindings.KeyOwner(binding, key);
        if (owner == null || key == binding.Key) { Bind(key, null); return; }
        _pendingKey = key;
        _pendingPad = null;
        AskSwap(Bindings.KeyName(key), owner);
    }

    void Offer(GamepadButton pad)
    {
        var binding = _binding!;
        var owner = Bindings.PadOwner(binding, pad);
        if (owner == null || pad == binding.Pad) { Bind(Key.None, pad); return; }
        _pendingKey = Key.None;
        _pendingPad = pad;
        AskSwap(Bindings.PadName(pad), owner);
    }

    void AskSwap(string what, InputAction owner)
    {
        var binding = _binding!;
        string gives = _bindingPad ? Bindings.PadName(binding.Pad) : Bindings.KeyName(binding.Key);
        PromptText.text = what + " is used by " + owner.Label + ". Swap, so " + owner.Label + " takes " + gives + "?";
        SwapButtons.SetActive(true);
        if (_promptFocus != null) _promptFocus.Navigation = true;
    }

    /// <summary>Takes the offered key or button, handing the old one to the action that had it.</summary>
    public void SwapBinding()
    {
        if (_binding == null) return;
        PlayClick();
        Bind(_pendingKey, _pendingPad);
    }

    void Bind(Key key, GamepadButton? pad)
    {
        var binding = _binding!;
        if (pad is { } p) Bindings.BindPad(binding, p);
        else Bindings.BindKey(binding, key);
        GameOptions.Current.SaveBindings();
        EndBinding();
    }

    public void CancelBinding()
    {
        if (_binding != null) PlayClick();
        EndBinding();
    }

    void EndBinding()
    {
        _binding = null;
        SwapButtons.SetActive(false);
        Prompt.SetActive(false);
        Refresh();
    }

    public void ResetBindings()
    {
        PlayClick();
        Bindings.ResetAll();
        GameOptions.Current.SaveBindings();
        Refresh();
    }

    /// <summary>Writes every value and binding into its label.</summary>
    public void Refresh()
    {
        var options = GameOptions.Current;
        _shownVersion = options.Version;
        foreach (var (name, label) in ValueLabels)
            if (options.Find(name) is { } o) label.text = o.Text;
        foreach (var (name, label) in KeyLabels)
            if (Bindings.Find(name) is { } a) label.text = Bindings.KeysName(a);
        foreach (var (name, label) in PadLabels)
            if (Bindings.Find(name) is { } a) label.text = Bindings.PadName(a.Pad);
    }

    void PlayClick()
    {
        if (Source != null && Click != null) Source.PlayOneShot(Click, 0.7f);
    }
}
