/*
 * Records an earned reward in Prefs and runs the two timed confirmation panels. Both rewarded
 * formats end in AllRewardsOnWatchingRewardedAds: rewarded videos through HandleUserEarnedReward,
 * which also requests the next video, and rewarded interstitials through userEarnedRewardCallback.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

// The reward hand-over: a watched advert becomes a flag in the saved store, which the game grants on its frame.
public sealed partial class AdManager
{
    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        AllRewardsOnWatchingRewardedAds();
        RequestRewardedVideo();
        Log.Info("Reward");
    }

    public void userEarnedRewardCallback(Reward reward) => AllRewardsOnWatchingRewardedAds();

    public void AllRewardsOnWatchingRewardedAds()
    {
        // The car is tested first, so with both requests at 1 only ad_for_car is set. With neither
        // at 1 nothing is saved, yet rewardOption is still cleared.
        if (Prefs.GetInt("AdForCar", 0) == 1)
        {
            Prefs.SetInt("ad_for_car", 1);
            Prefs.Save();
        }
        else if (Prefs.GetInt("AdForFuel", 0) == 1)
        {
            Prefs.SetInt("ad_for_fuel", 1);
            Prefs.Save();
        }
        rewardOption = "";
    }

    public IEnumerator<Wait> RwardCongratesPanel()
    {
        RewardcongratesPanel?.SetActive(true);
        yield return Wait.RealSeconds(6f);
        RewardcongratesPanel?.SetActive(false);
    }

    public IEnumerator<Wait> CongratesPanel()
    {
        congratesPanel?.SetActive(true);
        yield return Wait.RealSeconds(4f);
        congratesPanel?.SetActive(false);
    }
}
