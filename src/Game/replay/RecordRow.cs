using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>One emergency's line on the records page (set by the scene).</summary>
public sealed class RecordRow
{
    public readonly List<SceneObject> Stars = new();
    public TextLabel SecondsText = null!;
    public TextLabel DateText = null!;
    public SceneObject Watch = null!;
}
