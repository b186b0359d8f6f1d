using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>Shows a second "sound on" badge whenever the game manager's own badge is shown.</summary>
public sealed class SoundBadgeMirror : Component
{
    public SceneObject? Badge;
    public SceneObject? Source;

    public override void onFrame()
    {
        if (Badge != null && Source != null) Badge.SetActive(Source.ActiveSelf);
    }
}
