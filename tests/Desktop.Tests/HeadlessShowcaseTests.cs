/*
 * Checks the parts of the desktop host that need no window: the renderer's scenes run headless,
 * and keys, pad buttons and sticks are translated by RaylibInput. The scene test goes through a
 * full GameRunner run, while the input tests call the mapping methods directly on plain values.
 */
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

[Collection(RunsAlone.Name)]
public class HeadlessShowcaseTests
{
    [Theory]
    [InlineData("showcase")]
    [InlineData("boxgrid")]
    public void The_renderer_scenes_run_headless_without_errors_and_without_the_native_library(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "siren-desktop-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--scene", scene, "--frames", "30", "--data-dir", dir });
            var runner = new GameRunner(options);
            runner.Start();
            // Ends after the 30 frames asked for above.
            while (runner.Frame(1.0 / 60.0)) { }
            Assert.Equal(0, runner.World.Exceptions);
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.NotEmpty(runner.World.All<MeshRenderer>());
            Assert.Equal(0, runner.Finish());
            // On Linux this file lists every library mapped into the process. That is the whole
            // test process, so a test that loaded the native library earlier would fail this one
            // too.
            if (OperatingSystem.IsLinux())
                Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(SirenCity.Platform.Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(SirenCity.Platform.Key.D7, Raylib_cs.KeyboardKey.Seven)]
    [InlineData(SirenCity.Platform.Key.Equals, Raylib_cs.KeyboardKey.Equal)]
    [InlineData(SirenCity.Platform.Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(SirenCity.Platform.Key.F11, Raylib_cs.KeyboardKey.F11)]
    [InlineData(SirenCity.Platform.Key.LeftShift, Raylib_cs.KeyboardKey.LeftShift)]
    public void Keys_map_to_the_windows_keys(SirenCity.Platform.Key ours, Raylib_cs.KeyboardKey theirs) => Assert.Equal(theirs, RaylibInput.Map(ours));

    [Fact]
    public void Every_key_we_know_has_a_window_key()
    {
        // Walks the enum by number from A up to, but not including, Count, so a key added in
        // between is covered without touching the test. Null is the answer for a key without a
        // mapping.
        for (var k = SirenCity.Platform.Key.A; k < SirenCity.Platform.Key.Count; k++)
            Assert.True(RaylibInput.Map(k) != Raylib_cs.KeyboardKey.Null, k.ToString());
    }

    [Theory]
    [InlineData(SirenCity.Platform.GamepadButton.A, SirenCity.Platform.Key.Enter)]
    [InlineData(SirenCity.Platform.GamepadButton.B, SirenCity.Platform.Key.Escape)]
    [InlineData(SirenCity.Platform.GamepadButton.Start, SirenCity.Platform.Key.Escape)]
    public void Pad_buttons_accept_and_back_out_as_their_keys(SirenCity.Platform.GamepadButton pad, SirenCity.Platform.Key key)
    {
        var s = new InputState();
        // With no button down the key must stay up; only then does the second call show that the
        // button pressed it.
        RaylibInput.PadKeys(s);
        Assert.False(s.Keys[(int)key]);
        s.Buttons[(int)pad] = true;
        RaylibInput.PadKeys(s);
        Assert.True(s.Keys[(int)key]);
    }

    /// <summary>
    /// Length is rescaled from the edge of the dead zone: 0.1 lies inside and gives 0, and 0.575,
    /// halfway between 0.15 and 1, gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.575f, 0f, 0.5f)]
    public void Sticks_have_a_dead_zone_and_still_reach_full(float x, float y, float expected) =>
        Assert.Equal(expected, RaylibInput.Stick(x, y).Length(), 3);
}
