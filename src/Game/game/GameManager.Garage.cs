/*
 * Browses the vehicles with one index, currentBikeNoInGarage, which Next and Previous move and
 * LockCheck turns into buttons, price and video progress. A vehicle's index is also its unlock
 * level, compared with the stored "Unlock" value. LockStatus works that value out from coins and
 * watched videos, and RewardForCar adds a video to the count. SelectBike copies the index to
 * playerNo.
 */
using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game;

// The garage: browsing the ambulances, their locks and unlock levels, and the video reward for a vehicle.
public sealed partial class GameManager
{
    /// <summary>Unlock levels 11 down to 1: the coins a balance must exceed, or the videos watched at least.</summary>
    static readonly (int Level, int Coins, int Videos)[] UnlockLevels =
    {
        (11, 110000, 110), (10, 100000, 100), (9, 90000, 90), (8, 80000, 80), (7, 70000, 70), (6, 60000, 60),
        (5, 50000, 50), (4, 40000, 39), (3, 30000, 29), (2, 20000, 19), (1, 10000, 9),
    };

    public void Next()
    {
        Click(MenuClickVolume);
        // The old turntable is switched off before the index moves, since afterwards it could no
        // longer be looked up.
        TurntableOf(currentBikeNoInGarage)?.ActiveSelf(false);
        // Wraps round: with 12 entries, index 11 goes to 0.
        currentBikeNoInGarage = currentBikeNoInGarage >= TransformForCam.Count - 1 ? 0 : currentBikeNoInGarage + 1;
        TurntableOf(currentBikeNoInGarage)?.ActiveSelf(true);
        LockCheck();
    }

    public void Previous()
    {
        Click(MenuClickVolume);
        TurntableOf(currentBikeNoInGarage)?.ActiveSelf(false);
        currentBikeNoInGarage = currentBikeNoInGarage <= 0 ? TransformForCam.Count - 1 : currentBikeNoInGarage - 1;
        TurntableOf(currentBikeNoInGarage)?.ActiveSelf(true);
        LockCheck();
    }

    /// <summary>
    /// The index must lie within TransformForCam; null means the entry has no Rotater, which
    /// callers skip.
    /// </summary>
    Rotater? TurntableOf(int index) => TransformForCam[index].GetComponent<Rotater>();

    public void SelectBike()
    {
        Click(MenuClickVolume);
        playerNo = currentBikeNoInGarage;
        BikeSelected.SetActive(true);
        // Drops a hide still pending from an earlier press, so the message stays its full two
        // seconds after the latest one.
        cancelScheduled("OfSelected");
        scheduleOnce("OfSelected", 2f);
    }

    public void OfSelected() => BikeSelected.SetActive(false);

    public void LockCheck()
    {
        int k = currentBikeNoInGarage;
        // With "Unlock" at 3, vehicles 0 to 3 are open. Vehicle 0 needs no unlocking, so k is at
        // least 1 in the divisions below.
        if (k > Prefs.GetInt("Unlock", 0))
        {
            PLAY_BUTTON.SetActive(false);
            SelecBtn.SetActive(false);
            Pricetext.text = "Collect " + (k * 10000) + " coins to unlock this ambulance";
            LockBtn.SetActive(true);
            Ruvo_IMAGE.SetActive(false);
            price_bar.SetActive(true);
        }
        else
        {
            PLAY_BUTTON.SetActive(true);
            SelecBtn.SetActive(true);
            LockBtn.SetActive(false);
            VideoAdBtn.SetActive(false);
            Ruvo_IMAGE.SetActive(true);
            price_bar.SetActive(false);
        }
        if (LockBtn.ActiveSelf)
        {
            int videos = Prefs.GetInt("TotalWatchedVideos", 0);
            VideosToWatch.text = "Unlock this ambulance by watching " + k + "0 videos";
            TotalVideosWatched.text = videos + "/" + k + "0";
            ValueForVideoFillBar = 1f / k;
            // Equals videos / (10 * k): for k = 4 and 10 videos, 0.25 * 10 * 0.1 fills a quarter
            // of the bar.
            VideosFillImg.FillAmount = ValueForVideoFillBar * videos * 0.1f;
            VideoAdBtn.SetActive(true);
        }
    }

    public void LockStatus()
    {
        int coins = Prefs.GetInt("DriftCount", 100);
        int videos = Prefs.GetInt("TotalWatchedVideos", 0);
        // Runs from the highest level down and stops at the first match, so either measure alone
        // can decide: 45000 coins with 60 videos gives level 6. With no match the stored level
        // stays.
        foreach (var (level, coinThreshold, videoThreshold) in UnlockLevels)
        {
            if (coins > coinThreshold || videos >= videoThreshold)
            {
                // Compared before the new level is stored; afterwards the two would be equal and
                // no unlock would be reported.
                if (level > Prefs.GetInt("Unlock", 0)) GameAnalytics.VehicleUnlocked(this, level);
                Prefs.SetInt("Unlock", level);
                return;
            }
        }
    }

    public void VideoAdStatus(bool check)
    {
        Click(MenuClickVolume);
        VideoAdPanel.SetActive(check);
    }

    public void WatchVideoAdForFreeCar()
    {
        // The two keys are set as opposites to mark which reward the video is for;
        // WatchVideoAdForFreeFuel sets them the other way round.
        Prefs.SetInt("AdForCar", 1);
        Prefs.SetInt("AdForFuel", 0);
        ShowRewardVideo();
        Click(ClickVolume);
    }

    /// <summary>
    /// The video count is shared with RewardedFuel, so videos watched for fuel also count towards
    /// vehicles.
    /// </summary>
    public void RewardForCar()
    {
        Prefs.SetInt("TotalWatchedVideos", Prefs.GetInt("TotalWatchedVideos", 0) + 1);
        Prefs.SetInt("AdForFuel", 0);
        Prefs.SetInt("AdForCar", 0);
        Prefs.SetInt("ad_for_car", 0);
        Prefs.Save();
        LockCheck();
        LockStatus();
        GameAnalytics.RewardGranted("car", Prefs.GetInt("TotalWatchedVideos", 0));
        Log.Info("Rewward car");
    }
}
