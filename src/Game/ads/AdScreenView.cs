using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>
/// Keeps a full-screen advert's view in step with its clock: the card's close control once it is offered, the
/// video's countdown, progress, moving clip and mute icon, the close warning and the skippable opening.
/// </summary>
public sealed class AdScreenView : Component
{
    public AdShow Show = null!;
    public SceneObject? CloseButton;
    public SceneObject? CloseHint;
    public TextLabel? CloseHintText;
    public TextLabel? Countdown;
    public Image? Progress;
    public RectTransform? Clip;
    public SceneObject? Warning;
    public SceneObject? Intro;
    public TextLabel? IntroText;
    public Image? MuteIcon;
    /// <summary>The mute button's icon while the advert is muted and while it plays its sound.</summary>
    public IconShape? MutedShape, SoundShape;
    /// <summary>Reference units the clip's ambulance crosses.</summary>
    public float ClipSpan = 1500f;

    int _shownSeconds = -1;
    int _shownIntro = -1;
    int _shownHint = -1;

    public override void onFrame()
    {
        if (Show == null) return;
        var phase = Show.Phase;
        CloseButton?.SetActive(Show.CanClose && phase != AdShowPhase.Warning && phase != AdShowPhase.Intro);
        if (CloseHint != null)
        {
            CloseHint.SetActive(!Show.CanClose);
            int left = (int)MathF.Ceiling(AdShow.CloseAfter - Show.Elapsed);
            if (CloseHintText != null && left != _shownHint)
            {
                _shownHint = left;
                CloseHintText.text = "Close in " + left + " s";
            }
        }
        Warning?.SetActive(phase == AdShowPhase.Warning);
        Intro?.SetActive(phase == AdShowPhase.Intro);
        if (IntroText != null)
        {
            int intro = (int)MathF.Ceiling(Show.IntroRemaining);
            if (intro != _shownIntro)
            {
                _shownIntro = intro;
                IntroText.text = "Your video starts in " + intro + " s";
            }
        }
        if (Countdown != null)
        {
            int seconds = (int)MathF.Ceiling(Show.VideoRemaining);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                Countdown.text = "Reward in " + seconds + " s";
            }
        }
        if (Progress != null) Progress.FillAmount = Show.VideoTime / AdShow.VideoSeconds;
        if (Clip != null)
        {
            // The ambulance crosses the screen twice in a clip.
            float t = Show.VideoTime / AdShow.VideoSeconds * 2f % 1f;
            Clip.AnchoredPosition = new Vector2(-ClipSpan * 0.5f + ClipSpan * t, Clip.AnchoredPosition.Y);
        }
        if (MuteIcon != null) MuteIcon.Icon = Show.Muted ? MutedShape : SoundShape;
    }
}
