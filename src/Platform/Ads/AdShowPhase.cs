namespace SirenCity.Platform;

/// <summary>Where a full-screen advert stands.</summary>
public enum AdShowPhase
{
    /// <summary>The rewarded interstitial's opening, which the player may skip.</summary>
    Intro,
    /// <summary>The card is up, or the video plays.</summary>
    Playing,
    /// <summary>The player asked to close a video: it waits while the warning asks them to confirm.</summary>
    Warning,
    /// <summary>Closed; the view is gone.</summary>
    Finished,
}
