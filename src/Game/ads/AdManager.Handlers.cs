/*
 * Receives the events of the ad handles; the request methods and AdLoadCallback attach these
 * methods to each handle they set up. Most of them only log. A banner load or failure goes on to
 * BannerLoaded or BannerFallback, which keep the retry state, while a failed rewarded load and a
 * failed presentation step their format's static slot counter, which the next request reads.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

// The ad network's events: one log line each, and the slot moves the failures call for.
public sealed partial class AdManager
{
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: ");

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args) => Log.Info("HandleInterstitialClosed event received");

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received ");
        // Clears the failure count and the grown wait, so only failures with no load between them
        // add up to a full cycle.
        BannerLoaded();
    }

    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: ");
        // May call RequestBanner before it returns, so a new view can already be loading when this
        // handler ends.
        BannerFallback();
    }

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Log.Info("HandleRewardedAdFailedToLoad event received with message: ");
        // Only the counter moves, with 2 wrapping to (2 + 1) % 3 = 0. No load starts here; the new
        // value serves the next request that does not set the counter itself.
        if (IsSlot(rewardBasedVideoNo)) rewardBasedVideoNo = (rewardBasedVideoNo + 1) % 3;
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: ");

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("HandleRewardedAdClosed event received");

    public void HandleAdFailedToPresent(object? sender, AdErrorEventArgs args)
    {
        Log.Info("Rewarded interstitial ad has failed to present.");
        // The counter has to move before the request below, which reads it to choose the unit.
        if (IsSlot(rewardInterBasedVideoNo)) rewardInterBasedVideoNo = (rewardInterBasedVideoNo + 1) % 3;
        RequestRewardedInterstitialVideo();
    }

    public void HandleAdDidPresent(object? sender, EventArgs args) => Log.Info("Rewarded interstitial ad has presented.");

    public void HandleAdDidDismiss(object? sender, EventArgs args) => Log.Info("Rewarded interstitial ad has dismissed presentation.");

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) => Log.Info("Rewarded interstitial ad has received a paid event.");
}
