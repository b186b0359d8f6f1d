using SirenCity.Game.Ads;
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Game;

// The title, garage, pause and quit menus, the links, the sound switch, coins and the HUD's minimap, restart.
public sealed partial class GameManager
{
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

    /// <summary>
    /// Swaps panels only: the garage scene stays active and PlayerInGarage stays true until
    /// PlayStep calls GarageBehave(false).
    /// </summary>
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
        // While this is true, onFrame glides the garage camera towards the selected vehicle and
        // SetMiniMapCanvas keeps the map off.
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
            UncoverMiniMap();
            ResetBanners();
        }
        else
        {
            Time.timeScale = 0f;
            Audio.MasterVolume = 0f;
            PausePanel.SetActive(true);
            GamePlay.SetActive(false);
            CoverMiniMap();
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
            UncoverMiniMap();
            Quit_panel.SetActive(false);
            ResetBanners();
        }
        else
        {
            Time.timeScale = 0f;
            Audio.MasterVolume = 0f;
            Quit_panel.SetActive(true);
            CoverMiniMap();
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
        // Records the tap, not an actual rating; it is set before the store page opens.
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
        // A missing key counts as on, so the first tap stores 0.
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
        // A balance stays within 0 and the largest whole number, whatever the file held or the sum reaches.
        long sum = (long)Prefs.GetInt("DriftCount", 100) + amount;
        // Adding in long keeps the sum from wrapping: 2147483600 + 100 gives 2147483700, stored as
        // 2147483647. With no stored balance, the UpdateCash(0) in onBegin writes the starting
        // 100.
        Prefs.SetInt("DriftCount", (int)Math.Clamp(sum, 0L, int.MaxValue));
        int cash = Prefs.GetInt("DriftCount", 100);
        string text = cash.ToString();
        Total_Drift_forall.text = text;
        Cash_textFoMainMenu.text = text;
        Status.Coins = cash;
    }

    public void ShowMiniMap()
    {
        _miniMapShown = true;
        SetMiniMapCanvas(true);
    }

    public void HideMiniMap()
    {
        _miniMapShown = false;
        SetMiniMapCanvas(false);
    }

    // Pause and quit cover the map and give back what was there: no map in free driving stays no map, rather
    // than an empty frame of streets with nowhere to go.
    bool _miniMapShown;

    void CoverMiniMap() => SetMiniMapCanvas(false);

    void UncoverMiniMap() => SetMiniMapCanvas(_miniMapShown);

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
        // Static, unlike the flags around it, so a scene reload alone would leave a mission marked
        // as running.
        mission_continue = false;
        mission_yes = false;
        patient_done = false;
        strecher_bool = false;
        timer_value = 0;
    }

    /// <summary>Plays the click only (a control that has no other effect).</summary>
    public void GetBoxSound() => Click(ClickVolume);

    public void adss() => AdManager.instance?.ShowInterstitial();

    public void Mission_complete_sound() => source.PlayOneShot(MC_sound, 1f);

    public void Mission_Failed_sound() => source.PlayOneShot(MF_sound, 1f);
}
