using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game;

// The emergency-call cycle: calls every 25 s of free driving, accepting one, and the ends of a mission.
public sealed partial class GameManager
{
    /// <summary>Seconds of free driving between calls.</summary>
    public const int SecondsBetweenCalls = 25;
    /// <summary>Emergencies a call picks from.</summary>
    public const int EmergencyCount = 14;
    /// <summary>Banners before the per-emergency "drive to" ones.</summary>
    public const int SharedInstructionCount = 9;

    /// <summary>Coins the last completed mission paid (shown on the result panel).</summary>
    public int lastReward;
    /// <summary>The result panel's coin label; optional.</summary>
    public TextLabel? reward_text;

    public void Mission_Call()
    {
        if (mission_offered) return;
        timer_value += 1;
        if (timer_value != SecondsBetweenCalls)
        {
            ShowNextCall(SecondsBetweenCalls - timer_value);
            return;
        }
        if (Fuel_Panel.ActiveSelf)
        {
            Decline();
            return;
        }
        HideNotice(_nextCallText);
        mission_Call_Object.SetActive(true);
        m_value = GameRandom.Shared.Range(0, EmergencyCount);
        if (m_value == test_value) m_value = GameRandom.Shared.Range(0, EmergencyCount);
        Log.Info("mission value is " + m_value);
        var typewriter = MissionDesText.GetComponent<TextTypewriter>();
        if (typewriter != null)
        {
            typewriter.SetText(Mission_description_string[m_value]);
            typewriter.Play(0f);
        }
        missions_Text_Object[m_value].SetActive(true);
        mission_offered = true;
        GameAnalytics.CallOffered(m_value);
    }

    public void Decline()
    {
        if (mission_offered) GameAnalytics.CallDeclined(m_value);
        timer_value = 0;
        mission_Call_Object.SetActive(false);
        missions_Text_Object[m_value].SetActive(false);
        mission_offered = false;
    }

    public void Accept()
    {
        mission_continue = true;
        GameAnalytics.CallAccepted(m_value);

        Cash_bar.SetActive(false);
        instruction_Arrow.SetActive(true);
        mission_Instruction_Object.SetActive(true);
        missions_Instructions[m_value + SharedInstructionCount].SetActive(true);

        mission_Call_Object.SetActive(false);
        missions_Text_Object[m_value].SetActive(false);

        CurrentMission = World.Current.Instantiate(mission_environment[m_value]);
        // A template is not in the scene: activating the entry itself changes nothing.
        mission_environment[m_value].SetActive(true);

        abort_button.SetActive(true);
        Prefs.SetInt("current_Misson", m_value + 1);

        mission_Instruction_Object.SetActive(true);
        var countdown = Timer.instance;
        if (countdown != null)
        {
            countdown.Timer_text?.SetActive(true);
            countdown.Time_Count();
        }

        minimap_start.SetActive(true);
        scheduleOnce("off_arrow", 6f);

        SetMinimapTarget(Player);
        ShowMiniMap();
        timer_value = 0;
    }

    public void off_arrow() => instruction_Arrow.SetActive(false);

    public void Mission_Completed_Fn()
    {
        if (!mission_continue) return;
        HideMiniMap();
        stars();
        int secondsLeft = Timer.instance != null && !Timer.instance.WasDestroyed ? Timer.instance.CountDown : 0;
        GameAnalytics.MissionCompleted(m_value, secondsLeft, StarsAndCoins(secondsLeft).Stars, lastReward);
        mission_Instruction_Object.SetActive(false);
        HideSharedInstructions();
        missions_Instructions[m_value + SharedInstructionCount].SetActive(false);
        M_complete_Panel.SetActive(true);
        DestroyCurrentMission();
        GamePlay.SetActive(false);
        mission_yes = false;
        patient_done = false;
        timer_value = 0;
        strecher_bool = false;
        mission_continue = false;
        Status.MissionsCompleted++;
        AdManager.instance?.ShowInterstitial();
        ResetBanners();
    }

    /// <summary>
    /// Stars and coins by the seconds left. The reward never falls as the time left grows: a faster delivery
    /// never earns fewer stars or coins than a slower one.
    /// </summary>
    public void stars()
    {
        int left = Timer.instance != null && !Timer.instance.WasDestroyed ? Timer.instance.CountDown : 0;
        var (count, coins) = StarsAndCoins(left);
        Stars[0].SetActive(true);
        Stars[1].SetActive(count >= 2);
        Stars[2].SetActive(count >= 3);
        lastReward = coins;
        if (reward_text != null) reward_text.text = "+" + coins;
        UpdateCash(coins);
    }

    /// <summary>Stars (1 to 3) and coins for a delivery with <paramref name="secondsLeft"/> on the countdown.</summary>
    public static (int Stars, int Coins) StarsAndCoins(int secondsLeft)
    {
        if (secondsLeft > 120) return (3, 600);
        if (secondsLeft > 80) return (2, 400);
        if (secondsLeft > 40) return (2, 300);
        return (1, 200);
    }

    public void Mission_Failed_Fn()
    {
        if (!mission_continue) return;
        HideMiniMap();
        mission_Instruction_Object.SetActive(false);
        mission_yes = false;
        patient_done = false;
        strecher_bool = false;
        M_failed_Panel.SetActive(true);
        HideSharedInstructions();
        missions_Instructions[m_value + SharedInstructionCount].SetActive(false);
        DestroyCurrentMission();
        GamePlay.SetActive(false);
        timer_value = 0;
        mission_continue = false;
        Status.MissionsFailed++;
        GameAnalytics.MissionFailed(this);
        AdManager.instance?.ShowInterstitial();
        ResetBanners();
    }

    public void Continue_Game()
    {
        Time.timeScale = 1f;

        HideInjuredPatient();

        SetCameraFollow(true);
        if (M_complete_Panel.ActiveSelf) M_complete_Panel.SetActive(false);
        if (M_failed_Panel.ActiveSelf) M_failed_Panel.SetActive(false);
        StartPlayerEngine();

        ClearMissionKeys();

        // A mission that ended with the driver on foot would leave them walking with no way back in (the get-in
        // control is hidden from here on) and the city without traffic: put them back behind the wheel first.
        BackInVehicleAfterMission();
        hands.SetActive(true);
        HideAidItems();
        Player?.GetChild(0).SetActive(false);
        minimap_start.SetActive(false);
        in_out_button.SetActive(false);
        abort_button.SetActive(false);
        Cash_bar.SetActive(true);
        Timer_text_obj.SetActive(false);
        GamePlay.SetActive(true);

        mission_offered = false;
        mission_ambulance = false;
        game_end_bool = false;

        ResetBanners();
    }

    public void Abort()
    {
        Time.timeScale = 1f;
        if (!mission_continue) return;

        minimap_start.SetActive(false);
        HideMiniMap();
        Player?.GetChild(0).SetActive(false);
        mission_Instruction_Object.SetActive(false);
        HideSharedInstructions();
        hands.SetActive(true);
        missions_Instructions[m_value + SharedInstructionCount].SetActive(false);

        HideInjuredPatient();

        DestroyCurrentMission();
        PausePanel.SetActive(false);
        abort_button.SetActive(false);

        ClearMissionKeys();

        BackInVehicleAfterMission();
        in_out_button.SetActive(false);
        Cash_bar.SetActive(true);
        Timer_text_obj.SetActive(false);
        GamePlay.SetActive(true);
        HideAidItems();

        mission_offered = false;
        mission_ambulance = false;
        timer_value = 0;
        game_end_bool = false;
        mission_continue = false;
        mission_yes = false;
        patient_done = false;
        strecher_bool = false;

        ResetBanners();
    }

    // ------------------------------------------------------------------ shared steps

    void HideSharedInstructions()
    {
        for (int i = 0; i < SharedInstructionCount; i++) missions_Instructions[i].SetActive(false);
    }

    void HideAidItems()
    {
        Objects_aids[2].SetActive(false);
        Objects_aids[0].SetActive(false);
        Objects_aids[1].SetActive(false);
    }

    void HideInjuredPatient()
    {
        int number = Prefs.GetInt("current_Misson", 0);
        if (number >= 1 && number <= 20) injured_Patient[number - 1].SetActive(false);
    }

    static void ClearMissionKeys()
    {
        Prefs.SetInt("hitcount", 0);
        Prefs.SetInt("indicator", 0);
        Prefs.SetInt("hitcounts", 0);
        Prefs.Save();
    }

    void DestroyCurrentMission()
    {
        if (CurrentMission != null && !CurrentMission.WasDestroyed) World.Current.DestroyImmediate(CurrentMission);
    }

    /// <summary>Gets the driver back in and closes the aid panel when a mission ends while they are on foot.</summary>
    void BackInVehicleAfterMission()
    {
        if (fps_Object == null || !fps_Object.ActiveSelf) return;
        aids_Scrols.SetActive(false);
        finger_Indicator.SetActive(false);
        use_button.SetActive(false);
        injection_indicator.SetActive(false);
        aidbox_indicator.SetActive(false);
        strecher_indicator.SetActive(false);
        fps_Object_On();
    }

    /// <summary>Points the minimap at an object (the vehicle, or the driver on foot).</summary>
    public void SetMinimapTarget(SceneObject? target)
    {
        var map = MiniMap.GetComponent<Minimap>();
        map?.SetTarget(target);
    }
}
