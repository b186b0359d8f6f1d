/*
 * Follows the fuel from a full tank to the stop, through the fuel panel and back to driving, and
 * covers the rewarded extra tank, the damage panel and the respawn after a fall into water. Fuel
 * burns in gm.Timer_Start, which runs on a one-second schedule; tests that need an exact number of
 * ticks cancel that schedule and call it themselves, while the others run simulated time. A fuel
 * reward arrives as an integer preference that the game picks up while stepping. The tests write
 * count directly to start from a known level.
 */
using System.Numerics;
using SirenCity.Game.Scene;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Fuel, the fuel panel, the extra tank, repair, the reset control and the water respawn.</summary>
public sealed class GameManagerFuelTests
{
    [Fact]
    public void A_full_tank_lasts_121_ticks_and_the_fuel_panel_opens_2_s_after_the_stop()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // The scheduled Timer_Start would add its own ticks to those counted here, and
        // Mission_Call could bring up a call, during which fuel holds.
        gm.cancelScheduled("Timer_Start");
        gm.cancelScheduled("Mission_Call");
        gm.count = GameManager.TankSeconds;
        gm.fill_Image.FillAmount = 1f;
        for (int tick = 1; tick <= 120; tick++)
        {
            gm.Timer_Start();
            Assert.True(h.Car.IsEngineRunning, "stopped at tick " + tick);
        }
        Assert.Equal(0, gm.count);
        Assert.InRange(gm.fill_Image.FillAmount, 0f, 0.0005f);

        // The 120 ticks above only bring the count to 0. The 121st finds it there and stops the
        // engine.
        gm.Timer_Start();
        Assert.False(h.Car.IsEngineRunning);
        Assert.False(gm.GamePlay.ActiveSelf);
        Assert.False(gm.Fuel_Panel.ActiveSelf);
        // 1.9 s and then 0.2 s more bracket the 2 s between the stop and the panel.
        h.Run(1.9);
        Assert.False(gm.Fuel_Panel.ActiveSelf);
        h.Run(0.2);
        Assert.True(gm.Fuel_Panel.ActiveSelf);
        // Children 1 and 2 of the panel stay hidden until the refill is complete; Fill_fuel_start
        // is true while it runs.
        Assert.False(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        Assert.False(gm.Fuel_Panel.GetChild(2).ActiveSelf);
        Assert.True(gm.Fill_fuel_start);
    }

    [Fact]
    public void The_refill_reaches_exactly_1_about_5_s_after_the_panel_opens_and_drive_on_restarts_the_tank()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.count = 0;
        gm.Timer_Start();
        h.Run(2.05);
        Assert.True(gm.Fuel_Panel.ActiveSelf);
        // The panel has been open for about 0.05 s here, so this run ends at about 4.85 s of
        // refill and the next at about 5.25 s, either side of the 5 s it takes.
        h.Run(4.8);
        Assert.False(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        h.Run(0.4);
        Assert.True(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        Assert.True(gm.Fuel_Panel.GetChild(2).ActiveSelf);
        // The comparison is exact, so the fill has to end on 1 itself and may not overshoot by
        // part of a frame's step.
        Assert.Equal(1f, gm.fill_Image.FillAmount);
        Assert.Equal(1f, gm.fill_img_on_panel.FillAmount);
        Assert.False(gm.Fill_fuel_start);

        h.Press("OnClickFuelFill");
        Assert.False(gm.Fuel_Panel.ActiveSelf);
        Assert.True(gm.GamePlay.ActiveSelf);
        Assert.True(h.Car.IsEngineRunning);
        Assert.Equal(GameManager.TankSeconds, gm.count);
        h.Run(3.0);
        // Three seconds cost exactly three ticks, so the tick has to run again after the stop and
        // run once: a doubled schedule would take six.
        Assert.Equal(GameManager.TankSeconds - 3, gm.count);
    }

    [Fact]
    public void Fuel_holds_while_a_call_is_shown_or_a_mission_runs_and_resumes_where_it_stopped()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        h.OfferCall(2);
        // Read after the offer, so ticks burnt before the call was shown do not matter.
        int held = gm.count;
        float gauge = gm.fill_Image.FillAmount;
        h.Run(5.0);
        Assert.Equal(held, gm.count);
        h.Press("Accept");
        h.Run(5.0);
        Assert.Equal(held, gm.count);
        Assert.Equal(gauge, gm.fill_Image.FillAmount);
        gm.Abort();
        h.Run(2.0);
        // The two ticks come off the held figure, so ending a mission neither refills the tank nor
        // charges for the time it took.
        Assert.Equal(held - 2, gm.count);
    }

    [Fact]
    public void The_extra_tank_burns_first_and_the_control_refuses_a_second_video_while_it_lasts()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // A partly used tank makes the change visible: the reward lifts the count from 50 to
        // TankSeconds.
        gm.count = 50;
        Prefs.SetInt("ad_for_fuel", 1);
        h.Step();
        Assert.True(gm.ExtraFueling);
        Assert.Equal(GameManager.TankSeconds, gm.count);
        Assert.Equal(1f, gm.extraFuelFillImg.FillAmount);
        Assert.Equal(1f, gm.fill_Image.FillAmount);
        Assert.False(gm.VideoIconFor2xFuel.ActiveSelf);
        // The preference has to be written back to 0, or the same reward would be granted again on
        // a later frame. The default of -1 tells a written 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("ad_for_fuel", -1));
        Assert.Equal(1, Prefs.GetInt("TotalWatchedVideos", 0));

        // Set to 0 first, so a different value afterwards would show that the control had asked
        // for another video.
        Prefs.SetInt("AdForFuel", 0);
        gm.WatchVideoAdForFreeFuel();
        Assert.Equal(0, Prefs.GetInt("AdForFuel", 0));

        h.Run(10.0);
        // The count now belongs to the extra tank, so ten seconds lower it while the main gauge
        // stays full. The range of one second either way allows for where the scheduled tick
        // falls.
        Assert.Equal(1f, gm.fill_Image.FillAmount);
        Assert.InRange(gm.count, GameManager.TankSeconds - 11, GameManager.TankSeconds - 9);

        // A reward asked for earlier can still arrive: it restarts the extra tank at 120.
        Prefs.SetInt("ad_for_fuel", 1);
        h.Step();
        Assert.Equal(GameManager.TankSeconds, gm.count);
        Assert.Equal(2, Prefs.GetInt("TotalWatchedVideos", 0));
    }

    [Fact]
    public void When_the_extra_tank_runs_out_the_main_tank_carries_on_full()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.cancelScheduled("Timer_Start");
        gm.RewardedFuel();
        // As with the main tank, 120 ticks reach 0 with the extra tank still in use. The next one
        // ends it and sets the count back to TankSeconds for the main tank.
        for (int i = 0; i < 120; i++) gm.Timer_Start();
        Assert.True(gm.ExtraFueling);
        gm.Timer_Start();
        Assert.False(gm.ExtraFueling);
        Assert.Equal(0f, gm.extraFuelFillImg.FillAmount);
        Assert.True(gm.VideoIconFor2xFuel.ActiveSelf);
        Assert.Equal(GameManager.TankSeconds, gm.count);
        Assert.Equal(1f, gm.fill_Image.FillAmount);
    }

    [Fact]
    public void A_fuel_reward_while_the_fuel_panel_is_open_fills_the_gauges_but_only_drive_on_resumes()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.count = 0;
        // It takes up to a second for the scheduled tick to find the count at 0, then 2 s for the
        // panel to open; 3.2 s covers both.
        h.Run(3.2);
        Assert.True(gm.Fuel_Panel.ActiveSelf);
        Prefs.SetInt("ad_for_fuel", 1);
        // The refill needs about 5 s and has had far less, so a full gauge at this point comes
        // from the reward.
        h.Run(0.1);
        Assert.Equal(1f, gm.fill_Image.FillAmount);
        Assert.True(gm.Fuel_Panel.ActiveSelf);
        Assert.True(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        Assert.False(h.Car.IsEngineRunning);
        h.Press("OnClickFuelFill");
        Assert.True(h.Car.IsEngineRunning);
    }

    [Fact]
    public void The_damage_panel_repairs_the_vehicle_and_hides_the_smoke()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.Demage_panel.SetActive(true);
        gm.GamePlay.SetActive(false);
        // Child 1 of the player is the smoke. The damaged state is built by hand here, and one
        // press has to undo all four settings.
        h.Player.GetChild(1).SetActive(true);
        h.Car.StopEngine();
        h.Press("OnclickRepair");
        Assert.False(gm.Demage_panel.ActiveSelf);
        Assert.True(gm.GamePlay.ActiveSelf);
        Assert.False(h.Player.GetChild(1).ActiveSelf);
        Assert.True(h.Car.IsEngineRunning);
    }

    [Fact]
    public void Of_two_respawn_points_at_equal_distance_the_earlier_is_used_every_time()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // From the origin both points are 40 units off in X and 5.25 in Z at the van's own height,
        // so their distances are equal. The others are moved far off to keep them out of the
        // choice.
        gm.Respawn_Objects[0].Transform.Position = new Vector3(40f, 0.6f, -5.25f);
        gm.Respawn_Objects[1].Transform.Position = new Vector3(-40f, 0.6f, 5.25f);
        for (int i = 2; i < gm.Respawn_Objects.Count; i++) gm.Respawn_Objects[i].Transform.Position = new Vector3(900f, 0.6f, 900f);
        for (int round = 0; round < 3; round++)
        {
            // ReSpawn has moved the van onto the first point, so it has to go back to the middle
            // before each round or the tie would be lost.
            h.Player.Transform.Position = new Vector3(0f, 0.6f, 0f);
            gm.ReSpawn();
            // Dist holds the distances in the order of Respawn_Objects. Checking them for exact
            // equality proves that the tie was real and that order decided it.
            Assert.Equal(gm.Dist[0], gm.Dist[1]);
            Assert.Equal(new Vector3(40f, 0.6f, -5.25f), h.Player.Transform.Position);
        }
        Assert.Equal(6, gm.Respawn_Objects.Count);
    }

    [Fact]
    public void Water_splashes_then_puts_the_vehicle_at_rest_on_the_nearest_point_facing_along_the_road_with_a_notice()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.Respawn_Objects[0].Transform.Position = new Vector3(40f, 0.6f, -5.25f);
        for (int i = 1; i < gm.Respawn_Objects.Count; i++) gm.Respawn_Objects[i].Transform.Position = new Vector3(900f, 0.6f, 900f);
        h.Teleport(new Vector3(0f, 0f, 30f), -Vector3.UnitZ);
        h.Player.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, -12f);
        var fellAt = h.Player.Transform.Position;
        // Earlier plunges may be in the shared log, so the test counts them and expects just one
        // more.
        int plunges = Audio.PlayedLog.Count(n => n == WaterSplash.Plunge.Name);
        // The second call comes while the first respawn is under way and must have no effect: a
        // second plunge sound would break the count below.
        gm.DroppedIntoWater();
        gm.DroppedIntoWater();
        // No black screen: the camera stays on the splash where the van went in.
        Assert.False(gm.BlackScreen.ActiveSelf);
        Assert.NotNull(gm.Splash);
        Assert.True(gm.Splash!.GetComponent<ParticleEffect>()!.IsPlaying);
        // Heights are set to zero on both sides, since the splash has to match where the van went
        // in but not how high it was.
        Assert.True(Vector3.Distance(gm.Splash.Transform.Position with { Y = 0f }, fellAt with { Y = 0f }) < 0.5f);
        h.Step();
        Assert.Equal(plunges + 1, Audio.PlayedLog.Count(n => n == WaterSplash.Plunge.Name));
        Assert.False(gm.Notice!.ActiveSelf);
        Assert.True(gm.respawingOnce);
        Assert.False(h.Car.IsEngineRunning);
        // Counted from the fall, the van is on the road with its notice at about 1.1 s, the engine
        // is back at about 2.7 s, and the notice is over by about 3.9 s.
        h.Run(1.05);
        var p = h.Player.Transform.Position;
        Assert.Equal(40f, p.X, 0);
        Assert.True(h.Player.GetComponent<PhysicsBody>()!.Velocity.Length() < 1f);
        // The point lies south of an east-west road: traffic there drives east.
        Assert.True(Vector3.Dot(h.Player.Transform.Forward, Vector3.UnitX) > 0.98f);
        Assert.True(gm.Notice.ActiveSelf);
        Assert.Equal(GameManager.BackOnRoadText, gm.Notice.GetComponentInChildren<TextLabel>()!.text);
        h.Run(1.6);
        Assert.False(gm.respawingOnce);
        Assert.True(h.Car.IsEngineRunning);
        Assert.True(gm.Notice.ActiveSelf);
        h.Run(1.2);
        // Its time is up (the call countdown may carry on in the pill).
        Assert.False(gm.Notice.ActiveSelf && gm.NoticeText!.text == GameManager.BackOnRoadText);
        Assert.False(gm.BlackScreen.ActiveSelf);
    }

    [Fact]
    public void Driving_into_the_harbour_puts_the_ambulance_back_on_the_quay_road()
    {
        using var h = new MissionHarness(city: true);
        var layout = h.Layout;
        // The van starts 25 units out from the quay and moves further from land, so the water zone
        // has to catch it without the test calling DroppedIntoWater.
        var over = new Vector3(layout.Roads.ColumnX[3] + 30f, 1f, layout.QuayZ - 25f);
        h.Player.Transform.SetPositionAndRotation(over, Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        h.Player.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, -8f);
        h.Run(1.0);
        Assert.True(h.Gm.respawingOnce, "the water zone did not catch the ambulance");
        h.Run(1.5);
        var p = h.Player.Transform.Position;
        // No particular point is assumed. The smallest ground distance to the layout's respawn
        // points has to be under 1.5 units.
        float best = float.MaxValue;
        foreach (var point in layout.RespawnPoints) best = MathF.Min(best, Vector3.Distance(Flat(point), Flat(p)));
        Assert.True(best < 1.5f, "not on a respawn point: " + p);
        Assert.True(Vector3.Dot(h.Player.Transform.Forward, Vector3.UnitX) > 0.95f);
        h.Run(1.5);
        Assert.False(h.Gm.BlackScreen.ActiveSelf);
        Assert.True(h.Car.IsEngineRunning);
        Assert.Equal(0, h.World.Exceptions);
        // The splash stood on the water where the van went in.
        Assert.Equal(layout.WaterLevel, h.Gm.Splash!.Transform.Position.Y, 2);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
