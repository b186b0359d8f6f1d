using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

// The consent dialog and the adverts come before every screen: the autopilot answers and closes them as a
// player does, with their buttons, and lets a video it did not ask for play on.
public sealed partial class Autopilot
{
    /// <summary>The consent dialog is on the screen.</summary>
    static bool ConsentShown() => Ui.FindButton("Continue") != null;

    /// <summary>True while an advert or the consent dialog holds the screen (this frame's decision is made).</summary>
    bool ClearAdverts()
    {
        if (ConsentShown())
        {
            SetStage(AutopilotStage.Advert);
            Press("Continue");
            return true;
        }
        var show = AdNetwork.Showing;
        if (show == null) return false;
        SetStage(AutopilotStage.Advert);
        if (!show.IsVideo && show.CanClose) Press("CloseAdvert");
        return true;
    }
}
