/*
 * Plays the consent dialog in the real play scene and follows the answer into a second launch. The
 * first harness starts without consent, presses the choices and Continue, and Saved copies the
 * resulting preferences. The second harness starts from that copy, must keep the dialog closed,
 * and must send the stored value with its ad requests. The remaining tests cover the choice
 * panel's marks and the demo waiting for an answer.
 */
using SirenCity.Game.Ads;
using SirenCity.Game.Pilot;
using SirenCity.Game.Scene;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>The consent dialog in the real play scene, over a first and a second launch, and the "npa" extra it decides.</summary>
public sealed class ConsentTests
{
    static readonly string[] Keys = { "npa", "PolicyCheck", "yesprivacy" };

    static Dictionary<string, int> Saved()
    {
        var d = new Dictionary<string, int>();
        // An unset key is left out rather than copied as a number, so it is still unset in the
        // second launch.
        foreach (var k in Keys) if (Prefs.HasKey(k)) d[k] = Prefs.GetInt(k);
        return d;
    }

    static SceneObject Dialog(PlayHarness h) => h.World.Find("ConsentCanvas")!.GetChild(0);

    /// <summary>
    /// The stored value is 1 for non-personalised and 0 for personalised. Without a choice it is 1,
    /// and when both buttons are pressed the last one wins, so the fourth row also gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("PersonalisedadsSet", 0)]
    [InlineData("UnPersonalisedadsSet", 1)]
    [InlineData("PersonalisedadsSet,UnPersonalisedadsSet", 1)]
    public void The_choice_applies_from_the_next_launch_and_no_choice_means_non_personalised(string? choices, int stored)
    {
        Dictionary<string, int> saved;
        // The first harness has to be disposed before the second is built, because preferences and
        // ad requests are static; saved is therefore filled inside the block.
        using (var first = new PlayHarness(consented: false))
        {
            first.Step();
            Assert.True(Dialog(first).ActiveSelf);
            Assert.Empty(AdFixture.Requests(AdFormat.Banner));
            if (choices != null)
            {
                first.Press("Manage");
                foreach (var choice in choices.Split(',')) first.Press(choice);
            }
            first.Press("Continue");

            Assert.False(Dialog(first).ActiveSelf);
            // The default of -1 tells a key that was never written from the 0 stored for
            // personalised adverts.
            Assert.Equal(stored, Prefs.GetInt("npa", -1));
            Assert.Equal(1, Prefs.GetInt("PolicyCheck", 0));
            Assert.Equal(1, Prefs.GetInt("yesprivacy", 0));
            // Every request of this run, the banner Continue asked for included, carries the start-up value.
            Assert.Single(AdFixture.Requests(AdFormat.Banner));
            foreach (var r in AdNetwork.Requests)
                if (r.Format != AdFormat.RewardedInterstitial) Assert.Equal("1", r.Request.Extra("npa"));
            first.Run(1);
            Assert.NotNull(Ui.FindButton("BannerAdvert"));
            saved = Saved();
        }

        using var second = new PlayHarness(prefs: saved, consented: false);
        Assert.False(Dialog(second).ActiveSelf);
        second.Step();
        Assert.Single(AdFixture.Requests(AdFormat.Banner));
        // After choosing personalised, these requests must carry "0", although those of the first
        // launch carried "1".
        foreach (var r in AdNetwork.Requests)
            if (r.Format != AdFormat.RewardedInterstitial) Assert.Equal(stored.ToString(), r.Request.Extra("npa"));
    }

    [Fact]
    public void Manage_opens_and_closes_the_choices_which_mark_the_one_chosen_and_the_policy_opens_its_address()
    {
        using var h = new PlayHarness(consented: false);
        h.Step();
        var dialog = Dialog(h).GetComponent<AdsPersonlize>()!;
        Assert.False(dialog.settingBar.ActiveSelf);
        h.Press("Manage");
        Assert.True(dialog.settingBar.ActiveSelf);
        // Non-personalised is marked before anything is chosen, matching the value stored when the
        // player makes no choice.
        Assert.True(dialog.Unpersonlisedbar.ActiveSelf);
        Assert.True(dialog.DeclineText.ActiveSelf);

        h.Press("PersonalisedadsSet");
        Assert.True(dialog.Personlisedbar.ActiveSelf);
        Assert.True(dialog.AcceptText.ActiveSelf);
        Assert.False(dialog.Unpersonlisedbar.ActiveSelf);
        Assert.False(dialog.DeclineText.ActiveSelf);
        h.Press("Manage");
        Assert.False(dialog.settingBar.ActiveSelf);

        h.Press("OnClickPrivacyPolicy");
        Assert.Equal(new[] { GameSettings.DefaultPrivacyPolicyUrl }, h.Opened);
        // Answering the dialog is the player's: the title waits under it.
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);
    }

    [Fact]
    public void No_demo_takes_over_the_title_while_the_consent_dialog_waits_for_an_answer()
    {
        using var h = new PlayHarness(consented: false);
        var pilot = Autopilot.Install(h.World, h.World.Context.Get<LoadedScene>().Layout?.Roads);
        pilot.AttractEnabled = true;
        // Forty seconds is longer than the 31 that are enough after Continue, so it is the dialog
        // that holds the demo back and not a short wait.
        h.Run(40);
        Assert.False(pilot.Engaged);
        h.Press("Continue");
        h.Run(31);
        Assert.True(pilot.InAttractMode);
    }
}
