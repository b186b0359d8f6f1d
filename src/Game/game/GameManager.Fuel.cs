using SirenCity.Platform;

namespace SirenCity.Game;

// Fuel, repair and respawn. Placeholders until the fuel feature lands: play start already schedules the fuel
// tick and the frame step already calls the reward and the refill animation.
public sealed partial class GameManager
{
    /// <summary>The fuel tick, once a second during play.</summary>
    public void Timer_Start() { }

    /// <summary>A rewarded video for fuel was watched.</summary>
    public void RewardedFuel()
    {
        Prefs.SetInt("ad_for_fuel", 0);
    }

    /// <summary>The HUD's extra-tank control: a rewarded video for fuel.</summary>
    public void WatchVideoAdForFreeFuel() => Click(ClickVolume);

    /// <summary>The HUD's reset control: puts the vehicle back on its wheels.</summary>
    public void Reset_player() => Click(ClickVolume);

    /// <summary>One frame of the fuel panel's refill animation.</summary>
    void RefillAnimationStep() { }
}
