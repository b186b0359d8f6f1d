/*
 * Plays the emergency-call cycle from the wait for a call, through accepting, the scene and the
 * patient, to the end panels and back to free driving. Mission_Call counts seconds in timer_value
 * and stands still while mission_offered is true; accepting places a scene with its own Timer, and
 * mission_continue is true until that mission ends. Some tests call the scheduled methods
 * themselves to control the count, others run simulated time and press the controls a player
 * would. A full mission has to go in order: accept, arrive, treat and load, board, deliver.
 */
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The emergency-call cycle: calls, accepting, the ends of a mission, continue and abort.</summary>
public sealed class GameManagerMissionTests
{
    [Fact]
    public void A_call_comes_on_the_25th_second_of_free_driving_and_the_count_holds_while_it_is_shown()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // Zeroed so that the calls below are the whole count: 24 show nothing and the 25th brings
        // up the call.
        gm.timer_value = 0;
        for (int i = 1; i < 25; i++)
        {
            gm.Mission_Call();
            Assert.False(gm.mission_Call_Object.ActiveSelf, "call shown at second " + i);
        }
        gm.Mission_Call();
        Assert.True(gm.mission_Call_Object.ActiveSelf);
        Assert.True(gm.mission_offered);
        Assert.True(gm.missions_Text_Object[gm.m_value].ActiveSelf);
        int held = gm.timer_value;
        // Thirty more calls would pass the 25 mark again if the count did not hold.
        for (int i = 0; i < 30; i++) gm.Mission_Call();
        Assert.Equal(held, gm.timer_value);

        h.Press("Decline");
        Assert.False(gm.mission_Call_Object.ActiveSelf);
        Assert.False(gm.mission_offered);
        // Declining starts the wait again from zero, so the next call is a full 25 seconds away.
        Assert.Equal(0, gm.timer_value);
    }

    [Fact]
    public void The_call_cycle_runs_on_its_own_schedule_once_play_has_started()
    {
        using var h = new MissionHarness();
        // The minimap has followed the ambulance since it was spawned.
        Assert.Same(h.Gm.Player, h.Gm.MiniMap.GetComponent<Minimap>()!.target);
        h.Gm.timer_value = 0;
        // The checks at 24.5 s and 25.5 s lie either side of the 25th tick and leave room for
        // where in a second the schedule falls.
        h.Run(24.5);
        Assert.False(h.Gm.mission_Call_Object.ActiveSelf);
        h.Run(1.0);
        Assert.True(h.Gm.mission_Call_Object.ActiveSelf);
        var typewriter = h.Gm.MissionDesText.GetComponent<TextTypewriter>()!;
        // The typewriter knows the whole text from the start, while the label shows what has been
        // typed so far. Six seconds later the two have to match.
        Assert.Equal(h.Gm.Mission_description_string[h.Gm.m_value], typewriter.FullText);
        h.Run(6.0);
        Assert.Equal(typewriter.FullText, h.Gm.MissionDesText.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void On_the_25th_second_with_the_fuel_panel_up_the_count_restarts_and_no_call_shows()
    {
        using var h = new MissionHarness();
        h.Gm.Fuel_Panel.SetActive(true);
        h.Gm.timer_value = 24;
        h.Gm.Mission_Call();
        Assert.False(h.Gm.mission_Call_Object.ActiveSelf);
        Assert.False(h.Gm.mission_offered);
        // The count returns to 0 and does not wait at 25, so closing the panel does not bring up a
        // call at once.
        Assert.Equal(0, h.Gm.timer_value);
    }

    [Fact]
    public void A_first_draw_of_the_avoided_emergency_draws_once_more_and_the_second_draw_stands()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // test_value is the emergency to avoid. The seeds are chosen for their first two draws: 0
        // then 5 offers 5, while 0 then 0 still offers 0, because there is a single redraw and no
        // loop until another number comes.
        gm.test_value = 0;

        GameRandom.Reset(MissionHarness.SeedDrawing(0, 5));
        gm.timer_value = 24;
        gm.Mission_Call();
        Assert.Equal(5, gm.m_value);
        // While the offer stands, Mission_Call holds and draws nothing, so it has to be declined
        // before the second case.
        h.Press("Decline");

        GameRandom.Reset(MissionHarness.SeedDrawing(0, 0));
        gm.timer_value = 24;
        gm.Mission_Call();
        Assert.Equal(0, gm.m_value);
    }

    [Fact]
    public void As_the_scene_builds_it_every_emergency_is_offered_about_equally()
    {
        using var play = new PlayHarness();
        play.StartPlay();
        var gm = play.Gm;
        // A value outside the range of emergencies matches no draw, so nothing is avoided. An
        // avoided one would need two draws in a row, cutting its chance from 1/n to 1/n² for n
        // emergencies.
        Assert.False(gm.test_value is >= 0 and < GameManager.EmergencyCount, "the scene avoids emergency " + gm.test_value);

        // The fixed seed repeats the same draws on each run, so the bounds below cannot fail by
        // chance now and then.
        GameRandom.Reset(7);
        var offered = new int[GameManager.EmergencyCount];
        for (int i = 0; i < 200 * GameManager.EmergencyCount; i++)
        {
            // One second short of the limit makes the next call an offer at once. Declining
            // afterwards frees the cycle for another draw.
            gm.timer_value = GameManager.SecondsBetweenCalls - 1;
            gm.Mission_Call();
            offered[gm.m_value]++;
            gm.Decline();
        }
        // 200 each expected; the bounds are over four standard deviations out.
        for (int m = 0; m < offered.Length; m++) Assert.True(offered[m] is >= 140 and <= 260, "emergency " + m + " offered " + offered[m] + " times");
    }

    [Fact]
    public void Accepting_emergency_3_places_its_scene_and_writes_mission_number_4_with_banner_12()
    {
        using var h = new MissionHarness();
        h.AcceptCall(3);
        var gm = h.Gm;

        // The stored number counts from 1 and the emergency index from 0, so index 3 is stored as
        // 4, and the scene's Number agrees.
        Assert.Equal(4, Prefs.GetInt("current_Misson", 0));
        // The banner's index is 9 plus the emergency's: 9 + 3 here, and likewise 13 for emergency
        // 4, 19 for 10 and 20 for 11 in the tests below.
        Assert.True(gm.missions_Instructions[12].ActiveSelf);
        Assert.True(gm.mission_Instruction_Object.ActiveSelf);
        Assert.True(gm.instruction_Arrow.ActiveSelf);
        Assert.False(gm.mission_Call_Object.ActiveSelf);
        Assert.False(gm.Cash_bar.ActiveSelf);
        Assert.True(gm.abort_button.ActiveSelf);
        Assert.True(gm.minimap_start.ActiveSelf);
        Assert.True(gm.Timer_text_obj.ActiveSelf);
        Assert.Equal(4, h.Info.Number);
        // Timer.instance has to be the timer inside the new scene, since the tests read and write
        // the countdown through it.
        Assert.Same(h.Scene.GetComponentInChildren<Timer>(), Timer.instance);
        Assert.True(gm.mission_offered);
        Assert.Equal(0, gm.timer_value);

        h.Run(6.1);
        Assert.False(gm.instruction_Arrow.ActiveSelf);
        // The minimap follows the ambulance and leads to the stopping zone.
        var map = gm.MiniMap.GetComponent<Minimap>()!;
        Assert.Same(gm.Player, map.target);
        Assert.Same(h.Scene.GetChild(EmergencyScenes.StopZoneChild), map.Destination);
        Assert.True(map.Route.Count >= 2);
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_from_accept_and_shows_minutes_and_seconds()
    {
        using var h = new MissionHarness();
        h.AcceptCall(0);
        var timer = Timer.instance!;
        // temp keeps the time the countdown starts from. The extra 0.05 s below lets the third
        // tick land well before a fourth.
        int start = timer.temp;
        var label = h.Gm.Timer_text_obj.GetChild(0).GetComponent<TextLabel>()!;
        h.Run(3.05);
        Assert.Equal(start - 3, timer.CountDown);
        Assert.Equal(Timer.FormatTime(start - 3), label.text);
    }

    /// <summary>
    /// Minutes have no leading zero and seconds have two digits: 160 is 2 × 60 + 40 and reads 2:40,
    /// while 5 reads 0:05.
    /// </summary>
    [Theory]
    [InlineData(160, "2:40")]
    [InlineData(5, "0:05")]
    [InlineData(60, "1:00")]
    [InlineData(0, "0:00")]
    [InlineData(239, "3:59")]
    public void The_countdown_display_reads_minutes_and_two_digit_seconds(int seconds, string shown) =>
        Assert.Equal(shown, Timer.FormatTime(seconds));

    /// <summary>
    /// Three frame lengths show that the clock follows elapsed time and not the number of frames.
    /// </summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void Entering_the_countdown_zone_leaves_the_clock_at_one_second_a_second(double dt)
    {
        using var h = new MissionHarness();
        h.AcceptCall(2);
        var timer = Timer.instance!;
        h.ArriveAtScene();
        // With its shape disabled, the zone cannot be entered again during the stay.
        Assert.False(timer.GetComponent<CollisionShape>()!.Enabled);
        int before = timer.CountDown;
        h.World.RunFor(10.0, dt);
        // The tick started at accept runs on; the zone adds none, so a hold-up at the scene costs what it lasts.
        Assert.InRange(before - timer.CountDown, 9, 11);
    }

    /// <summary>
    /// The bands meet at 40, 80 and 120 seconds, and the boundary itself belongs to the slower
    /// band: 40 pays 200 but 41 pays 300, 80 pays 300 but 81 pays 400, 120 pays 400 but 121 pays
    /// 600. The two middle bands both give two stars and differ in coins alone.
    /// </summary>
    [Theory]
    [InlineData(200, 3, 600)]
    [InlineData(161, 3, 600)]
    [InlineData(130, 3, 600)]
    [InlineData(121, 3, 600)]
    [InlineData(120, 2, 400)]
    [InlineData(100, 2, 400)]
    [InlineData(81, 2, 400)]
    [InlineData(80, 2, 300)]
    [InlineData(60, 2, 300)]
    [InlineData(41, 2, 300)]
    [InlineData(40, 1, 200)]
    [InlineData(0, 1, 200)]
    public void A_delivery_pays_stars_and_coins_that_never_fall_as_the_time_left_grows(int secondsLeft, int stars, int coins)
    {
        using var h = new MissionHarness();
        h.AcceptCall(1);
        // Written after accepting, which starts the mission's own countdown. The completion is
        // then called directly, with no frame between in which a tick could change the figure.
        Timer.instance!.CountDown = secondsLeft;
        int before = h.Coins;
        int completed = h.Status.MissionsCompleted;

        h.Gm.Mission_Completed_Fn();

        Assert.Equal(before + coins, h.Coins);
        Assert.Equal(h.Coins, h.Status.Coins);
        Assert.Equal(completed + 1, h.Status.MissionsCompleted);
        int shown = 0;
        foreach (var star in h.Gm.Stars) if (star.ActiveSelf) shown++;
        Assert.Equal(stars, shown);
        Assert.Equal("+" + coins, h.Gm.reward_text!.text);
        Assert.True(h.Gm.M_complete_Panel.ActiveSelf);
        Assert.True(h.Scene.WasDestroyed);
        Assert.False(GameManager.mission_continue);
    }

    [Fact]
    public void The_table_pays_more_for_every_faster_band()
    {
        int lastCoins = 0, lastStars = 0;
        // Compares each second from 0 to 240 with the one before. Equal values pass because the
        // reward is flat within a band; a drop in either stars or coins fails.
        for (int left = 0; left <= 240; left++)
        {
            var (stars, coins) = GameManager.StarsAndCoins(left);
            Assert.True(coins >= lastCoins && stars >= lastStars, "reward falls at " + left + " s left");
            lastCoins = coins;
            lastStars = stars;
        }
    }

    [Fact]
    public void A_whole_mission_played_through_its_controls_pays_by_the_time_left()
    {
        using var h = new MissionHarness();
        h.AcceptCall(4);
        h.ArriveAtScene();
        Assert.True(h.Gm.in_out_button.ActiveSelf);
        Assert.True(h.Gm.missions_Instructions[1].ActiveSelf);
        Assert.False(h.Gm.missions_Instructions[13].ActiveSelf);
        Assert.False(h.Gm.syrine_Button.ActiveSelf);

        h.TreatAndLoad();
        Assert.True(h.Scene.GetChild(EmergencyScenes.GoalChild).ActiveSelf);
        Assert.True(h.Gm.injured_Patient[4].ActiveSelf);
        h.BoardAmbulance();
        Assert.True(h.Gm.syrine_Button.ActiveSelf);
        var map = h.Gm.MiniMap.GetComponent<Minimap>()!;
        // The minimap gets 0.6 s to take up the goal as its destination; the test does not expect
        // that in the same frame as boarding.
        h.Run(0.6);
        Assert.Same(h.Scene.GetChild(EmergencyScenes.GoalChild), map.Destination);

        // The clock runs on during the delivery, so the reward may come from a slower band than
        // this figure. The allowance of 100 coins covers a drop from 400 to 300 or from 300 to
        // 200.
        int left = Timer.instance!.CountDown;
        int before = h.Coins;
        h.DeliverToGoal();
        Assert.True(h.Gm.M_complete_Panel.ActiveSelf);
        Assert.InRange(h.Coins - before, GameManager.StarsAndCoins(left).Coins - 100, GameManager.StarsAndCoins(left).Coins);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        Assert.Equal(0, h.World.Exceptions);

        h.Press("Continue_Game");
        Assert.True(h.Gm.GamePlay.ActiveSelf);
        Assert.False(h.Gm.injured_Patient[4].ActiveSelf);
        Assert.False(h.Gm.Player!.GetChild(0).ActiveSelf);
        Assert.False(h.Gm.mission_offered);
        Assert.True(h.Car.IsEngineRunning);
        Assert.True(h.Gm.Cash_bar.ActiveSelf);
        Assert.False(h.Gm.Timer_text_obj.ActiveSelf);
        // The wait for the next call starts afresh at Continue, so the same half-second margins
        // around 25 s apply.
        h.Run(24.5);
        Assert.False(h.Gm.mission_Call_Object.ActiveSelf);
        h.Run(1.0);
        Assert.True(h.Gm.mission_Call_Object.ActiveSelf);
    }

    [Fact]
    public void Two_goal_zones_end_the_mission_once_and_the_second_still_stops_the_vehicle()
    {
        using var h = new MissionHarness();
        h.AcceptCall(6);
        var zones = h.Player.GetComponent<PlayerVehicleZones>()!;
        var win = h.Scene.GetChild(EmergencyScenes.GoalChild).GetComponent<CollisionShape>()!;
        var civilians = h.Scene.Find("Bystander_A")!.GetComponent<CollisionShape>()!;
        int completed = h.Status.MissionsCompleted, failed = h.Status.MissionsFailed;

        // Contacts are handed to the zone handler by hand, which fixes their order: the goal, the
        // goal again, then a bystander after the mission has already been won.
        zones.onZoneEnter(win);
        h.Run(1.1);
        Assert.True(h.Gm.M_complete_Panel.ActiveSelf);
        // The engine is started again so that the later contacts have something to stop. Otherwise
        // the final engine check would pass on the first contact alone.
        h.Car.StartEngine();
        zones.onZoneEnter(win);
        zones.onZoneEnter(civilians);
        h.Run(1.1);

        Assert.Equal(completed + 1, h.Status.MissionsCompleted);
        Assert.Equal(failed, h.Status.MissionsFailed);
        Assert.False(h.Gm.M_failed_Panel.ActiveSelf);
        Assert.False(h.Car.IsEngineRunning);
        Assert.True(h.Gm.game_end_bool);
    }

    [Fact]
    public void Driving_into_a_bystander_fails_the_mission_half_a_second_later()
    {
        using var h = new MissionHarness();
        h.AcceptCall(8);
        var bystander = h.Scene.Find("Bystander_B")!;
        // Placing the van on the bystander makes the contact. The engine and play screen go off at
        // once, while the panel follows about half a second later.
        h.Teleport(bystander.Transform.Position, h.Info.StopHeading);
        Assert.False(h.Car.IsEngineRunning);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        h.Run(0.6);
        Assert.True(h.Gm.M_failed_Panel.ActiveSelf);
        Assert.Equal("*Avoid hitting civilians.", h.Gm.failed_text.text);
        Assert.False(h.Gm.avoid.ActiveSelf);
        Assert.Contains(GameSounds.Failure.Name, Audio.PlayedLog);
    }

    [Fact]
    public void Running_out_of_time_fails_the_mission_with_the_times_up_text()
    {
        using var h = new MissionHarness();
        h.AcceptCall(9);
        Timer.instance!.CountDown = 2;
        int failed = h.Status.MissionsFailed;
        // From 2, two ticks lead to 1 and 0, and the third finds no time left and ends the
        // mission, hence 3.05 s. The failure panel needs up to 0.75 s more.
        h.Run(3.05);
        Assert.False(h.Car.IsEngineRunning);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        Assert.False(h.Gm.Timer_text_obj.ActiveSelf);
        h.Run(0.75);
        Assert.True(h.Gm.M_failed_Panel.ActiveSelf);
        Assert.Equal("*Times up,Patient died", h.Gm.failed_text.text);
        Assert.Equal(failed + 1, h.Status.MissionsFailed);
    }

    [Fact]
    public void A_countdown_tick_after_the_mission_has_ended_takes_the_time_out_branch_and_ends_nothing()
    {
        using var h = new MissionHarness();
        h.AcceptCall(5);
        var timer = Timer.instance!;
        // Clearing the flag by hand gives the timer the state that a tick meets when it arrives
        // after the mission's end.
        GameManager.mission_continue = false;
        int failed = h.Status.MissionsFailed;
        // With the log emptied, a failure sound found below has to come from this late tick.
        Audio.PlayedLog.Clear();

        timer.Timer_Start();
        h.Step();
        Assert.False(h.Car.IsEngineRunning);
        Assert.Contains(GameSounds.Failure.Name, Audio.PlayedLog);
        Assert.Equal(timer.temp, timer.CountDown);
        // 0.8 s is longer than a real time-out takes to open its panel, so a failure wrongly
        // scheduled by the tick would show here.
        h.Run(0.8);
        Assert.Equal(failed, h.Status.MissionsFailed);
        Assert.False(h.Gm.M_failed_Panel.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_scene_zone_shows_the_way_back_but_after_the_patient_is_loaded_changes_nothing()
    {
        using var h = new MissionHarness();
        h.AcceptCall(10);
        h.ArriveAtScene();
        // 60 units along the stop heading takes the van out of the zone. Banner 19, this
        // emergency's own, and the scene's child 0 come back to lead the player in again.
        h.Teleport(h.Info.StopPoint + h.Info.StopHeading * 60f, h.Info.StopHeading);
        Assert.False(h.Gm.mission_ambulance);
        Assert.False(h.Gm.in_out_button.ActiveSelf);
        Assert.True(h.Gm.missions_Instructions[19].ActiveSelf);
        Assert.True(h.Scene.GetChild(0).ActiveSelf);

        h.ArriveAtScene();
        h.TreatAndLoad();
        h.BoardAmbulance();
        // patient_done decides the second case: once the patient is aboard, leaving is the way to
        // the goal, so the way-back banner and marker must stay hidden.
        Assert.True(h.Gm.patient_done);
        h.Teleport(h.Info.StopPoint + h.Info.StopHeading * 60f, h.Info.StopHeading);
        Assert.True(h.Gm.mission_ambulance);
        Assert.False(h.Gm.missions_Instructions[19].ActiveSelf);
        Assert.False(h.Scene.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Abort_with_no_mission_running_only_sets_the_time_scale_back_to_1()
    {
        using var h = new MissionHarness();
        Time.timeScale = 0.5f;
        // The bar is hidden in advance because the end of a mission shows it again. If it stays
        // hidden, Abort did no mission clean-up.
        h.Gm.Cash_bar.SetActive(false);
        h.Gm.Abort();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.Gm.Cash_bar.ActiveSelf);
    }

    [Fact]
    public void Aborting_from_the_pause_menu_clears_the_mission_and_leaves_the_volume_as_the_pause_set_it()
    {
        using var h = new MissionHarness();
        h.AcceptCall(11);
        // Kept in a variable so that this very scene can be checked as destroyed after the abort.
        var scene = h.Scene;
        h.Press("Pause_Resume");
        Assert.Equal(0f, Audio.MasterVolume);

        h.Press("Abort");

        Assert.Equal(1f, Time.timeScale);
        // Pausing set the volume to 0, and aborting restores the time scale but not the volume.
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.True(scene.WasDestroyed);
        Assert.False(GameManager.mission_continue);
        Assert.False(h.Gm.mission_offered);
        Assert.False(h.Gm.PausePanel.ActiveSelf);
        Assert.True(h.Gm.GamePlay.ActiveSelf);
        Assert.False(h.Gm.missions_Instructions[20].ActiveSelf);
        Assert.False(h.Gm.Timer_text_obj.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt("indicator", -1));
        h.Run(25.1);
        Assert.True(h.Gm.mission_Call_Object.ActiveSelf);
    }

    [Fact]
    public void A_mission_that_ends_with_the_driver_on_foot_puts_them_back_behind_the_wheel()
    {
        using var h = new MissionHarness();
        h.AcceptCall(12);
        h.ArriveAtScene();
        h.Press("fps_Object_On");
        h.WalkTo(h.Info.PatientPoint);
        // The aid list is opened so that the mission ends with both the walker and that list on
        // screen, and Continue has to clear them both.
        h.Press("Open_Aids_Objects");
        // At 0 the next tick is the time-out. Two seconds cover the wait for that tick and the
        // panel's delay.
        Timer.instance!.CountDown = 0;
        h.Run(2.0);
        Assert.True(h.Gm.M_failed_Panel.ActiveSelf);

        h.Press("Continue_Game#2");

        // Continue has to undo everything that getting out changed. If one part were missed, play
        // would resume with the wrong controls, a van held by its parking drag or a minimap still
        // following the walker.
        Assert.False(h.Gm.fps_Object.ActiveSelf);
        Assert.True(h.Gm.mobile_controls.ActiveSelf);
        Assert.False(h.Gm.joystick_controls.ActiveSelf);
        Assert.False(h.Gm.aids_Scrols.ActiveSelf);
        Assert.Equal(0f, h.Player.GetComponent<PhysicsBody>()!.LinearDrag);
        Assert.Same(h.Player, h.Gm.MiniMap.GetComponent<Minimap>()!.target);
        Assert.True(h.Car.IsEngineRunning);
    }
}
