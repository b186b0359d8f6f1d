namespace SirenCity.Platform;

/// <summary>
/// The full-screen advert on the screen: an interstitial card, a rewarded video or a rewarded interstitial. Its
/// clock runs in real seconds on the frame loop. The view reads it and calls its operations from its controls.
/// </summary>
public sealed class AdShow
{
    /// <summary>Seconds before an interstitial's close control appears.</summary>
    public const float CloseAfter = 3f;
    /// <summary>Length of a rewarded video.</summary>
    public const float VideoSeconds = 15f;
    /// <summary>Length of a rewarded interstitial's skippable opening.</summary>
    public const float IntroSeconds = 5f;

    readonly Action<AdShow, bool> _end;

    internal AdShow(AdHandle ad, Action<AdShow, bool> end)
    {
        Ad = ad;
        Format = ad.Format;
        Creative = ad.Creative;
        _end = end;
        Phase = Format == AdFormat.RewardedInterstitial ? AdShowPhase.Intro : AdShowPhase.Playing;
    }

    public AdHandle Ad { get; }
    public AdFormat Format { get; }
    public int Creative { get; }
    public AdShowPhase Phase { get; private set; }
    /// <summary>Real seconds since the advert came up, the warning's pauses included.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Seconds of the video played (0 for a card).</summary>
    public float VideoTime { get; private set; }
    public float IntroTime { get; private set; }
    public bool Muted { get; private set; }
    public bool IsVideo => Format != AdFormat.Interstitial;
    /// <summary>The card's close control is offered.</summary>
    public bool CanClose => Format != AdFormat.Interstitial || Elapsed >= CloseAfter;
    public float VideoRemaining => MathF.Max(0f, VideoSeconds - VideoTime);
    public float IntroRemaining => MathF.Max(0f, IntroSeconds - IntroTime);

    internal void Advance(float seconds)
    {
        if (Phase == AdShowPhase.Finished) return;
        Elapsed += seconds;
        if (Phase == AdShowPhase.Intro)
        {
            IntroTime += seconds;
            if (IntroTime >= IntroSeconds) Phase = AdShowPhase.Playing;
        }
        else if (Phase == AdShowPhase.Playing && IsVideo)
        {
            VideoTime += seconds;
            if (VideoTime >= VideoSeconds) Finish(rewarded: true);
        }
    }

    /// <summary>The close control: a card closes (once offered); a video asks first, since closing forfeits the reward.</summary>
    public void Close()
    {
        if (Phase == AdShowPhase.Finished) return;
        if (!IsVideo)
        {
            if (CanClose) Finish(rewarded: false);
            return;
        }
        if (Phase == AdShowPhase.Intro) Finish(rewarded: false);
        else Phase = AdShowPhase.Warning;
    }

    /// <summary>Back to the video from the warning.</summary>
    public void Resume()
    {
        if (Phase == AdShowPhase.Warning) Phase = AdShowPhase.Playing;
    }

    /// <summary>Closes the video from the warning: no reward.</summary>
    public void ConfirmClose()
    {
        if (Phase == AdShowPhase.Warning) Finish(rewarded: false);
    }

    /// <summary>Skips the rewarded interstitial during its opening: no reward.</summary>
    public void Skip()
    {
        if (Phase == AdShowPhase.Intro) Finish(rewarded: false);
    }

    public void ToggleMute() => Muted = !Muted;

    void Finish(bool rewarded)
    {
        Phase = AdShowPhase.Finished;
        _end(this, rewarded);
    }
}
