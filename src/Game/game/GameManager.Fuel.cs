using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game;

// Fuel, repair and respawn: the tank burns in free driving, the fuel panel refills it, a rewarded video adds an
// extra tank, the damage panel repairs, and water puts the vehicle back on the nearest respawn point.
public sealed partial class GameManager
{
    /// <summary>Seconds a full tank (main or extra) lasts.</summary>
    public const int TankSeconds = 120;
    /// <summary>Gauge fill burnt per second: 120 ticks take a full gauge just below 0.</summary>
    public const float FuelPerTick = 0.0084f;
    /// <summary>Seconds the fuel panel takes to refill the gauge.</summary>
    public const float RefillSeconds = 5f;
    public const string RefuellingText = "Refuelling...", TankFullText = "Tank full", ExtraTankText = "Tank full, and an extra tank";

    /// <summary>The fuel panel's line under its title: what the gauge is doing.</summary>
    public TextLabel? FuelPanelText;

    /// <summary>The fuel tick, once a second during play.</summary>
    public void Timer_Start()
    {
        if (!Object.ActiveInHierarchy || mission_continue || mission_Call_Object.ActiveSelf) return;
        if (ExtraFueling)
        {
            if (count <= 0)
            {
                ExtraFueling = false;
                extraFuelFillImg.FillAmount = 0f;
                VideoIconFor2xFuel.SetActive(true);
                count = TankSeconds;
                return;
            }
            count -= 1;
            extraFuelFillImg.FillAmount -= FuelPerTick;
            return;
        }
        if (count <= 0)
        {
            GameAnalytics.FuelEmptied(Status.Screen);
            // The camera stays with the ambulance while it coasts to a stop.
            cancelScheduled("Timer_Start");
            StopPlayerEngine();
            GamePlay.SetActive(false);
            Decline();
            scheduleOnce("FuelEndWindow", 2f);
            return;
        }
        count -= 1;
        fill_Image.FillAmount -= FuelPerTick;
    }

    public void FuelEndWindow()
    {
        Fuel_Panel.SetActive(true);
        Fuel_Panel.GetChild(1).SetActive(false);
        Fuel_Panel.GetChild(2).SetActive(false);
        Fill_fuel_start = true;
        if (FuelPanelText != null) FuelPanelText.text = RefuellingText;
        fill_Image.FillAmount = 0f;
        fill_img_on_panel.FillAmount = 0f;
        AdManager.instance?.ShowInterstitial();
    }

    /// <summary>One frame of the fuel panel's refill animation.</summary>
    void RefillAnimationStep()
    {
        fill_Image.FillAmount += Time.deltaTime / RefillSeconds;
        fill_img_on_panel.FillAmount = fill_Image.FillAmount;
        // The gauge holds its fill at 1, so it reaches 1 exactly.
        if (fill_Image.FillAmount == 1f) fillfuel();
    }

    public void fillfuel()
    {
        Click(ClickVolume);
        Fuel_Panel.GetChild(1).SetActive(true);
        Fuel_Panel.GetChild(2).SetActive(true);
        Fill_fuel_start = false;
        if (FuelPanelText != null) FuelPanelText.text = ExtraFueling ? ExtraTankText : TankFullText;
    }

    public void OnClickFuelFill()
    {
        Click(ClickVolume);
        SetCameraFollow(true);
        GamePlay.SetActive(true);
        Fuel_Panel.SetActive(false);
        count = TankSeconds;
        scheduleRepeating("Timer_Start", 1f, 1f);
        StartPlayerEngine();
        ResetBanners();
    }

    public void WatchVideoAdForFreeFuel()
    {
        if (ExtraFueling) return;
        Prefs.SetInt("AdForFuel", 1);
        Prefs.SetInt("AdForCar", 0);
        ShowRewardVideo();
        Click(ClickVolume);
    }

    /// <summary>A rewarded video for fuel was watched: a full gauge and an extra tank in front of it.</summary>
    public void RewardedFuel()
    {
        extraFuelFillImg.FillAmount = 1f;
        fill_Image.FillAmount = 1f;
        ExtraFueling = true;
        count = TankSeconds;
        VideoIconFor2xFuel.SetActive(false);
        if (FuelPanelText != null && Fuel_Panel.ActiveSelf && !Fill_fuel_start) FuelPanelText.text = ExtraTankText;
        Prefs.SetInt("TotalWatchedVideos", Prefs.GetInt("TotalWatchedVideos", 0) + 1);
        Prefs.SetInt("AdForFuel", 0);
        Prefs.SetInt("AdForCar", 0);
        Prefs.SetInt("ad_for_fuel", 0);
        Prefs.Save();
        GameAnalytics.RewardGranted("fuel", Prefs.GetInt("TotalWatchedVideos", 0));
        Log.Info("Rewward Fuel");
    }

    public void OnclickRepair()
    {
        Click(ClickVolume);
        SetCameraFollow(true);
        GamePlay.SetActive(true);
        Demage_panel.SetActive(false);
        StartPlayerEngine();
        Player?.GetChild(1).SetActive(false);
        AdManager.instance?.ShowInterstitial();
    }

    public void DroppedIntoWater()
    {
        if (respawingOnce) return;
        respawingOnce = true;
        SetCameraFollow(false);
        StopPlayerEngine();
        if (Player != null) SplashAt(Player.Transform.Position);
        StartSequence(Fade_In_Out());
    }

    /// <summary>The camera stays on the splash a moment, then the vehicle is back on the quay road with a word of why.</summary>
    public IEnumerator<Wait> Fade_In_Out()
    {
        yield return Wait.Seconds(1f);
        ReSpawn();
        ShowNotice(BackOnRoadText, BackOnRoadSeconds);
        yield return Wait.Seconds(1.5f);
        respawingOnce = false;
        StartPlayerEngine();
    }

    /// <summary>
    /// Puts the vehicle on the nearest respawn point. It comes out of the water at rest, facing along the road
    /// the point stands on, rather than with the speed and heading it fell in with.
    /// </summary>
    public void ReSpawn()
    {
        if (Player == null || Respawn_Objects.Count == 0) return;
        var from = Player.Transform.Position;
        int nearest = 0;
        int points = Math.Min(Respawn_Objects.Count, Dist.Length);
        for (int i = 0; i < points; i++)
        {
            Dist[i] = Vector3.Distance(from, Respawn_Objects[i].Transform.Position);
            if (Dist[i] < Dist[nearest]) nearest = i;
        }
        var point = Respawn_Objects[nearest].Transform;
        Player.Transform.SetPositionAndRotation(point.Position, RespawnHeading(point));
        var body = Player.GetComponent<PhysicsBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        SetCameraFollow(true);
    }

    public void Reset_player()
    {
        Click(ClickVolume);
        ResetCar(keepHeading: true);
    }
}
