/*
 * Checks policeSirens in two settings: inside a full game, where the siren button drives it, and
 * on a bare vehicle built by Vehicle, where its methods are called directly. The bare vehicle's
 * world is stepped by hand at 60 frames a second and closed at the end of each test.
 */
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The siren lights and sound: off at play start, the siren control, the 0.2 s blink.</summary>
public sealed class policeSirensTests
{
    const double Frame = 1.0 / 60.0;

    /// <summary>A bare vehicle object with <paramref name="lights"/> lens flares (alternating lit and dark) and a siren emitter.</summary>
    static (World, policeSirens) Vehicle(int lights)
    {
        var world = World.Create();
        var root = new SceneObject("Ambulance");
        var emitter = root.AddComponent<SoundEmitter>();
        emitter.clip = GameSounds.SirenLoop;
        emitter.loop = true;
        var sirens = root.AddComponent<policeSirens>();
        for (int i = 0; i < lights; i++)
        {
            var flare = root.AddChild(new SceneObject("Siren_" + i)).AddComponent<LensFlare>();
            flare.Brightness = i % 2 == 0 ? 3f : 0f;
            sirens.Sirens.Add(flare);
        }
        // Added last, so the siren component finds its complete list of lights when the world
        // starts it.
        world.Add(root);
        return (world, sirens);
    }

    [Fact]
    public void Right_after_play_start_the_lights_and_badge_are_hidden_and_no_siren_sounds()
    {
        using var h = new PlayHarness();
        h.StartPlay();
        var ps = h.Gm.PS!;
        Assert.False(ps.moop_enabled);
        Assert.False(h.Gm.SirenOffPng.ActiveSelf);
        Assert.NotEmpty(ps.Sirens);
        // The lights are hidden by deactivating their objects, separate from the brightness that
        // makes them blink.
        foreach (var light in ps.Sirens) Assert.False(light.Object.ActiveSelf);
        Assert.False(ps.sirenAudio!.IsPlaying);
    }

    [Fact]
    public void One_press_shows_lights_and_badge_and_sounds_the_siren_a_second_later()
    {
        using var h = new PlayHarness();
        h.StartPlay();
        var ps = h.Gm.PS!;
        // Emptied so that a siren sound in the log can come from this press alone.
        Audio.PlayedLog.Clear();
        h.Press("SireOnOff");
        Assert.True(ps.moop_enabled);
        Assert.True(h.Gm.SirenOffPng.ActiveSelf);
        foreach (var light in ps.Sirens) Assert.True(light.Object.ActiveSelf);
        h.Run(0.9);
        Assert.DoesNotContain(GameSounds.SirenLoop.Name, Audio.PlayedLog);
        // 0.9 s and 0.2 s straddle the one-second delay between the lights and the sound.
        h.Run(0.2);
        Assert.Contains(GameSounds.SirenLoop.Name, Audio.PlayedLog);

        h.Press("SireOnOff");
        // Switching off has no such delay, so this is checked without running any time.
        Assert.False(ps.moop_enabled);
        Assert.False(ps.sirenAudio!.IsPlaying);
        Assert.False(ps.sirenAudio.Enabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_light_switches_every_fifth_of_a_second(int lights)
    {
        var (world, sirens) = Vehicle(lights);
        world.Step(Frame);
        var first = sirens.Sirens[0];
        int switches = 0;
        float last = first.Brightness;
        double lastSwitch = 0, sinceStart = 0;
        var gaps = new List<double>();
        for (int f = 0; f < 120; f++)
        {
            world.Step(Frame);
            sinceStart += Frame;
            if (first.Brightness != last)
            {
                // The first switch has no earlier one to measure from, so gaps start at the
                // second.
                if (switches > 0) gaps.Add(sinceStart - lastSwitch);
                switches++;
                lastSwitch = sinceStart;
                last = first.Brightness;
            }
        }
        // Two seconds at 0.2 s make ten switches; if rounding stretches each gap from 12 frames to
        // 13, 120 / 13 leaves nine.
        Assert.InRange(switches, 9, 10);
        foreach (var gap in gaps) Assert.InRange(gap, 0.2 - 1e-6, 0.2 + Frame + 1e-6);
        // Lights that start dark light up as the lit ones go dark.
        if (lights > 1) Assert.NotEqual(sirens.Sirens[0].Brightness > 0f, sirens.Sirens[1].Brightness > 0f);
        Assert.Contains(first.Brightness, new[] { 0f, sirens.brightness });
        world.Close();
    }

    [Fact]
    public void A_vehicle_without_lights_only_switches_sound_and_badge()
    {
        var (world, sirens) = Vehicle(0);
        world.Step(Frame);
        Assert.Empty(sirens.SirenTimer);
        // The first call leaves the siren disabled and the second enables it, so two are needed to
        // see the sound come on.
        sirens.AlarmSet();
        Assert.False(sirens.moop_enabled);
        sirens.AlarmSet();
        Assert.True(sirens.moop_enabled);
        Assert.True(sirens.sirenAudio!.Enabled);
        world.Step(Frame);
        Assert.Equal(0, world.Exceptions);
        world.Close();
    }

    [Fact]
    public void Alarm_off_while_the_sirens_are_off_does_nothing_and_toggle_switches_the_flares()
    {
        var (world, sirens) = Vehicle(2);
        sirens.AlarmSet();
        var audio = sirens.sirenAudio!;
        // Set by hand as a marker: if AlarmOff did its work while the sirens are off, it would
        // clear this.
        audio.Enabled = true;
        sirens.AlarmOff();
        Assert.True(audio.Enabled);

        sirens.ToggleSirens();
        Assert.True(sirens.moop_enabled);
        Assert.True(sirens.Sirens[0].Enabled);
        Assert.True(audio.IsPlaying);
        sirens.AlarmOff();
        Assert.False(audio.Enabled);
        // The flares still go dark on this toggle, although AlarmOff has silenced the sound in
        // between.
        sirens.ToggleSirens();
        Assert.False(sirens.Sirens[1].Enabled);
        world.Close();
    }
}
