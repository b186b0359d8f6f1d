using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Panels;

/// <summary>
/// Every screen and panel of the game as a player meets them, at two window shapes: no part outside its card or
/// control, none over another, every text in its place (see <see cref="LayoutCheck"/>).
/// </summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1024, 576)]
    public void Menus_garage_and_pause_are_laid_out_cleanly(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        h.Step();
        LayoutCheck.AssertClean(h.World, "title");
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
        h.Gm.speedGear!.SetActive(true);
        LayoutCheck.AssertClean(h.World, "reversing");
        h.Press("Pause_Resume");
        LayoutCheck.AssertClean(h.World, "pause");
        h.Press("Pause_Resume#2");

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
        var card = LayoutCheck.Rect(h.Gm.PausePanel.Find("Card")!).Center.X;
        float Centre(string name) => LayoutCheck.Rect(h.Gm.PausePanel.Find("Card/Row/" + name)!).Center.X;
        h.Press("Pause_Resume");
        Assert.Equal(card, Centre("SoundSetting#2"), 1);
        h.Press("Pause_Resume#2");
        h.AcceptCall(0);
        h.Press("Pause_Resume");
        Assert.Equal(card, (Centre("SoundSetting#2") + Centre("Abort")) * 0.5f, 1);
        Assert.True(Centre("Abort") - Centre("SoundSetting#2") > 84f);
        Assert.Equal("Abort", h.Gm.abort_button.Find("Label")!.GetComponent<TextLabel>()!.text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1024, 576)]
    public void Every_step_of_a_mission_and_its_panels_are_laid_out_cleanly(int width, int height)
    {
        using var h = new MissionHarness(run: PlayHarness.Sized(width, height));
        var gm = h.Gm;
        // The longest titles and descriptions are the ones that overflow first.
        for (int index = 0; index < EmergencyCatalog.Count; index++)
        {
            h.OfferCall(index);
            h.Run(12);
            LayoutCheck.AssertClean(h.World, "call " + index + " typed out");
            h.Press("Decline");
        }
        h.AcceptCall(12);
        LayoutCheck.AssertClean(h.World, "call accepted");
        // Every banner on its own, the longest texts included.
        var shown = gm.missions_Instructions.FindAll(b => b.ActiveSelf);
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
        h.ArriveAtScene();
        LayoutCheck.AssertClean(h.World, "at the scene");
        h.Press("fps_Object_On");
        LayoutCheck.AssertClean(h.World, "on foot");
        h.WalkTo(h.Info.PatientPoint);
        LayoutCheck.AssertClean(h.World, "at the patient");
        h.Press("Open_Aids_Objects");
        LayoutCheck.AssertClean(h.World, "the aid kit open");
        h.Press(EmergencyCatalog.NeedsInjection(13) ? "Injection" : "Aid_Box");
        LayoutCheck.AssertClean(h.World, "item picked");
        h.Press("Use_Func");
        h.Press("Open_Aids_Objects");
        h.Press("Strecher");
        h.Press("Use_Func");
        LayoutCheck.AssertClean(h.World, "the patient on the stretcher");
        h.BoardAmbulance();
        gm.warning.SetActive(true);
        // Every patient's card, one at a time.
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            foreach (var card in gm.injured_Patient) card.SetActive(false);
            gm.injured_Patient[i].SetActive(true);
            LayoutCheck.AssertClean(h.World, "on board, emergency " + i);
        }

        gm.GamePlay.SetActive(false);
        foreach (var panel in new[] { gm.M_complete_Panel, gm.M_failed_Panel, gm.Demage_panel, gm.Fuel_Panel })
        {
            panel.SetActive(true);
            if (panel == gm.M_failed_Panel)
            {
                gm.failed_text.text = "*Avoid hitting civilians.";
                gm.avoid.SetActive(true);
            }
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
}
