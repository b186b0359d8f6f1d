using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

/// <summary>
/// A driver that plays the game through its own controls: it presses the buttons a player presses (by name),
/// drives the ambulance with the vehicle controller's inputs along a route over the road graph, and walks the
/// on-foot driver with its move and look inputs. It never moves anything itself and never writes game state.
/// On with <c>--autopilot</c>; otherwise it takes over the title screen after <see cref="AttractAfter"/> seconds
/// without input (attract mode) and hands back at the first real input. What it does on each screen is in
/// Autopilot.Play.cs.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Plays from the start and keeps playing (the command line's --autopilot).</summary>
    public bool AlwaysOn;
    /// <summary>Takes over the idle title screen as a demo.</summary>
    public bool AttractEnabled;
    /// <summary>Seconds of no input on the title screen before the demo starts.</summary>
    public float AttractAfter = 30f;
    /// <summary>The city's roads; the route planner is made from them.</summary>
    public RoadGraph? Roads;
    /// <summary>Seconds between two presses, and before the first press on a new screen (real time).</summary>
    public float PressInterval = 0.5f;
    /// <summary>Seconds the vehicle may lie on its side before the reset control is pressed.</summary>
    public float OverturnedSeconds = 2f;

    readonly DrivingPilot _driving = new();
    readonly WalkingPilot _walking = new();
    RoutePlanner? _planner;
    VehicleController? _car;
    Vector2 _carHalfExtents = new(1.1f, 2.8f);
    FirstPersonWalker? _walker;
    TouchField? _look;
    float _idle;
    float _untilPress;
    float _overturnedFor;
    float _untilReplan;
    float _arrivedFor;
    bool _hasRoute;
    bool _drive;
    Vector3 _routeTarget;
    Vector3 _walkTarget;
    bool _walkPlanned;
    int _recoveriesAtPlan;
    float _offPathAtPlan;

    public bool Engaged { get; private set; }
    /// <summary>Engaged by the idle title screen rather than the command line.</summary>
    public bool InAttractMode { get; private set; }
    public AutopilotStage Stage { get; private set; }
    /// <summary>Controls pressed so far, for tests and the status.</summary>
    public int Presses { get; private set; }
    public string? LastPressed { get; private set; }
    /// <summary>Routes planned so far.</summary>
    public int Plans { get; private set; }
    public DrivingPilot Driving => _driving;
    public WalkingPilot Walking => _walking;

    /// <summary>Adds the autopilot to a freshly built play scene, set up from the launch options, to plan over <paramref name="roads"/>.</summary>
    public static Autopilot Install(World world, RoadGraph? roads)
    {
        var obj = new SceneObject("Autopilot");
        var pilot = obj.AddComponent<Autopilot>();
        var run = world.Context;
        pilot.AlwaysOn = run.Options.Autopilot;
        pilot.AttractEnabled = run.Options.Attract;
        pilot.Roads = roads;
        world.Add(obj);
        return pilot;
    }

    public override void onBegin()
    {
        if (Roads != null) _planner = new RoutePlanner(Roads);
        _driving.Planner = _planner;
        if (AlwaysOn) Engage(attract: false);
    }

    public override void onPhysicsStep()
    {
        if (!Engaged || _car == null || _car.WasDestroyed) return;
        if (_drive && _hasRoute) _driving.Step(Time.fixedDeltaTime);
        else _driving.Hold();
    }

    public override void onFrame()
    {
        var gm = GameManager.Instance;
        if (!Engaged)
        {
            WatchForIdleTitle(gm);
            return;
        }
        if (InAttractMode && RealInput())
        {
            Disengage();
            // The demo is over: back to the title menu with the player's own coins and unlocks.
            if (gm != null && !gm.WasDestroyed) gm.Restart();
            return;
        }
        if (gm == null || gm.WasDestroyed) return;
        _untilPress -= Time.unscaledDeltaTime;
        _drive = false;
        Decide(gm);
    }

    public override void onDestroy() => Disengage();

    /// <summary>Takes the controls.</summary>
    public void Engage(bool attract)
    {
        Engaged = true;
        InAttractMode = attract;
        // A demo plays real missions; what it earns or spends must not reach the player's store.
        if (attract) Prefs.BeginSandbox();
        _idle = 0f;
        _hasRoute = false;
        SetStage(AutopilotStage.Title);
        Log.Info(attract ? "autopilot: attract mode" : "autopilot: on");
    }

    /// <summary>Hands every control back to the player.</summary>
    public void Disengage()
    {
        if (!Engaged) return;
        if (InAttractMode) Prefs.EndSandbox();
        Engaged = false;
        InAttractMode = false;
        _drive = false;
        _hasRoute = false;
        _idle = 0f;
        _driving.Release();
        if (_walker != null && !_walker.WasDestroyed) WalkingPilot.Release(_walker);
        SetStage(AutopilotStage.Off);
        Log.Info("autopilot: off");
    }

    void WatchForIdleTitle(GameManager? gm)
    {
        if (!AttractEnabled || gm == null || gm.WasDestroyed) return;
        // The consent dialog is the player's to answer: no demo starts over it.
        bool onTitle = Shown(gm.newMaineMenu) && !Shown(gm.Quit_panel) && !ConsentShown();
        if (!onTitle || RealInput())
        {
            _idle = 0f;
            return;
        }
        _idle += Time.unscaledDeltaTime;
        if (_idle >= AttractAfter) Engage(attract: true);
    }

    /// <summary>Any key, button, click, pointer movement, wheel or stick from a person.</summary>
    static bool RealInput()
    {
        if (Input.AnyKeyDown || Input.MouseWheel != 0f || Input.MouseDelta != Vector2.Zero) return true;
        if (MathF.Abs(Input.GetAxis(GamepadAxis.LeftX)) > 0.25f || MathF.Abs(Input.GetAxis(GamepadAxis.LeftY)) > 0.25f) return true;
        return Input.GetAxis(GamepadAxis.RightTrigger) > 0.25f || Input.GetAxis(GamepadAxis.LeftTrigger) > 0.25f;
    }
}
