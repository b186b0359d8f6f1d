using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The on-screen driving controls the HUD makes; the vehicle controller reads whether each is held.</summary>
public sealed class DrivingButtonSet
{
    public Button Accelerate = null!;
    public Button Brake = null!;
    public Button SteerLeft = null!;
    public Button SteerRight = null!;
}
