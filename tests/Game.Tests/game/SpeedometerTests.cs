/*
 * Drives the ambulance forward, into reverse and forward again by holding keys, and compares the
 * speed text and the "Gear" object with the car's own speed. The whole drive is repeated at four
 * step lengths, so the readout may not depend on the frame rate.
 */
using System.Globalization;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The speedometer reads a plain whole number; backing up it reads the speed as positive with "R" beside it.</summary>
public sealed class SpeedometerTests
{
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void At_rest_forward_and_in_reverse_the_readout_is_a_plain_positive_number_with_R_only_in_reverse(double dt)
    {
        using var h = new PlayHarness();
        h.StartPlay();
        var gm = h.Gm;
        void Run(double seconds)
        {
            // Rounding keeps the simulated time equal for each dt: one second is 100 steps at 0.01
            // and 60 at 1/60.
            for (int i = 0; i < (int)Math.Round(seconds / dt); i++) h.World.Step(dt);
        }
        var gear = gm.speed_Object.Find("Gear")!;
        Run(1.0);
        Assert.Equal("0", gm.speedText.text);
        Assert.False(gear.ActiveSelf);

        h.Hold(Key.W, true);
        Run(3);
        h.Hold(Key.W, false);
        Assert.Matches("^[1-9][0-9]*$", gm.speedText.text);
        Assert.False(gear.ActiveSelf);

        // Brake to a stop, then back up.
        h.Hold(Key.S, true);
        Run(6);
        Assert.True(gm.CarScript!.ForwardSpeedKmh < -3f, "the ambulance did not back up");
        // ForwardSpeedKmh is negative here, yet the text must parse to the unsigned SpeedKmh; the
        // 1.5 margin leaves room for whole-number rounding.
        int shown = int.Parse(gm.speedText.text, CultureInfo.InvariantCulture);
        Assert.InRange(shown, gm.CarScript.SpeedKmh - 1.5f, gm.CarScript.SpeedKmh + 1.5f);
        Assert.Matches("^[1-9][0-9]*$", gm.speedText.text);
        Assert.True(gear.ActiveInHierarchy);

        h.Hold(Key.S, false);
        h.Hold(Key.W, true);
        Run(4);
        h.Hold(Key.W, false);
        Assert.True(gm.CarScript.ForwardSpeedKmh > 3f);
        Assert.False(gear.ActiveSelf);
    }
}
