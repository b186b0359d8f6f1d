/*
 * Plays through the garage as a player would and checks what it shows, stores and spawns. A test
 * starts a PlayHarness, with saved values if it needs them, steps once, presses PlayGame to open
 * the garage, then presses buttons by name and reads the outcome from h.Gm, h.Status or Prefs.
 * Three numbers are kept apart throughout: the ambulance on show (currentBikeNoInGarage), the one
 * selected (playerNo) and the stored Unlock level that decides which are locked. The last test is
 * about geometry instead and compares the showroom's floor with the triangles of a built city.
 */
using System.Numerics;
using SirenCity.Game.Scene;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

public sealed class GarageTests
{
    /// <summary>
    /// Coins are stored under DriftCount and watched videos under TotalWatchedVideos; the unlock
    /// level is worked out from these two.
    /// </summary>
    static Dictionary<string, int> Player(int coins, int videos) => new() { ["DriftCount"] = coins, ["TotalWatchedVideos"] = videos };

    /// <summary>
    /// Coins must exceed a multiple of 10000: 10000 gives level 0 and 10001 gives 1. The video rows
    /// step just below the tens: 8 gives 0, 9 gives 1, 19 gives 2 and 39 gives 4. The better of the
    /// two counts wins, so 20001 coins with 30 videos gives 3, although the coins alone reach 2.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0)]
    [InlineData(10000, 0, 0)]
    [InlineData(10001, 0, 1)]
    [InlineData(100, 8, 0)]
    [InlineData(100, 9, 1)]
    [InlineData(100, 19, 2)]
    [InlineData(100, 39, 4)]
    [InlineData(100, 50, 5)]
    [InlineData(95000, 0, 9)]
    [InlineData(100001, 0, 10)]
    [InlineData(100, 110, 11)]
    [InlineData(20001, 30, 3)]
    public void Unlock_level_follows_the_table_coins_strictly_above_videos_at_least(int coins, int videos, int level)
    {
        using var h = new PlayHarness(prefs: Player(coins, videos));
        h.Step();

        Assert.Equal(level, Prefs.GetInt("Unlock", 0));
    }

    [Fact]
    public void No_row_holding_leaves_a_stored_level_unchanged()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["Unlock"] = 3 });
        h.Step();

        // The fallback of -1 differs from any level used here, so a deleted key can't pass for a
        // kept one.
        Assert.Equal(3, Prefs.GetInt("Unlock", -1));
    }

    [Fact]
    public void The_garage_opens_on_ambulance_0_unlocked()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        var gm = h.Gm;

        Assert.True(gm.PLAY_BUTTON.ActiveSelf);
        Assert.True(gm.SelecBtn.ActiveSelf);
        Assert.False(gm.LockBtn.ActiveSelf);
        Assert.False(gm.VideoAdBtn.ActiveSelf);
        Assert.False(gm.price_bar.ActiveSelf);
        Assert.False(gm.BikeSelected.ActiveSelf);
        Assert.False(gm.VideoAdPanel.ActiveSelf);
    }

    [Fact]
    public void A_new_player_sees_ambulance_1_locked_with_its_price_and_video_counter()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");

        h.Press("Next");
        var gm = h.Gm;

        Assert.Equal(1, gm.currentBikeNoInGarage);
        Assert.False(gm.PLAY_BUTTON.ActiveSelf);
        Assert.False(gm.SelecBtn.ActiveSelf);
        Assert.True(gm.LockBtn.ActiveSelf);
        Assert.True(gm.price_bar.ActiveSelf);
        Assert.False(gm.Ruvo_IMAGE.ActiveSelf);
        Assert.True(gm.VideoAdBtn.ActiveSelf);
        Assert.Equal("Collect 10000 coins to unlock this ambulance", gm.Pricetext.text);
        Assert.Equal("Unlock this ambulance by watching 10 videos", gm.VideosToWatch.text);
        Assert.Equal("0/10", gm.TotalVideosWatched.text);
        Assert.Equal(0f, gm.VideosFillImg.FillAmount);
        // FindButton finds nothing because PLAY_BUTTON is hidden, so a locked ambulance offers the
        // player no way to start.
        Assert.Null(Ui.FindButton("Play"));
    }

    [Fact]
    public void Ambulance_3_asks_for_30_videos_and_fills_by_watched_over_thirty()
    {
        using var h = new PlayHarness(prefs: Player(100, 6));
        h.Step();
        h.Press("PlayGame");

        // Browsing back from 0 wraps to the last ambulance, so three presses go 0, 5, 4, 3. This
        // relies on the garage having six display points; with another number the presses must
        // change.
        h.Press("Previous");
        h.Press("Previous");
        h.Press("Previous");
        var gm = h.Gm;

        Assert.Equal(3, gm.currentBikeNoInGarage);
        Assert.Equal("Unlock this ambulance by watching 30 videos", gm.VideosToWatch.text);
        Assert.Equal("6/30", gm.TotalVideosWatched.text);
        // 6 watched out of 30 is 0.2.
        Assert.Equal(0.2f, gm.VideosFillImg.FillAmount, 4);
        Assert.Equal("Collect 30000 coins to unlock this ambulance", gm.Pricetext.text);
    }

    [Fact]
    public void Next_from_the_last_goes_to_0_and_previous_from_0_to_the_last_with_one_turntable_on()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        var gm = h.Gm;
        int last = gm.TransformForCam.Count - 1;

        h.Press("Previous");
        Assert.Equal(last, gm.currentBikeNoInGarage);
        h.Press("Next");
        Assert.Equal(0, gm.currentBikeNoInGarage);

        // Counts the turntables over all display points, because browsing has to stop the one it
        // leaves as well as start the one it reaches.
        int spinning = 0;
        foreach (var point in gm.TransformForCam) if (point.GetComponent<Rotater>()!.Rotate) spinning++;
        Assert.Equal(1, spinning);
        Assert.True(gm.TransformForCam[0].GetComponent<Rotater>()!.Rotate);
        Assert.True(gm.PLAY_BUTTON.ActiveSelf);
        Assert.False(gm.VideoAdBtn.ActiveSelf);
    }

    [Fact]
    public void The_garage_camera_glides_towards_the_display_point_on_show()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        var gm = h.Gm;
        var target = gm.TransformForCam[1].Transform.Position;
        // Measured before the press, so the later check that it was over 5 m shows the camera
        // really had a distance to cover.
        float before = System.Numerics.Vector3.Distance(gm.GarageCamera.Transform.Position, target);

        h.Press("Next");
        h.Run(3);

        float after = System.Numerics.Vector3.Distance(gm.GarageCamera.Transform.Position, target);
        Assert.True(before > 5f);
        Assert.True(after < 0.1f, "camera still " + after + " m away");
    }

    /// <summary>
    /// Select is pressed at 0 s and again at 1 s. At 2.5 s the badge must still be up, although the
    /// first press would have hidden it at 2 s; at 3.1 s it must be gone, because the second press
    /// ends at 3 s. The second press therefore has to replace the first one's pending hide.
    /// </summary>
    [Fact]
    public void Select_twice_within_two_seconds_keeps_the_badge_two_seconds_after_the_second()
    {
        using var h = new PlayHarness(prefs: Player(30000, 0));
        h.Step();
        h.Press("PlayGame");
        h.Press("Next");

        h.Press("SelectBike");
        h.Run(1.0);
        h.Press("SelectBike");
        h.Run(1.5);
        Assert.True(h.Gm.BikeSelected.ActiveSelf, "hidden by the first press's schedule");
        h.Run(0.6);

        Assert.False(h.Gm.BikeSelected.ActiveSelf);
        Assert.Equal(1, h.Gm.playerNo);
    }

    [Fact]
    public void Play_spawns_the_selected_ambulance_not_the_one_on_show()
    {
        // 30001 coins give level 3, so ambulances 1 and 2 are both unlocked and can be selected or
        // played.
        using var h = new PlayHarness(prefs: Player(30001, 0));
        h.Step();
        h.Press("PlayGame");
        h.Press("Next");
        h.Press("Next");
        h.Press("SelectBike");
        h.Press("Previous");
        Assert.Equal(1, h.Gm.currentBikeNoInGarage);

        h.Press("Play");
        // Long enough for the loading phase to end, which the checks on the hidden panel and the
        // "play" screen depend on.
        h.Run(2.2);

        var gm = h.Gm;
        Assert.NotNull(gm.Player);
        Assert.Equal(gm.Player_Bikes[2].Name, gm.Player!.Name);
        Assert.Equal("play", h.Status.Screen);
        Assert.Same(gm.Player, h.Status.PlayerVehicle);
        Assert.True(gm.HasCarScript);
        Assert.Equal(120, gm.count);
        Assert.False(gm.LoadingPanel.ActiveSelf);
        Assert.True(gm.GamePlay.ActiveSelf);
        Assert.False(gm.Garage.ActiveSelf);
        Assert.False(gm.PlayerInGarage);
        Assert.True(gm.IsScheduled("Mission_Call"));
        Assert.True(gm.IsScheduled("Timer_Start"));
    }

    /// <summary>
    /// Browsing to ambulance 1 without pressing SelectBike leaves the selection alone, so Play
    /// spawns entry 0 and not the one on show.
    /// </summary>
    [Fact]
    public void Play_uses_the_editor_value_when_nothing_was_selected()
    {
        using var h = new PlayHarness(prefs: Player(30001, 0));
        h.Step();
        h.Press("PlayGame");
        h.Press("Next");

        h.Press("Play");
        h.Run(2.2);

        Assert.Equal(h.Gm.Player_Bikes[0].Name, h.Gm.Player!.Name);
    }

    [Fact]
    public void A_second_play_during_the_loading_second_starts_no_second_vehicle()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        h.Press("Play");
        Assert.True(h.Gm.LoadingPanel.ActiveSelf);
        Assert.Equal("loading", h.Status.Screen);

        Ui.Press("Play");
        h.Step();
        // A single start is in play within 2.2 s, so by now a wrongly accepted second start would
        // have put its vehicle among the world's roots too.
        h.Run(2.5);

        int ambulances = 0;
        foreach (var root in h.World.Roots) if (root.Name.StartsWith("Ambulance_", StringComparison.Ordinal)) ambulances++;
        Assert.Equal(1, ambulances);
    }

    [Fact]
    public void The_video_panel_opens_and_closes_and_asks_for_a_car_reward()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        h.Press("Next");

        h.Press("VideoAdStatus");
        Assert.True(h.Gm.VideoAdPanel.ActiveSelf);
        h.Press("WatchVideoAdForFreeCar");
        Assert.Equal(1, Prefs.GetInt("AdForCar", 0));
        // The fallback of -1 means that 0 must really have been written: asking for a car reward
        // also clears the fuel request.
        Assert.Equal(0, Prefs.GetInt("AdForFuel", -1));
        h.Press("VideoAdStatus#2");

        Assert.False(h.Gm.VideoAdPanel.ActiveSelf);
    }

    [Fact]
    public void A_car_reward_refreshes_the_counter_at_once_and_unlocks_after_the_next_browse()
    {
        using var h = new PlayHarness(prefs: Player(100, 8));
        h.Step();
        h.Press("PlayGame");
        h.Press("Next");
        Assert.True(h.Gm.LockBtn.ActiveSelf);

        // Setting ad_for_car to 1 plays the part of a finished video; AdForCar, by contrast, is
        // set when the video is asked for. The next step adds one to the 8 watched, which gives
        // 9/10, a fill of 0.9 and level 1.
        Prefs.SetInt("ad_for_car", 1);
        h.Step();

        Assert.Equal("9/10", h.Gm.TotalVideosWatched.text);
        Assert.Equal(0.9f, h.Gm.VideosFillImg.FillAmount, 4);
        Assert.Equal(1, Prefs.GetInt("Unlock", -1));
        // The new level is stored, but the lock buttons are worked out when an ambulance is
        // brought on show, so it takes Next and Previous to come back to it unlocked.
        Assert.True(h.Gm.LockBtn.ActiveSelf);
        h.Press("Next");
        h.Press("Previous");
        Assert.False(h.Gm.LockBtn.ActiveSelf);
        Assert.True(h.Gm.PLAY_BUTTON.ActiveSelf);
    }

    [Fact]
    public void A_locked_ambulance_stands_dimmed_until_unlocked_and_the_vans_on_the_road_keep_their_colour()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        var displays = new List<LockedDim>();
        h.World.FindObjectsOfType(displays, true);
        // Sorted by Index so that a position in the list equals the ambulance number used below.
        displays.Sort((a, b) => a.Index.CompareTo(b.Index));
        Assert.True(displays.Count > 2);
        Assert.False(displays[0].IsDimmed);
        Assert.All(displays.Skip(1), d => Assert.True(d.IsDimmed, "ambulance " + d.Index + " is locked but not dimmed"));
        var body = displays[1].Object.GetComponentInChildren<MeshRenderer>()!.Material;
        // A display needs a material of its own: dimming the shared one would darken the other
        // vehicles that use it.
        Assert.NotSame(VehicleBodyBuilder.SharedBodyMaterial, body);
        Assert.Equal(LockedDim.Dimmed, body.Color.R / VehicleBodyBuilder.SharedBodyMaterial.Color.R, 3);

        // Raises the level directly, then browses so that the displays are refreshed. Display 1
        // gets its colour back on the same material object, while display 2 is above the level and
        // stays dimmed.
        Prefs.SetInt("Unlock", 1);
        h.Press("Next");
        Assert.False(displays[1].IsDimmed);
        Assert.Equal(VehicleBodyBuilder.SharedBodyMaterial.Color, body.Color);
        Assert.True(displays[2].IsDimmed);
        Assert.Equal(Rgba.White, VehicleBodyBuilder.SharedBodyMaterial.Color);
    }

    [Fact]
    public void The_showroom_floor_lies_on_its_bare_lot_with_no_field_over_or_under_it()
    {
        using var h = new PlayHarness();
        h.Step();
        var room = h.Gm.Garage.Find("Room")!.GetComponent<MeshRenderer>()!;
        room.GetWorldBounds(out var floorMin, out var floorMax);
        var (lotMin, lotMax) = CityEdgeBuilder.ShowroomLot;
        // The lot is a two-dimensional rectangle on the ground, so its Y is compared with the
        // world's Z.
        Assert.True(floorMin.X > lotMin.X && floorMax.X < lotMax.X && floorMin.Z > lotMin.Y && floorMax.Z < lotMax.Y, $"the showroom {floorMin}..{floorMax} overhangs its lot");
        Assert.True(floorMin.Y > CityEdgeBuilder.FarLandHeight, "the showroom's floor lies below the fields");

        // No triangle of the city reaches over the lot: grass there is drawn for nothing, or shows through the floor.
        var city = CityBuilder.Build(3, out _);
        var renderers = new List<MeshRenderer>();
        city.GetComponentsInChildren(renderers, true);
        // Without this check the loop below could pass simply because the city's edge was not
        // among the renderers.
        Assert.Contains(renderers, r => r.Object.Name.StartsWith("CityEdge", StringComparison.Ordinal));
        foreach (var r in renderers)
        {
            // Mesh vertices are in the object's own space and must be brought into world space
            // before they are compared with the lot.
            var m = r.Object.Transform.LocalToWorld;
            var mesh = r.Mesh!;
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m);
                var b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m);
                var c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m);
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                // Compares the triangle's bounding box with the lot, seen from above. Height is
                // left out, so ground above or below the floor counts alike. The comparisons are
                // strict, so a triangle that ends exactly on the lot's border passes. A slanted
                // triangle can fail by its box alone, which makes the test stricter than a true
                // overlap.
                bool over = min.X < lotMax.X && max.X > lotMin.X && min.Z < lotMax.Y && max.Z > lotMin.Y;
                Assert.False(over, $"{r.Object.Name} has a triangle {min}..{max} over the showroom's lot");
            }
        }
    }
}
