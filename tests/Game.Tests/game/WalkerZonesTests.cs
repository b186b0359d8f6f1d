/*
 * Plays the on-foot part of a mission through the same buttons and zones a player uses, then reads
 * the GameManager's flags and panels. OnFootAtScene accepts a call, drives to it and steps out;
 * the tests then walk to the patient, open the aid panel, pick an item and press Use_Func. That
 * first use is the treatment and sets strecher_bool; a second use, with the stretcher picked,
 * loads the patient, after which the driver can board. Being at the patient is held in
 * mission_yes, and the panel's highlight state also in the "indicator" preference.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>First aid on foot: the patient's zone, the aid panel and its items, the use control and the loading zone.</summary>
public sealed class WalkerZonesTests
{
    /// <summary>Out of the ambulance at the scene of emergency <paramref name="index"/>, not yet at the patient.</summary>
    static MissionHarness OnFootAtScene(int index)
    {
        var h = new MissionHarness();
        // The order matters: a call must be accepted before there is a scene to arrive at, and the
        // driver can step out only there.
        h.AcceptCall(index);
        h.ArriveAtScene();
        h.Press("fps_Object_On");
        return h;
    }

    [Fact]
    public void The_aid_box_on_an_injection_emergency_still_shows_the_use_control_and_counts_as_the_treatment()
    {
        using var h = OnFootAtScene(0);
        var gm = h.Gm;
        h.WalkTo(h.Info.PatientPoint);
        Assert.True(gm.missions_Instructions[2].ActiveSelf);
        Assert.True(gm.arrow_for_Fpsobject.ActiveSelf);
        Assert.False(gm.in_out_button.ActiveSelf);
        Assert.False(h.Scene.GetChild(1).ActiveSelf);
        h.Press("Open_Aids_Objects");
        // The highlight suggests the injection for this emergency, but it is advice: the aid box
        // picked below is accepted as well.
        Assert.True(gm.injection_indicator.ActiveSelf);
        Assert.False(gm.aidbox_indicator.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("indicator", 0));

        h.Press("Aid_Box");
        Assert.True(gm.use_button.ActiveSelf);
        Assert.True(gm.medkit_image.ActiveSelf);
        Assert.True(gm.Objects_aids[1].ActiveSelf);
        Assert.False(gm.hands.ActiveSelf);
        Assert.True(gm.missions_Instructions[4].ActiveSelf);
        Assert.False(gm.missions_Instructions[2].ActiveSelf);

        h.Press("Use_Func");
        // The treatment sets this flag, which opens the way to the stretcher, and the item in hand
        // gives way to the empty hands.
        Assert.True(gm.strecher_bool);
        Assert.True(gm.missions_Instructions[5].ActiveSelf);
        Assert.False(gm.use_button.ActiveSelf);
        Assert.True(gm.hands.ActiveSelf);
    }

    [Fact]
    public void Opening_the_panel_away_from_the_patient_shows_no_highlight_and_items_cannot_be_used()
    {
        using var h = OnFootAtScene(1);
        var gm = h.Gm;
        // Starting from a known 0 makes sure that a later 0 means the panel left the key alone;
        // the default of -1 would expose a missing key.
        Prefs.SetInt("indicator", 0);
        h.Press("Open_Aids_Objects");
        Assert.True(gm.aids_Scrols.ActiveSelf);
        Assert.False(gm.aidbox_indicator.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("indicator", -1));
        h.Press("Aid_Box");
        Assert.True(gm.Objects_aids[1].ActiveSelf);
        Assert.False(gm.use_button.ActiveSelf);
        // The button is hidden, so the method is called directly to show that it refuses the
        // treatment by itself.
        gm.Use_Func();
        Assert.False(gm.strecher_bool);
    }

    [Fact]
    public void Closing_the_panel_clears_the_indicator_key_even_after_the_treatment()
    {
        using var h = OnFootAtScene(2);
        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        h.Press("Injection");
        h.Press("Use_Func");
        // The same button opens and closes the panel: this press opens it and the next one closes
        // it.
        h.Press("Open_Aids_Objects");
        Assert.True(h.Gm.patient_done);
        // The key is set by hand so that the 0 read below can come only from closing the panel.
        Prefs.SetInt("indicator", 1);
        h.Press("Open_Aids_Objects");
        Assert.False(h.Gm.aids_Scrols.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("indicator", -1));
    }

    [Fact]
    public void Leaving_and_coming_back_after_opening_the_panel_shows_the_highlight_again_without_the_pointer()
    {
        using var h = OnFootAtScene(3);
        var gm = h.Gm;
        // Twelve metres along the stop heading is far enough to leave the patient's zone.
        var away = h.Info.PatientPoint + h.Info.StopHeading * 12f;
        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        Assert.True(gm.aidbox_indicator.ActiveSelf);

        h.WalkTo(away);
        Assert.False(gm.mission_yes);
        Assert.False(gm.aidbox_indicator.ActiveSelf);
        Assert.True(gm.missions_Instructions[8].ActiveSelf);
        Assert.True(h.Scene.GetChild(1).ActiveSelf);

        // The pointer is switched off by hand because the first arrival turned it on; if it stays
        // off, the second arrival did not show it again.
        gm.arrow_for_Fpsobject.SetActive(false);
        h.WalkTo(h.Info.PatientPoint);
        Assert.True(gm.mission_yes);
        Assert.True(gm.aidbox_indicator.ActiveSelf);
        Assert.True(gm.missions_Instructions[3].ActiveSelf);
        Assert.False(gm.arrow_for_Fpsobject.ActiveSelf);
        Assert.False(h.Scene.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void Back_at_the_patient_after_the_treatment_the_driver_slows_to_3_for_good()
    {
        using var h = OnFootAtScene(4);
        var walker = h.Gm.fps_Object.GetComponent<FirstPersonWalker>()!;
        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        h.Press("Injection");
        h.Press("Use_Func");
        // The slower speed is applied on entering the zone with the treatment done, so the driver
        // has to leave and come back.
        h.WalkTo(h.Info.PatientPoint + h.Info.StopHeading * 12f);
        h.WalkTo(h.Info.PatientPoint);
        Assert.Equal(WalkerZones.StretcherSpeed, walker.WalkSpeed);
        Assert.Equal(WalkerZones.StretcherSpeed, walker.RunSpeed);
        Assert.True(h.Gm.strecher_indicator.ActiveSelf);
        // Leaving once more shows that the zone's exit does not restore the old speeds.
        h.WalkTo(h.Info.PatientPoint + h.Info.StopHeading * 12f);
        Assert.Equal(WalkerZones.StretcherSpeed, walker.WalkSpeed);
    }

    [Fact]
    public void The_loading_zone_does_nothing_before_the_stretcher_is_used()
    {
        using var h = OnFootAtScene(5);
        var zones = h.Gm.fps_Object.GetComponent<WalkerZones>()!;
        // The ambulance's first child carries the loading zone's shape; passing it to onZoneEnter
        // stands for walking into it.
        var loading = h.Player.GetChild(0).GetComponent<CollisionShape>()!;
        zones.onZoneEnter(loading);
        Assert.True(h.Gm.fps_Object.ActiveSelf);
        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        h.Press("Aid_Box");
        h.Press("Use_Func");
        // The treatment is done but the stretcher has not been used, and that alone must not let
        // the driver board: fps_Object stays active.
        zones.onZoneEnter(loading);
        Assert.True(h.Gm.fps_Object.ActiveSelf);
    }

    [Fact]
    public void The_stretcher_loads_the_patient_and_the_loading_zone_puts_the_driver_back_with_traffic_and_sirens()
    {
        using var h = OnFootAtScene(6);
        var gm = h.Gm;
        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        h.Press("Injection");
        h.Press("Use_Func");
        // The panel is opened again because the stretcher is picked from it, and its highlight
        // appears once the treatment is done.
        h.Press("Open_Aids_Objects");
        Assert.True(gm.strecher_indicator.ActiveSelf);
        h.Press("Strecher");
        Assert.True(gm.missions_Instructions[6].ActiveSelf);
        Assert.False(gm.missions_Instructions[5].ActiveSelf);
        // With the stretcher in hand the same button loads the patient: scene child 2 is swapped
        // for child 3, and the patient entry matching emergency 6 appears.
        h.Press("Use_Func");
        Assert.False(gm.Aids_control.ActiveSelf);
        Assert.False(h.Scene.GetChild(2).ActiveSelf);
        Assert.True(h.Scene.GetChild(3).ActiveSelf);
        Assert.True(gm.missions_Instructions[7].ActiveSelf);
        Assert.True(gm.injured_Patient[6].ActiveSelf);

        h.BoardAmbulance();
        // Boarding switches the loading zone's object off again and brings back the driving
        // controls.
        Assert.False(gm.Player!.GetChild(0).ActiveSelf);
        Assert.True(gm.syrine_Button.ActiveSelf);
        Assert.True(gm.mobile_controls.ActiveSelf);
    }

    /// <summary>
    /// Numbers 16 and 17 light the aid box, 15 the injection, and 18 and 20 neither, though the
    /// "indicator" key becomes 1 in all five cases.
    /// </summary>
    [Theory]
    [InlineData(17, true, false)]
    [InlineData(15, false, true)]
    [InlineData(16, true, false)]
    [InlineData(18, false, false)]
    [InlineData(20, false, false)]
    public void The_highlight_follows_the_emergency_number_group(int number, bool aidBox, bool injection)
    {
        using var h = OnFootAtScene(0);
        var gm = h.Gm;
        // The number is replaced after arrival and mission_yes is forced, so no walk is needed.
        // Emergency 0 itself lights the injection, so a lit aid box proves that the stored number
        // decides.
        Prefs.SetInt("current_Misson", number);
        gm.mission_yes = true;
        gm.Open_Aids_Objects();
        Assert.Equal(aidBox, gm.aidbox_indicator.ActiveSelf);
        Assert.Equal(injection, gm.injection_indicator.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("indicator", 0));
    }
}
