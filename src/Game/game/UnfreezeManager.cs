using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>Wakes the loose street props. The props themselves come with their own feature.</summary>
public sealed class UnfreezeManager : Component
{
    public static UnfreezeManager? Instance;

    public override void onCreate() => Instance = this;

    /// <summary>Shows every loose prop (traffic start calls it).</summary>
    public void ShowAllPhysicalObjects() { }
}
