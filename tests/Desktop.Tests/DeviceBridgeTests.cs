/*
 * Checks FlatpakApps and DesktopDeviceBridge without a real Flatpak. The application list comes
 * from a delegate handed to FlatpakApps, so a test can feed it fixed text through Parse, an empty
 * list or an exception. The notice test steps a World by hand and reads the ToastNotice that the
 * bridge put there.
 */
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>The desktop's answers: installed Flatpak applications by prefix, and notices over the game.</summary>
public sealed class DeviceBridgeTests
{
    [Fact]
    public void Flatpak_output_becomes_application_ids_and_a_prefix_picks_ours_each_closed_by_a_comma()
    {
        // Parse keeps what stands before a tab, trims it, and drops the blank line, not-an-id,
        // com..bad and the second HarbourTug; the rest stay in first-seen order.
        const string output = "com.orvasta.HarbourTug\norg.example.Editor\ncom.tovmar.TowTruck\t1.0\n\n  com.Orvasta.CityBus  \nnot-an-id\ncom..bad\ncom.orvasta.HarbourTug\n";
        var apps = new FlatpakApps(() => FlatpakApps.Parse(output));

        Assert.Equal(["com.orvasta.HarbourTug", "org.example.Editor", "com.tovmar.TowTruck", "com.Orvasta.CityBus"], FlatpakApps.Parse(output));
        // The prefix ignores case, so com.Orvasta.CityBus matches too and keeps its own spelling.
        Assert.Equal("com.orvasta.HarbourTug,com.Orvasta.CityBus,", apps.Matching("com.orvasta."));
        Assert.Equal("com.tovmar.TowTruck,", apps.Matching("com.tovmar."));
        Assert.Equal("", apps.Matching("com.nobody."));
    }

    [Fact]
    public void No_flatpak_means_no_applications()
    {
        var apps = new FlatpakApps(() => throw new System.ComponentModel.Win32Exception("flatpak: not found"));

        Assert.Equal("", apps.Matching("com.orvasta."));
    }

    [Fact]
    public void A_notice_shows_over_the_game_goes_by_itself_in_real_time_and_can_be_taken_away()
    {
        var world = World.Create();
        try
        {
            var bridge = new DesktopDeviceBridge(new FlatpakApps(() => []));
            bridge.DisplayToast("Saved", 5);
            var notice = world.Find(ToastNotice.ObjectName)!.GetComponent<ToastNotice>()!;
            Assert.True(notice.Card.ActiveSelf);
            Assert.Equal("Saved", notice.Text.Text);

            // Real time: it goes even while the game is paused.
            Time.timeScale = 0f;
            // 240 steps are 4 s, too few to end a 5 s notice; the 120 below bring it to 6 s.
            for (int i = 0; i < 60 * 4; i++) world.Step(1.0 / 60.0);
            Assert.True(notice.Card.ActiveSelf);
            for (int i = 0; i < 60 * 2; i++) world.Step(1.0 / 60.0);
            Assert.False(notice.Card.ActiveSelf);

            bridge.DisplayToast("Again", 5);
            bridge.ForceEndToast();
            Assert.False(notice.Card.ActiveSelf);
            // The second notice reuses the first one's object, so a single root carries the name.
            Assert.Single(world.Roots, r => r.Name == ToastNotice.ObjectName);
        }
        finally
        {
            // timeScale is static: left at 0 it would carry over into later tests.
            Time.timeScale = 1f;
            world.Close();
        }
    }
}
