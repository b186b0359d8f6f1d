using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The siren lights of the player's vehicle. The blinking comes with the siren feature; play start already switches it.</summary>
public sealed class policeSirens : Component
{
    public static policeSirens? Instance;
    /// <summary>On or off; the vehicle is made with the sirens on.</summary>
    public bool moop_enabled = true;

    public override void onCreate() => Instance = this;

    /// <summary>Switches the sirens over.</summary>
    public void AlarmSet() => moop_enabled = !moop_enabled;
}
