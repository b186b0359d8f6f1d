namespace SirenCity.Game;

// The siren control.
public sealed partial class GameManager
{
    /// <summary>Switches the player vehicle's sirens over (the HUD's siren control; play start).</summary>
    public void SireOnOff() => PS?.AlarmSet();
}
