/*
 * Checks the analytics log by causing events and reading the file back from disk. Events turns
 * each JSON line into a name and an ordered list of parameter pairs, so the tests can compare
 * order as well as content. Events are caused by calling the ad manager directly, by playing
 * missions in MissionHarness, or by launching with saved coins. The log path, preferences and
 * timer are static, so a harness or fixture is set up first and the log is read while it is still
 * alive.
 */
using System.Text.Json;
using SirenCity.Game.Ads;
using SirenCity.Game.Scene.Panels;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>The analytics events of the ad manager and the game's milestones, written to the run's own data folder.</summary>
public sealed class AnalyticsEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own folder
    /// and leftovers cannot mix.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-game-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder makes Delete throw DirectoryNotFoundException,
        // which is an IOException and so is swallowed here, as is a file still in use.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    List<(string Event, List<(string, string)> Params)> Events()
    {
        var list = new List<(string, List<(string, string)>)>();
        // No file means that nothing was logged, so callers get an empty list instead of an
        // exception.
        if (!File.Exists(Analytics.FilePath)) return list;
        foreach (var line in File.ReadAllLines(Analytics.FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            var ps = new List<(string, string)>();
            // Parameters are stored as two-element arrays, which keeps their order. GetString
            // throws on a JSON number, so values must be written as strings: "3", not 3.
            foreach (var p in doc.RootElement.GetProperty("params").EnumerateArray()) ps.Add((p[0].GetString()!, p[1].GetString()!));
            list.Add((doc.RootElement.GetProperty("event").GetString()!, ps));
        }
        return list;
    }

    [Fact]
    public void Two_named_parameters_make_one_event_in_the_order_given_once_the_start_up_check_has_run()
    {
        using var f = new AdFixture();
        f.World.Add(AdPanels.AnalyticsStartup(f.World.Context));
        // Sent before the first step, so the start-up check has not run and the event is dropped.
        // That is why the count below is 2 and not 3.
        f.Ads.TwoParamAnalyticsFunc("early", "a", "1", "b", "2");
        f.Step(2);
        f.Ads.TwoParamAnalyticsFunc("level_up", "zone", "harbour", "attempt", "3");
        f.Ads.EightParamAnalyticsFunc("eight", "1", "a", "2", "b", "3", "c", "4", "d", "5", "e", "6", "f", "7", "g", "8", "h");

        var events = Events();
        Assert.Equal(2, events.Count);
        Assert.Equal("level_up", events[0].Event);
        Assert.Equal(new[] { ("zone", "harbour"), ("attempt", "3") }, events[0].Params);
        Assert.Equal(8, events[1].Params.Count);
        Assert.Equal(("8", "h"), events[1].Params[7]);
    }

    [Fact]
    public void A_failed_start_up_check_logs_one_error_and_still_turns_collection_on()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a parent directory is needed, so the analytics folder below it
        // cannot be created and the check has to fail.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        using var f = new AdFixture();
        Analytics.Folder = Path.Combine(_dir, "file", "analytics");
        var startup = AdPanels.AnalyticsStartup(f.World.Context);
        f.World.Add(startup);
        f.Step(3);
        Assert.Single(f.Log.Lines, l => l.StartsWith("[error] Could not resolve all analytics dependencies: UnavailableMissing", StringComparison.Ordinal));
        Assert.True(Analytics.CollectionEnabled);
        // Collection is on although the check failed, but app stays null because only a successful
        // check would set it.
        Assert.Null(startup.GetComponent<testingss>()!.app);
    }

    [Fact]
    public void A_mission_leaves_its_offer_acceptance_completion_and_a_failure_with_its_cause_in_the_log()
    {
        using var h = new MissionHarness();
        h.Run(0.1);
        h.AcceptCall(3);
        Timer.instance!.CountDown = 150;
        h.ArriveAtScene();
        h.TreatAndLoad();
        h.BoardAmbulance();
        // Read before the delivery, so it is the upper bound for the seconds that are logged
        // later.
        int left = Timer.instance!.CountDown;
        h.DeliverToGoal();
        h.Press("Continue_Game");
        h.AcceptCall(9);
        // Two seconds left and a run of four make the countdown expire, which produces the
        // mission_failed event.
        Timer.instance!.CountDown = 2;
        h.Run(4);

        var events = Events();
        var names = events.ConvertAll(e => e.Event);
        Assert.Equal(new[] { "call_offered", "call_accepted", "mission_completed", "call_offered", "call_accepted", "mission_failed" }, names);
        // Calls are indexed from 0 but logged from 1: AcceptCall(3) is mission "4" and
        // AcceptCall(9) is mission "10".
        Assert.Equal(("mission", "4"), events[0].Params[0]);
        // The goal ends the mission a second after it is reached; the countdown runs on meanwhile.
        int logged = int.Parse(events[2].Params[1].Item2);
        Assert.InRange(logged, left - 3, left);
        // The expected stars and coins come from the logged seconds, not from left, so a second
        // lost on the way to the goal cannot break the comparison.
        var (stars, coins) = GameManager.StarsAndCoins(logged);
        Assert.Equal(new[] { ("mission", "4"), ("seconds_left", logged.ToString()), ("stars", stars.ToString()), ("coins", coins.ToString()) }, events[2].Params);
        Assert.Equal(new[] { ("mission", "10"), ("cause", "time_up") }, events[5].Params);
    }

    /// <summary>
    /// The panel text decides first and the hits tip only counts when the text names no cause:
    /// "Times up" with the tip on is still time_up, an empty text with the tip is traffic_hits, and
    /// neither gives unknown.
    /// </summary>
    [Theory]
    [InlineData("*Times up,Patient died", false, "time_up")]
    [InlineData("*Avoid hitting civilians.", false, "civilian_zone")]
    [InlineData("*Too many hits on traffic", false, "traffic_hits")]
    [InlineData("", true, "traffic_hits")]
    [InlineData("*Times up,Patient died", true, "time_up")]
    [InlineData("", false, "unknown")]
    public void A_failure_names_its_cause_from_the_result_panel(string text, bool hitsTip, string cause) =>
        Assert.Equal(cause, GameAnalytics.Cause(text, hitsTip));

    [Fact]
    public void A_mission_failed_by_ten_hits_on_traffic_is_logged_as_failed_by_traffic_hits()
    {
        using var h = new MissionHarness(city: true);
        h.Run(0.1);
        h.AcceptCall(0);
        h.Gm.strecher_bool = true;
        h.Gm.patient_done = true;
        // Nine hits are already counted, so the single contact below is the tenth and fails the
        // mission.
        Prefs.SetInt("hitcount", 9);
        var car = TrafficLaneManager.Instance!.CarObjects[0];
        var contact = new Contact
        {
            Other = h.Player,
            OtherLayer = h.Player.Layer,
            OtherBody = h.Player.GetComponent<PhysicsBody>(),
            RelativeVelocity = new System.Numerics.Vector3(0f, 0f, 8f),
        };
        contact.Points.Add(new ContactPoint(car.VehicleObj!.Transform.Position, System.Numerics.Vector3.UnitZ, 0f));
        var handler = AICarHandler.Of(car)!;
        handler.TimeSinceLastImpact = 1f;
        handler.onContact(contact);
        h.Run(2.0);

        Assert.True(h.Gm.M_failed_Panel.ActiveSelf);
        // With no match FindLast returns a default tuple whose Params is null, so the comparison
        // below fails instead of passing by accident.
        var failed = Events().FindLast(e => e.Event == "mission_failed");
        Assert.Equal(new[] { ("mission", "1"), ("cause", "traffic_hits") }, failed.Params);
    }

    [Fact]
    public void A_vehicle_unlocked_by_coins_at_launch_is_logged_once_analytics_has_started()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = 20500 });
        h.Run(0.5);
        Assert.Equal(2, Prefs.GetInt("Unlock", 0));
        // Assert.Single both demands exactly one such event and returns it for the check of its
        // parameters.
        Assert.Equal(new[] { ("level", "2") }, Assert.Single(Events(), e => e.Event == "vehicle_unlocked").Params);
        // Known from now on: the next launch logs nothing again.
        h.Gm.LockStatus();
        h.Run(0.1);
        Assert.Single(Events(), e => e.Event == "vehicle_unlocked");
    }

    [Fact]
    public void The_settings_file_switches_analytics_off_and_sets_the_privacy_policy_address()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), """{"analytics":false,"privacyPolicyUrl":"https://example.org/p"}""");
        var settings = GameSettings.Load(_dir);
        Assert.False(settings.AnalyticsEnabled);
        Assert.Equal("https://example.org/p", settings.PrivacyPolicyUrl);
        Assert.True(GameSettings.Defaults().AnalyticsEnabled);

        using var f = new AdFixture();
        // The loaded settings must be in force before the start-up object is added and stepped, so
        // that the check runs with analytics off.
        GameSettings.Use(settings);
        f.World.Add(AdPanels.AnalyticsStartup(f.World.Context));
        f.Step(2);
        f.Ads.OneParamAnalyticsFunc("x", "a", "1");
        // The missing file is asserted directly, because Events would return an empty list for an
        // empty file as well.
        Assert.False(File.Exists(Analytics.FilePath));
    }
}
