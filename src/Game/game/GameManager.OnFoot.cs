namespace SirenCity.Game;

// Getting out of the vehicle and back in.
public sealed partial class GameManager
{
    /// <summary>The get-out and get-in control, and the loading zone behind the vehicle.</summary>
    public void fps_Object_On() => EnterExitCar.instance?.fps_player_settings();
}
