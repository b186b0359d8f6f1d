/*
 * Drives a mission harness through the moments that should raise a caption and reads the outcome
 * from the Captions component, both as the strings in Shown and as the line objects behind Lines.
 * The first test sets the option before it causes a sound; the second leaves the option as the
 * harness gives it and expects no string and no visible line.
 */
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Captions for the sounds that carry meaning, only while the option is on.</summary>
public sealed class CaptionsTests
{
    [Fact]
    public void With_captions_on_the_call_siren_fuel_countdown_and_a_near_horn_are_captioned_and_fade()
    {
        using var h = new MissionHarness();
        var captions = h.Gm.GetComponent<Captions>()!;
        var o = GameOptions.Current;
        o.Set(o.Captions, 1);

        h.Press("SireOnOff");
        h.Step();
        Assert.Contains(captions.Shown, c => c.StartsWith("[siren", StringComparison.Ordinal));

        h.Gm.count = 15;
        h.Step();
        Assert.Contains("[warning beeps] Fuel low", captions.Shown);

        h.OfferCall(3);
        h.Step();
        Assert.Contains("[radio] Emergency call: accept with Y", captions.Shown);
        // Visibility sits on the parent of the bottom line, so that object is checked and not the
        // text itself.
        Assert.True(captions.Lines[^1].Transform.Parent!.Object.ActiveSelf, "the newest caption is not on the bottom line");

        h.Press("Accept");
        // 6 lies inside the last 20 seconds, where the clock ticks, so one step yields a caption
        // with this figure.
        Timer.instance!.CountDown = 6;
        h.Step();
        Assert.Contains("[clock ticking] 6 s left", captions.Shown);

        var horn = h.World.Instantiate(new Prefab("horn", () =>
        {
            var o2 = new SceneObject("Horn");
            o2.AddComponent<SoundEmitter>().clip = TrafficSounds.Horn;
            return o2;
        }), h.Player.Transform.Position + new System.Numerics.Vector3(10f, 0f, 0f), System.Numerics.Quaternion.Identity);
        horn.GetComponent<SoundEmitter>()!.Play();
        h.Step(2);
        Assert.Contains("[horn nearby]", captions.Shown);

        // The horn is not played again, so its caption has to be gone after four seconds.
        h.Run(4.0);
        Assert.DoesNotContain("[horn nearby]", captions.Shown);
    }

    [Fact]
    public void With_captions_off_nothing_is_captioned()
    {
        using var h = new MissionHarness();
        var captions = h.Gm.GetComponent<Captions>()!;
        h.OfferCall(3);
        h.Press("SireOnOff");
        h.Step();
        Assert.Empty(captions.Shown);
        Assert.All(captions.Lines, l => Assert.False(l.Transform.Parent!.Object.ActiveSelf));
    }
}
