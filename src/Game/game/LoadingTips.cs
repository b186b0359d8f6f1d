/*
 * Each activation rebuilds the tips from the keys bound at that moment and writes one into Label,
 * so a rebound key appears the next time the panel shows.
 */
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The loading panel's tip, a different one each time it shows, naming the keys the player has bound.</summary>
public sealed class LoadingTips : Component
{
    public TextLabel Label = null!;
    /// <summary>
    /// Counts activations and outlives each one, so showing the panel again moves on instead of
    /// starting over.
    /// </summary>
    int _next;

    static string K(InputAction a) => Bindings.KeyName(a.Key);

    public override void onActivate()
    {
        string[] tips =
        {
            "Tip: press " + K(GameActions.Camera) + " to change the camera, " + K(GameActions.ResetCar) + " to put the ambulance back on the road.",
            "Tip: " + K(GameActions.Accept) + " accepts a call, " + K(GameActions.Decline) + " declines it; " + K(GameActions.Siren) + " switches the siren.",
            "Tip: at the scene press " + K(GameActions.GetOut) + " to get out, " + K(GameActions.AidKit) + " for the aid kit, " + K(GameActions.Use) + " to use what you hold.",
            "Tip: on foot, walk with " + K(WalkingActions.Forward) + K(WalkingActions.Left) + K(WalkingActions.Back) + K(WalkingActions.Right) + " and look round with the arrow keys or the right stick.",
            "Tip: every key can be changed in Options, Controls.",
        };
        // The remainder wraps the count round the five tips: 4 picks the Options tip, 5 the camera
        // tip again.
        Label.text = tips[_next % tips.Length];
        _next++;
    }
}
