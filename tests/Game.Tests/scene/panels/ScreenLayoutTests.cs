/*
 * Drives the game through its screens, from consent dialog to replay bar, and hands each state to
 * LayoutCheck.AssertClean. Some states are reached by presses and play, others by switching panels
 * on directly and filling them with long text. On foot, OnFootClean adds a check that the guide's
 * target can be seen, using ClearInView and ProjectedBounds to turn 3D bounds into a screen
 * rectangle. Within a test the order matters, since each press depends on the state left by the
 * one before.
 */
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.Ads;
using SirenCity.Game.Replay;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Panels;

/// <summary>
/// Every screen and panel of the game as a player meets them, at two window shapes: no part outside its card or
/// control, none over another, every text in its place (see <see cref="LayoutCheck"/>).
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>The window shapes every screen is checked at: the smallest wide, the reference, full HD and a 4:3.</summary>
    public static TheoryData<int, int> Sizes => new() { { 1024, 576 }, { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    static readonly string[] LongCaptions = { "[radio] Emergency call: accept with Y", "[clock ticking] 10 s left" };

    /// <summary>
    /// Turns the captions option on before saying the lines. Callers step the game afterwards,
    /// before they measure the layout.
    /// </summary>
    static void ShowCaptions(GameManager gm)
    {
        var captions = gm.GetComponent<Captions>()!;
        GameOptions.Current.Set(GameOptions.Current.Captions, 1);
        foreach (var c in LongCaptions) captions.Say(c);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_consent_dialog_and_its_choices_are_laid_out_cleanly_and_the_choice_is_marked(int width, int height)
    {
        // Starting without consent is what brings up the dialog; the other tests leave this
        // argument out and begin at the title.
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height), consented: false);
        h.Step();
        var dialog = h.World.FindObjectOfType<AdsPersonlize>()!;
        Assert.True(dialog.Object.ActiveInHierarchy);
        LayoutCheck.AssertClean(h.World, "consent");
        h.Press("Manage");
        LayoutCheck.AssertClean(h.World, "consent, the choices");
        // The choice made is marked where the player looks: on its button.
        Assert.True(dialog.Unpersonlisedbar.ActiveInHierarchy);
        // Both bars are checked after each choice, so a mark left on the old button fails as well
        // as one missing from the new button.
        h.Press("PersonalisedadsSet");
        Assert.True(dialog.Personlisedbar.ActiveInHierarchy && !dialog.Unpersonlisedbar.ActiveInHierarchy);
        LayoutCheck.AssertClean(h.World, "consent, personalised");
        h.Press("UnPersonalisedadsSet");
        Assert.True(dialog.Unpersonlisedbar.ActiveInHierarchy && !dialog.Personlisedbar.ActiveInHierarchy);
        LayoutCheck.AssertClean(h.World, "consent, not personalised");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Prompts_notices_captions_and_adverts_are_laid_out_cleanly(int width, int height)
    {
        // A fill rate of zero for these three formats leaves no video to show, which the garage
        // notice further down depends on. The banner format is not changed, because the title and
        // driving checks want the banner on screen.
        var ads = AdNetworkSettings.Defaults().SetFillRate(AdFormat.Interstitial, 0f)
            .SetFillRate(AdFormat.RewardedVideo, 0f).SetFillRate(AdFormat.RewardedInterstitial, 0f);
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height), ads: ads);
        h.Run(0.5);
        LayoutCheck.AssertClean(h.World, "title with the banner advert");
        h.Escape();
        Assert.True(h.Gm.Quit_panel.ActiveSelf);
        LayoutCheck.AssertClean(h.World, "quit over the title");
        h.Escape();

        h.Press("OpenOptions");
        h.Press("OptionsPage_Controls");
        h.Press("BindKey_Throttle");
        LayoutCheck.AssertClean(h.World, "rebind prompt");
        // F10 does not end the rebinding: the prompt is still waiting afterwards, and the C tapped
        // next is what leads to the swap question.
        h.Tap(Key.F10);
        LayoutCheck.AssertClean(h.World, "rebind prompt, a kept key");
        h.Tap(Key.C);
        Assert.True(OptionsMenu.Instance!.SwapButtons.ActiveSelf);
        LayoutCheck.AssertClean(h.World, "swap question");
        // Cancelling drops the pending swap, and the Escape after it leaves the options so that
        // PlayGame can be pressed.
        h.Press("CancelBinding");
        h.Escape();

        h.Press("PlayGame");
        h.Press("Next");
        h.Press("VideoAdStatus");
        // With no video available, this press must end in the notice, which is asserted before the
        // layout is measured.
        h.Press("WatchVideoAdForFreeCar");
        Assert.True(h.Gm.Notice!.ActiveSelf);
        LayoutCheck.AssertClean(h.World, "garage, no video to show");
        // Closes the video offer and goes back to the previous ambulance, since Next had moved to
        // one that cannot simply be driven.
        h.Press("VideoAdStatus#2");
        h.Press("Previous");
        h.Press("Play");
        h.Run(2.2);
        LayoutCheck.AssertClean(h.World, "driving with the banner advert");
        ShowCaptions(h.Gm);
        h.Step();
        LayoutCheck.AssertClean(h.World, "driving with captions");
        h.Gm.ShowNotice(GameManager.BackOnRoadText);
        h.Step();
        LayoutCheck.AssertClean(h.World, "back on the road");
        // Long enough for a call to come in by itself, as the next line confirms.
        h.Run(30);
        Assert.True(h.Gm.mission_Call_Object.ActiveSelf);
        // The notice and captions are raised again after the long run, so that they are up
        // together with the call whatever has timed out meanwhile.
        h.Gm.ShowNotice(GameManager.BackOnRoadText);
        ShowCaptions(h.Gm);
        h.Step();
        LayoutCheck.AssertClean(h.World, "a call with a notice and captions");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menus_garage_and_pause_are_laid_out_cleanly(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        h.Step();
        LayoutCheck.AssertClean(h.World, "title");
        // The ambulance on display behind the title stands in view, clear of the name and every control.
        var garageCam = h.Gm.GarageCamera.GetComponentInChildren<Camera>()!;
        // Child 1 of the garage slot is taken as the vehicle, so reordering the slot's children
        // would make this check measure something else.
        var display = h.Gm.TransformForCam[h.Gm.currentBikeNoInGarage].Transform.GetChild(1).Object;
        ClearInView(h.World, garageCam, display, "title, the ambulance on display");
        h.Press("OpenOptions");
        foreach (var page in new[] { "Sound", "Display", "Game", "Controls" })
        {
            h.Press("OptionsPage_" + page);
            LayoutCheck.AssertClean(h.World, "options " + page);
        }
        h.Escape();
        h.Escape();
        LayoutCheck.AssertClean(h.World, "quit");
        h.Escape();

        h.Press("PlayGame");
        LayoutCheck.AssertClean(h.World, "garage");
        // The three rectangles are recorded while an ambulance that can be driven is showing; they
        // are compared after Next has swapped the controls.
        var select = LayoutCheck.Rect(h.Gm.SelecBtn);
        var play = LayoutCheck.Rect(h.Gm.PLAY_BUTTON);
        var info = LayoutCheck.Rect(h.Gm.MainMenuPanel.Find("Info")!);
        h.Press("Next");
        Assert.True(h.Gm.LockBtn.ActiveSelf);
        Assert.False(h.Gm.Ruvo_IMAGE.ActiveSelf);
        LayoutCheck.AssertClean(h.World, "garage, a locked ambulance");
        // The promotion badge going leaves the rest where it was: the lock and video controls take the places of select and drive.
        Assert.Equal(select, LayoutCheck.Rect(h.Gm.LockBtn));
        Assert.Equal(play, LayoutCheck.Rect(h.Gm.VideoAdBtn));
        Assert.Equal(info, LayoutCheck.Rect(h.Gm.MainMenuPanel.Find("Info")!));
        h.Press("VideoAdStatus");
        LayoutCheck.AssertClean(h.World, "garage, the video unlock");
        h.Press("VideoAdStatus#2");
        h.Press("Previous");
        h.Press("Play");
        h.Run(2.2);
        LayoutCheck.AssertClean(h.World, "driving");
        // The gear sign is switched on by hand, so the layout is checked without having to reverse
        // the vehicle.
        h.Gm.speedGear!.SetActive(true);
        LayoutCheck.AssertClean(h.World, "reversing");
        h.Press("Pause_Resume");
        LayoutCheck.AssertClean(h.World, "pause");
        h.Press("Pause_Resume#2");

        // The loading panel and the advert cover are shown one at a time, each hidden or absent
        // while the other is measured.
        h.Gm.LoadingPanel.SetActive(true);
        LayoutCheck.AssertClean(h.World, "loading");
        h.Gm.LoadingPanel.SetActive(false);
        h.Gm.loading_advert_panel.SetActive(true);
        LayoutCheck.AssertClean(h.World, "advert cover");
    }

    [Fact]
    public void The_pause_menus_round_buttons_stay_centred_on_the_card_with_and_without_abort()
    {
        using var h = new MissionHarness();
        // Only the horizontal centre is kept, and the card is measured once for both states, so
        // the card itself must not move when the abort button appears.
        var card = LayoutCheck.Rect(h.Gm.PausePanel.Find("Card")!).Center.X;
        float Centre(string name) => LayoutCheck.Rect(h.Gm.PausePanel.Find("Card/Row/" + name)!).Center.X;
        h.Press("Pause_Resume");
        // Outside a mission the sound button stands alone, so its own centre must match the card's
        // to one decimal place.
        Assert.Equal(card, Centre("SoundSetting#2"), 1);
        h.Press("Pause_Resume#2");
        h.AcceptCall(0);
        h.Press("Pause_Resume");
        // In a mission two buttons share the row, so their midpoint is what must match: centres at
        // 590 and 690 give 640.
        Assert.Equal(card, (Centre("SoundSetting#2") + Centre("Abort")) * 0.5f, 1);
        // The difference is signed, so this also requires Abort to be on the right of the sound
        // button.
        Assert.True(Centre("Abort") - Centre("SoundSetting#2") > 84f);
        Assert.Equal("Abort", h.Gm.abort_button.Find("Label")!.GetComponent<TextLabel>()!.text);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_step_of_a_mission_and_its_panels_are_laid_out_cleanly(int width, int height)
    {
        using var h = new MissionHarness(run: PlayHarness.Sized(width, height));
        var gm = h.Gm;
        // The longest titles and descriptions are the ones that overflow first.
        for (int index = 0; index < EmergencyCatalog.Count; index++)
        {
            h.OfferCall(index);
            // The wait lets the description finish typing, so the full text is measured and not
            // its first words. Declining then clears the call for the next index.
            h.Run(12);
            LayoutCheck.AssertClean(h.World, "call " + index + " typed out");
            h.Press("Decline");
        }
        h.AcceptCall(12);
        LayoutCheck.AssertClean(h.World, "call accepted");
        // Every banner on its own, the longest texts included.
        var shown = gm.missions_Instructions.FindAll(b => b.ActiveSelf);
        // The banners showing now were noted first, because the loop leaves all of them hidden;
        // they are switched back on afterwards so the mission continues with the same display.
        foreach (var banner in gm.missions_Instructions) banner.SetActive(false);
        foreach (var banner in gm.missions_Instructions)
        {
            banner.SetActive(true);
            LayoutCheck.AssertClean(h.World, banner.Name);
            banner.SetActive(false);
        }
        foreach (var banner in shown) banner.SetActive(true);
        h.Press("Pause_Resume");
        Assert.True(gm.abort_button.ActiveInHierarchy);
        LayoutCheck.AssertClean(h.World, "pause in a mission");
        h.Press("Pause_Resume#2");
        // The arrow of the call's first seconds has gone by the time anyone reaches a scene.
        h.Run(6.5);
        h.ArriveAtScene();
        LayoutCheck.AssertClean(h.World, "at the scene");
        h.Press("fps_Object_On");
        h.Step();
        ShowCaptions(gm);
        h.Step();
        OnFootClean(h, "on foot");
        // From the road, as the driver comes from the ambulance, into the patient's zone, feet on the ground.
        var fromRoad = -CompassDirections.RightOf(h.Info.StopHeading);
        // Stops 4 units short of the patient first, then goes on to 1.6 units, so the last stretch
        // is walked from the road side.
        h.WalkTo(h.Info.PatientPoint + fromRoad * 4f);
        h.Run(1.0);
        // The height is read after the player has had time to settle at the first stop. Keeping it
        // for the second target puts the player on the ground there, whatever the height of the
        // patient point.
        float ground = h.Gm.fps_Object.Transform.Position.Y;
        h.WalkTo((h.Info.PatientPoint + fromRoad * 1.6f) with { Y = ground });
        OnFootClean(h, "at the patient");
        h.Press("Open_Aids_Objects");
        OnFootClean(h, "the aid kit open");
        // The kit item pressed follows the catalogue, so a change there changes the button this
        // test needs.
        h.Press(EmergencyCatalog.NeedsInjection(13) ? "Injection" : "Aid_Box");
        OnFootClean(h, "item picked");
        h.Press("Use_Func");
        h.Press("Open_Aids_Objects");
        OnFootClean(h, "the aid kit open again");
        h.Press("Strecher");
        OnFootClean(h, "the stretcher picked");
        h.Press("Use_Func");
        OnFootClean(h, "the patient on the stretcher");
        h.BoardAmbulance();
        // The warning is forced on so that every patient card is measured together with it.
        gm.warning.SetActive(true);
        // Every patient's card, one at a time.
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            // All cards are hidden before one is shown; otherwise the card of the current mission,
            // or of the previous pass, would lie under the new one.
            foreach (var card in gm.injured_Patient) card.SetActive(false);
            gm.injured_Patient[i].SetActive(true);
            LayoutCheck.AssertClean(h.World, "on board, emergency " + i);
        }

        // The HUD is hidden so that the result panels are measured without the driving widgets
        // behind them.
        gm.GamePlay.SetActive(false);
        foreach (var panel in new[] { gm.M_complete_Panel, gm.M_failed_Panel, gm.Demage_panel, gm.Fuel_Panel })
        {
            panel.SetActive(true);
            if (panel == gm.M_failed_Panel)
            {
                gm.failed_text.text = "*Avoid hitting civilians.";
                gm.avoid.SetActive(true);
            }
            // The fuel panel is measured twice: first as it opens, then with its children 1 and 2
            // switched on too.
            if (panel == gm.Fuel_Panel)
            {
                LayoutCheck.AssertClean(h.World, "refuelling");
                panel.Transform.GetChild(1).Object.SetActive(true);
                panel.Transform.GetChild(2).Object.SetActive(true);
            }
            LayoutCheck.AssertClean(h.World, panel.Name);
            panel.SetActive(false);
        }
    }

    /// <summary>On foot: the screen is clean, and what the player walks to (patient, loading zone) is in view and clear of every widget.</summary>
    static void OnFootClean(MissionHarness h, string when)
    {
        // Steps the game before measuring, so the guide and the widgets have caught up with the
        // last press.
        h.Step(2);
        LayoutCheck.AssertClean(h.World, when);
        var guide = h.Gm.GetComponent<OnFootGuide>()!;
        var target = guide.Target;
        Assert.NotNull(target);
        // When the guide points to the ambulance, only the clean-screen check above applies; the
        // demand that the target be wholly in view is left out.
        if (guide.TargetName == "Ambulance") return;
        ClearInView(h.World, Camera.main!, target!, when + ": " + guide.TargetName);
        // Without a marker on screen there is nothing more to compare.
        if (guide.MarkerRect is not { } marker) return;
        foreach (var (name, w) in LayoutCheck.Widgets(h.World))
            Assert.False(LayoutCheck.Overlaps(marker, w), when + ": the marker " + marker + " is on " + name + " " + w);
    }

    /// <summary>Everything drawn under <paramref name="target"/> is in the view, whole, and under no widget.</summary>
    static void ClearInView(World world, Camera cam, SceneObject target, string what)
    {
        // Null means that there is no usable box, and it is reported as not in view before the
        // edges are looked at.
        var box = ProjectedBounds(cam, target);
        Assert.True(box != null, what + " is not in view");
        var screen = world.Context.Screen;
        var r = box!.Value;
        // No tolerance is given here: a box reaching even slightly past an edge fails.
        Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= screen.Width && r.Y + r.Height <= screen.Height, what + " " + r + " is cut off by the edge of the view");
        foreach (var (name, w) in LayoutCheck.Widgets(world))
            Assert.False(LayoutCheck.Overlaps(r, w), what + " " + r + " is under " + name + " " + w);
    }

    /// <summary>The screen box of everything drawn under <paramref name="target"/>, or null when any of it is behind the eye.</summary>
    static ScreenRect? ProjectedBounds(Camera cam, SceneObject target)
    {
        var renderers = new List<MeshRenderer>();
        target.GetComponentsInChildren(renderers, false);
        // The limits start inside out, so the first projected corner replaces all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var mr in renderers)
        {
            if (!mr.Enabled || !mr.Object.ActiveInHierarchy) continue;
            mr.GetWorldBounds(out var min, out var max);
            // The three bits of c choose the minimum or maximum on each axis, giving the eight
            // corners of the box. For c = 5, bits 0 and 2 are set, so the corner is max X, min Y,
            // max Z.
            for (int c = 0; c < 8; c++)
            {
                var p = new System.Numerics.Vector3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
                // One corner that cannot be projected rejects the whole target, because a
                // rectangle built from the others would be misleading.
                if (!cam.WorldToScreenPoint(p, out var s)) return null;
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        // If no renderer was counted the limits are still inside out, and null is returned in
        // place of a rectangle of negative size.
        return x0 > x1 ? null : new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_records_page_the_replay_bar_and_the_ghost_notice_are_laid_out_cleanly(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        h.Step();
        h.Press("OpenRecords");
        LayoutCheck.AssertClean(h.World, "records, none yet");
        // Every line at its fullest: three stars, the widest figures, a date with the autopilot's mark.
        var menu = h.World.FindObjectOfType<ReplayMenu>()!;
        // The rows are filled directly, so no deliveries have to be played to see a full page.
        foreach (var row in menu.Rows)
        {
            foreach (var star in row.Stars) star.SetActive(true);
            row.SecondsText.text = "188 s left";
            row.DateText.text = "2027-12-28 · autopilot";
            row.Watch.SetActive(true);
        }
        LayoutCheck.AssertClean(h.World, "records, all delivered");
        h.Press("CloseRecords");
        h.Gm.newMaineMenu.SetActive(false);

        // Over the driving HUD, as a replay is watched: the speedometer stands clear of the bar, and back after.
        h.Gm.GamePlay.SetActive(true);
        h.Gm.speed_Object.SetActive(true);
        // As on a desktop without a touch screen: the touch pedals do not show.
        h.Gm.mobile_controls.SetActive(false);
        // The position is noted before the replay bar appears, to be compared once the bar is
        // gone.
        var speedAt = h.Gm.speed_Object.GetComponent<RectTransform>()!.AnchoredPosition;
        // Inactive objects are included because the controls are switched on only on the next
        // line.
        var controls = h.World.FindObjectOfType<ReplayControls>(includeInactive: true)!;
        controls.Object.SetActive(true);
        controls.TitleText.text = "11  Heat stroke at the construction site · 188 s left · autopilot";
        controls.Show(paused: true, speed: 3, ReplayCamera.OnFoot, 3599, 3599, 0.5f, "End of the replay: Esc to leave, ← to go back");
        LayoutCheck.AssertClean(h.World, "the replay bar");
        var bar = Ui.GetScreenRect(controls.Bar.GetComponent<RectTransform>()!);
        // Read after Show, so this is where the speedometer stands while the bar is up.
        var speed = Ui.GetScreenRect(h.Gm.speed_Object.GetComponent<RectTransform>()!);
        Assert.False(LayoutCheck.Overlaps(bar, speed), $"the replay bar {bar} covers the speedometer {speed}");
        controls.Object.SetActive(false);
        // Hiding the controls must put the speedometer back exactly where it was; a leftover
        // offset would fail here.
        Assert.Equal(speedAt, h.Gm.speed_Object.GetComponent<RectTransform>()!.AnchoredPosition);
        h.Gm.GamePlay.SetActive(false);

        var ghost = h.World.FindObjectOfType<GhostCar>()!;
        // The notice is shown with a long text set by hand, so no race against a ghost is needed.
        ghost.Notice!.SetActive(true);
        ghost.NoticeText!.text = "Goal: 188.8 s behind the autopilot's record";
        LayoutCheck.AssertClean(h.World, "the ghost's notice");
    }
}
