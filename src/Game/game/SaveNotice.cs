using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Tells the player, over every screen, when progress is not reaching the disk: saves failing (a full disk, a
/// read-only folder) or turned off because another copy of the game owns the data folder.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string FailingText = "progress is not being saved";
    public const string SavesOffText = "another copy of the game is running: progress is not being saved";

    /// <summary>The notice's panel, shown while saving is not possible.</summary>
    public SceneObject? Notice;
    public TextLabel? Label;

    int _shown = -1;

    public override void onFrame()
    {
        if (Notice == null) return;
        // 0 saving, 1 failing, 2 saves off.
        int state = !Prefs.SavesEnabled ? 2 : Prefs.SaveFailing ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        if (Label != null) Label.text = state == 2 ? SavesOffText : FailingText;
        Notice.SetActive(state != 0);
    }
}
