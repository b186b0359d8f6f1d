/*
 * Builds the whole options screen once, in code, and returns its OptionsMenu with the root hidden.
 * Build makes the card, the tabs and one page per tab; OptionRow fills the setting pages,
 * ControlsPage and ControlRow the key page, and BindPrompt the question shown over them. Nothing
 * here changes a setting itself: buttons call methods on the menu, and labels that must change
 * later are handed to it by option or action name. Tabs and pages are matched by position, so both
 * lists must be filled in the same order.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The options screen: a card with four pages (sound, display, game, controls), each setting on a row with its
/// value between a "-" and a "+" button named after the setting ("MasterVolume-", "MasterVolume+"), and the
/// controls page with a key and a pad button for every action ("BindKey_Throttle", "BindPad_Throttle").
/// </summary>
public static class OptionsPanel
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    public const float RowHeight = 56f;
    public const float ControlRowHeight = 28f;

    /// <summary>
    /// Row n holds the settings of PageNames[n], listed from top to bottom. There is one row fewer
    /// than there are names, because the last page, Controls, is built from the key bindings
    /// instead.
    /// </summary>
    static readonly string[][] PageOptions =
    {
        new[] { "MasterVolume", "EffectsVolume", "SirenVolume", "Captions" },
        new[] { "WindowSize", "Fullscreen", "VSync", "FrameCap", "RenderScale", "MiniMap" },
        new[] { "TouchControls", "PauseOnFocusLoss", "Camera", "Units", "Ghost" },
    };
    static readonly string[] PageNames = { "Sound", "Display", "Game", "Controls" };

    /// <summary>
    /// Reads source and button_sound from the manager once, so both must be set on it before this
    /// call; replacing them there later does not reach the menu.
    /// </summary>
    public static OptionsMenu Build(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "OptionsPanel", new Rgba(0f, 0f, 0f, 0.6f));
        var menu = root.AddComponent<OptionsMenu>();
        menu.ChosenTabColor = UiKit.AccentBlue;
        menu.TabColor = UiKit.ButtonGrey;
        menu.Panel = root;
        menu.Source = gm.source;
        menu.Click = gm.button_sound;
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(1000, 680), new Rgba(0.07f, 0.09f, 0.13f, 0.97f), 24f).Object;
        UiKit.Label(card, "Title", "OPTIONS", Top, new Vector2(-300, -40), new Vector2(360, 56), 40f, bold: true);
        UiKit.Button(card, "CloseOptions", menu.CloseOptions, new Vector2(1f, 1f), new Vector2(-100, -40), new Vector2(160, 56), "BACK", GameIcons.Left, UiKit.ButtonGrey, 24f, Key.Escape);

        for (int p = 0; p < PageNames.Length; p++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so without
            // this each tab would ask for page 4, the value p holds after the loop.
            int page = p;
            // Tab centres run -345, -115, 115, 345, even about the card's middle, and a width of
            // 210 in steps of 230 leaves gaps of 20.
            var tab = UiKit.Button(card, "OptionsPage_" + PageNames[p], () => menu.OptionsPage(page), Top, new Vector2(-345 + p * 230, -105), new Vector2(210, 50), PageNames[p].ToUpperInvariant(), null, UiKit.ButtonGrey, 22f);
            menu.Tabs.Add(tab);
        }

        var options = GameOptions.Current;
        for (int p = 0; p < PageOptions.Length; p++)
        {
            var page = UiKit.Fill(card, "Page_" + PageNames[p]);
            for (int r = 0; r < PageOptions[p].Length; r++)
            {
                // Each name in PageOptions must be one that GameOptions knows: the "!" only
                // silences the compiler, and a null would fail in OptionRow at option.Name.
                var option = options.Find(PageOptions[p][r])!;
                // The first row lies at -175 and each next one 56 lower, so the sixth row of the
                // display page is at -455.
                OptionRow(page, menu, option, -175 - r * RowHeight);
            }
            menu.Pages.Add(page);
        }
        // Must be added after the loop, so that it lands at index 3, the number the Controls tab
        // passes to OptionsPage.
        menu.Pages.Add(ControlsPage(card, menu));

        // PromptText and SwapButtons have to stay fields, since C# does not accept a property as
        // an out argument.
        menu.Prompt = BindPrompt(root, menu, out menu.PromptText, out menu.SwapButtons);
        // This name must match the first tab's, which is put together from PageNames[0]; rename
        // that page and this string has to follow.
        MenuKeys.Menu(root, "OptionsPage_Sound");
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The offsets count in from the right edge: 20 + 56 + 10 gives the value's 86, and 86 + 200 +
    /// 10 gives 296 for the minus button. Widening one part means moving those to its left.
    /// </summary>
    static void OptionRow(SceneObject page, OptionsMenu menu, GameOption option, float y)
    {
        var row = UiKit.Panel(page, "Row_" + option.Name, Top, new Vector2(0, y), new Vector2(900, RowHeight - 8), new Rgba(1f, 1f, 1f, 0.05f), 12f).Object;
        UiKit.Label(row, "Label", option.Label, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(500, 44), 24f, align: TextAlign.MiddleLeft);
        string name = option.Name;
        UiKit.Button(row, name + "-", () => menu.StepOption(name, -1), new Vector2(1f, 0.5f), new Vector2(-296, 0), new Vector2(56, 42), "-", null, UiKit.ButtonGrey, 28f);
        // Holds the option's text as it was at build time; the entry in ValueLabels is how the
        // menu reaches the label after a step.
        menu.ValueLabels[name] = UiKit.Label(row, "Value", option.Text, new Vector2(1f, 0.5f), new Vector2(-86, 0), new Vector2(200, 44), 24f, UiKit.Gold, bold: true);
        UiKit.Button(row, name + "+", () => menu.StepOption(name, 1), new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(56, 42), "+", null, UiKit.ButtonGrey, 28f);
    }

    /// <summary>
    /// Splits the actions into two columns by context; whatever is not OnFoot goes under DRIVING.
    /// </summary>
    static SceneObject ControlsPage(SceneObject card, OptionsMenu menu)
    {
        var page = UiKit.Fill(card, "Page_Controls");
        // Comes before Bindings.All is read, because the rows are made once from that list and an
        // action added later would get none.
        GameActions.Register();
        var actions = Bindings.All;
        int left = 0, right = 0;
        UiKit.Label(page, "Driving", "DRIVING", Top, new Vector2(-245, -165), new Vector2(440, 28), 18f, UiKit.TextSoft, TextAlign.MiddleLeft, true);
        UiKit.Label(page, "OnFoot", "ON FOOT", Top, new Vector2(245, -165), new Vector2(440, 28), 18f, UiKit.TextSoft, TextAlign.MiddleLeft, true);
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            bool onFoot = a.Context == ActionContext.OnFoot;
            // Each column counts its own rows, so mixed contexts leave no holes: driving, on foot,
            // driving gives heights -195, -195 and -223. A column holds 14 rows; a fifteenth, at
            // -587, would run into the note below.
            int index = onFoot ? right++ : left++;
            float x = onFoot ? 245 : -245;
            ControlRow(page, menu, a, new Vector2(x, -195 - index * ControlRowHeight));
        }
        UiKit.Label(page, "Note", "The pad's triggers and left stick drive, the right stick looks round on foot. Enter, Esc and F9–F11 are kept for the menus and the window.",
            Top, new Vector2(-120, -610), new Vector2(700, 44), 15f, UiKit.TextSoft);
        UiKit.Button(page, "ResetBindings", menu.ResetBindings, Top, new Vector2(370, -610), new Vector2(200, 44), "RESET KEYS", GameIcons.Reset, UiKit.Accent, 18f);
        return page;
    }

    static void ControlRow(SceneObject page, OptionsMenu menu, InputAction a, Vector2 at)
    {
        var row = UiKit.Group(page, "Control_" + a.Name, Top, at, new Vector2(470, ControlRowHeight - 3));
        UiKit.Label(row, "Label", a.Label, new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(240, ControlRowHeight), 16f, align: TextAlign.MiddleLeft);
        string name = a.Name;
        var key = UiKit.Button(row, "BindKey_" + name, () => menu.BindKey(name), new Vector2(1f, 0.5f), new Vector2(-122, 0), new Vector2(104, ControlRowHeight - 3), Bindings.KeysName(a), null, UiKit.ButtonGrey, 15f);
        // Relies on UiKit.Button naming its text child "Caption"; with another name Find would not
        // give the label and building the page would fail.
        menu.KeyLabels[name] = key.Object.Find("Caption")!.GetComponent<TextLabel>()!;
        var pad = UiKit.Button(row, "BindPad_" + name, () => menu.BindPad(name), new Vector2(1f, 0.5f), new Vector2(0, 0), new Vector2(116, ControlRowHeight - 3), Bindings.PadName(a.Pad), null, new Rgba(0.2f, 0.26f, 0.4f, 0.95f), 14f);
        menu.PadLabels[name] = pad.Object.Find("Caption")!.GetComponent<TextLabel>()!;
    }

    /// <summary>
    /// Hands back the text and the swap group, so the menu can word the question and offer the swap
    /// only when it applies. Both the group and the prompt start hidden.
    /// </summary>
    static SceneObject BindPrompt(SceneObject root, OptionsMenu menu, out TextLabel text, out SceneObject swap)
    {
        var prompt = UiKit.Fill(root, "BindPrompt", new Rgba(0f, 0f, 0f, 0.55f));
        // The question above, its answers below: room for three lines between them.
        var card = UiKit.Panel(prompt, "Card", Center, Vector2.Zero, new Vector2(620, 270), UiKit.PanelColor, 22f);
        card.Outline = 3f;
        card.OutlineColor = UiKit.Gold;
        text = UiKit.Label(card.Object, "Text", "", Top, new Vector2(0, -36), new Vector2(560, 124), 26f, bold: true);
        text.WordWrap = true;
        UiKit.Button(card.Object, "CancelBinding", menu.CancelBinding, new Vector2(0.5f, 0f), new Vector2(140, 36), new Vector2(200, 60), "CANCEL", null, UiKit.ButtonGrey, 24f, Key.Escape);
        swap = UiKit.Group(card.Object, "Swap", new Vector2(0.5f, 0f), new Vector2(-140, 36), new Vector2(200, 60));
        UiKit.Button(swap, "SwapBinding", menu.SwapBinding, Center, Vector2.Zero, new Vector2(200, 60), "SWAP", GameIcons.Check, UiKit.Green, 24f);
        swap.SetActive(false);
        MenuKeys.Menu(prompt, "SwapBinding");
        prompt.SetActive(false);
        return prompt;
    }
}
