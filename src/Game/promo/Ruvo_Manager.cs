using SirenCity.Platform;

namespace SirenCity.Game.Promo;

/// <summary>The cross-promotion layer as the game calls it; the feed and banners come later.</summary>
public sealed class Ruvo_Manager : Component
{
    public static Ruvo_Manager? Instance;

    public override void onCreate() => Instance = this;

    public override void onDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A new choice of the main promotion banners.</summary>
    public void ResetMainBanners() { }
}
