using SirenCity.Platform;

namespace SirenCity.Game;

// Start-up, the frame step, and the title, pause, quit and sound operations.
public sealed partial class GameManager
{
    /// <summary>Most spawn attempts the traffic start makes before it goes on with the vehicles it has.</summary>
    public const int MaxTrafficSpawnAttempts = 500;
    /// <summary>Vehicles the traffic start places around the player.</summary>
    public const int TrafficVehicleCount = 25;

    int _shownSpeed = int.MinValue;

    public override void onCreate()
    {
        Instance = this;
        Time.timeScale = 1f;
        Screen.SleepTimeout = Screen.NeverSleep;
    }

    public override void onBegin()
    {
        newMaineMenu.SetActive(true);
        minimap_start.SetActive(false);
        HideMiniMap();
        PausePanel.SetActive(false);
        Quit_panel.SetActive(false);
        in_out_button.SetActive(false);

        source = GetComponent<SoundEmitter>()!;
        currentBikeNoInGarage = playerNo;

        SoundStatus();
        UpdateCash(0);
        LockStatus();

        Prefs.SetInt("indicator", 0);
        Prefs.SetInt("hitcount", 0);
        Prefs.SetInt("hitcounts", 0);

        TransformForCam[0].GetComponent<Rotater>()?.ActiveSelf(true);
        UpdateStatus();
    }

    public override void onFrame()
    {
        if (Input.BackPressed)
        {
            if (PausePanel.ActiveSelf) Pause_Resume();
            if (MainMenuPanel.ActiveSelf) BackGame();
            else if (!Fuel_Panel.ActiveSelf && !loading_advert_panel.ActiveSelf && !LoadingPanel.ActiveSelf
                && !M_complete_Panel.ActiveSelf && !M_failed_Panel.ActiveSelf && !Demage_panel.ActiveSelf) Quit();
        }

        UpdateSpeedText();

        if (Prefs.GetInt("ad_for_fuel", 0) == 1) RewardedFuel();
        if (Prefs.GetInt("ad_for_car", 0) == 1) RewardForCar();

        if (PlayerInGarage)
        {
            var cam = GarageCamera.Transform;
            cam.Position = Mathx.Lerp(cam.Position, TransformForCam[currentBikeNoInGarage].Transform.Position, MathF.Min(1f, 2f * Time.deltaTime));
        }

        if (Fill_fuel_start) RefillAnimationStep();
        UpdateStatus();
    }

    /// <summary>The speed read-out, formatted only when the whole number changes (no garbage per frame).</summary>
    void UpdateSpeedText()
    {
        if (!HasCarScript) return;
        int speed = Mathx.RoundHalfEven(GameOptions.Current.Speed(CarSpeed));
        if (speed == _shownSpeed) return;
        _shownSpeed = speed;
        speedText.text = speed.ToString("00");
    }

    /// <summary>What the host reports: the screen shown, the coins, the player's vehicle and the traffic count.</summary>
    void UpdateStatus()
    {
        GameStatus.Screen = OptionsMenu.Instance is { IsOpen: true } ? "options"
            : Quit_panel.ActiveSelf ? "quit"
            : PausePanel.ActiveSelf ? "pause"
            : LoadingPanel.ActiveSelf ? "loading"
            : MainMenuPanel.ActiveSelf ? "garage"
            : newMaineMenu.ActiveSelf ? "title"
            : "play";
        GameStatus.PlayerVehicle = Player != null && !Player.IsDestroyed ? Player : null;
        GameStatus.TrafficVehicles = TrafficLaneManager.Instance?.TotalAIVehicles ?? 0;
    }

    void Click(float volume) => source.PlayOneShot(button_sound, volume);

    static void ResetBanners() => Ruvo_Manager.Instance?.ResetMainBanners();

    // ------------------------------------------------------------------ title and garage menus

    public void PlayGame()
    {
        GarageBehave(true);
        newMaineMenu.SetActive(false);
        Click(ClickVolume);
        AdManager.instance?.ShowInterstitial();
        AdManager.instance?.HideBannerAd();
    }

    public void BackGame()
    {
        MainMenuPanel.SetActive(false);
        newMaineMenu.SetActive(true);
        Click(ClickVolume);
        ResetBanners();
    }

    public void GarageBehave(bool enter)
    {
        Garage.SetActive(enter);
        mainCamera.SetActive(!enter);
        GamePlay.SetActive(!enter);
        MainMenuPanel.SetActive(enter);
        PlayerInGarage = enter;
    }

    // ------------------------------------------------------------------ pause and quit

    public void Pause_Resume()
    {
        if (PausePanel.ActiveSelf)
        {
            Time.timeScale = 1f;
            SoundStatus();
            PausePanel.SetActive(false);
            GamePlay.SetActive(true);
            ShowMiniMap();
            ResetBanners();
        }
        else
        {
            Time.timeScale = 0f;
            Audio.MasterVolume = 0f;
            PausePanel.SetActive(true);
            GamePlay.SetActive(false);
            HideMiniMap();
            AdManager.instance?.ShowInterstitial();
            ResetBanners();
        }
        Click(ClickVolume);
    }

    public void Quit()
    {
        if (Quit_panel.ActiveSelf)
        {
            Time.timeScale = 1f;
            SoundStatus();
            ShowMiniMap();
            Quit_panel.SetActive(false);
            ResetBanners();
        }
        else
        {
            Time.timeScale = 0f;
            Audio.MasterVolume = 0f;
            Quit_panel.SetActive(true);
            HideMiniMap();
        }
        Click(ClickVolume);
    }

    public void Quit_Yes()
    {
        Click(ClickVolume);
        App.Quit();
    }

    // ------------------------------------------------------------------ links and sound

    public void Rate_us()
    {
        Click(ClickVolume);
        Prefs.SetInt("AlreadyRated", 1);
        App.OpenUrl(GameSettings.Current.StorePageUrl);
    }

    public void MoreGames()
    {
        Click(MenuClickVolume);
        App.OpenUrl(GameSettings.Current.DeveloperPageUrl);
    }

    public void SoundSetting()
    {
        Prefs.SetInt("Sound", Prefs.GetInt("Sound", 1) == 0 ? 1 : 0);
        SoundStatus();
        Click(MenuClickVolume);
    }

    public void SoundStatus()
    {
        if (Prefs.GetInt("Sound", 1) == 1)
        {
            SoundOn.SetActive(true);
            Audio.MasterVolume = 1f;
        }
        else
        {
            Audio.MasterVolume = 0f;
            SoundOn.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ coins and HUD

    public void UpdateCash(int amount)
    {
        Prefs.SetInt("DriftCount", Prefs.GetInt("DriftCount", 100) + amount);
        int cash = Prefs.GetInt("DriftCount", 100);
        string text = cash.ToString();
        Total_Drift_forall.text = text;
        Cash_textFoMainMenu.text = text;
        GameStatus.Coins = cash;
    }

    public void ShowMiniMap() => SetMiniMapCanvas(true);

    public void HideMiniMap() => SetMiniMapCanvas(false);

    void SetMiniMapCanvas(bool on)
    {
        var canvas = MiniMap.GetChild(1).GetComponent<Canvas>();
        // The map belongs to play: a dialog closed over the title or the garage must not bring it there.
        if (canvas != null) canvas.Enabled = on && !newMaineMenu.ActiveSelf && !PlayerInGarage && GameOptions.Current.MiniMap.On;
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        Click(MenuClickVolume);
        SceneManager.LoadScene(PlaySceneName);
        Prefs.SetInt("hitcount", 0);
        Prefs.SetInt("indicator", 0);
        Prefs.SetInt("hitcounts", 0);
        Prefs.Save();
        in_out_button.SetActive(false);
        Cash_bar.SetActive(true);
        Timer_text_obj.SetActive(false);
        GamePlay.SetActive(true);
        Objects_aids[2].SetActive(false);
        Objects_aids[0].SetActive(false);
        Objects_aids[1].SetActive(false);
        mission_offered = false;
        mission_ambulance = false;
        game_end_bool = false;
        mission_continue = false;
        mission_yes = false;
        patient_done = false;
        strecher_bool = false;
        timer_value = 0;
    }

    /// <summary>Plays the click only (a control that has no other effect).</summary>
    public void GetBoxSound() => Click(ClickVolume);

    public void adss() => AdManager.instance?.ShowInterstitial();

    // ------------------------------------------------------------------ traffic

    /// <summary>
    /// Starts traffic round the player within one frame. The attempts are capped: a map that cannot hold all the
    /// vehicles away from the player would otherwise keep the frame from ever ending.
    /// </summary>
    public void ActiveTraffic()
    {
        var traffic = TrafficLaneManager.Instance;
        if (traffic == null)
        {
            Log.Warning("No traffic manager in the scene: play goes on without traffic");
            return;
        }
        traffic.SetActiveMap(0);
        if (Player != null) traffic.AddMonitoredTransform(Player);
        int attempts = 0;
        while (traffic.TotalAIVehicles < TrafficVehicleCount && attempts < MaxTrafficSpawnAttempts)
        {
            traffic.SpawnRandomTrafficVehicle(-1, -1);
            attempts++;
        }
        if (traffic.TotalAIVehicles < TrafficVehicleCount)
            Log.Warning("Traffic start gave up after " + attempts + " attempts with " + traffic.TotalAIVehicles + " of " + TrafficVehicleCount + " vehicles");
        UnfreezeManager.Instance?.ShowAllPhysicalObjects();
    }

    public void Mission_complete_sound() => source.PlayOneShot(MC_sound, 1f);

    public void Mission_Failed_sound() => source.PlayOneShot(MF_sound, 1f);
}
