using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>Getting out of and back into the ambulance. The steps come with the on-foot feature.</summary>
public sealed class EnterExitCar : Component
{
    public static EnterExitCar? instance;

    public override void onCreate() => instance = this;
}
