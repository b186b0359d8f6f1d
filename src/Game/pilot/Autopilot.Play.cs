/*
 * Turns the state of the game's screens and mission objects into one stage plus button presses, a
 * driving route or a walking step. Decide tests the screens in priority order and returns at the
 * first match, so driving and walking are reached only when nothing lies over play. Drive hands
 * its target to Follow, which keeps the route; OnFoot hands its target to WalkTo or works the aid
 * panel. Presses go through Press and stage changes through SetStage, which share the wait in
 * _untilPress, so a refused press is simply tried again on a later call while the same screen is
 * up.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

// What the autopilot does on each screen: clears what is over play, answers calls, drives to the scene, walks
// and treats, loads the patient and drives to the goal. Reads only what a player sees or the mission's places.
public sealed partial class Autopilot
{
    /// <summary>
    /// The order of the tests is the priority: two panels can be up together, and the earlier test
    /// decides. Moving a test changes which one is answered first.
    /// </summary>
    void Decide(GameManager gm)
    {
        if (ClearAdverts()) return;
        // Screens over play first, as a player would clear them.
        if (Shown(gm.Quit_panel))
        {
            SetStage(AutopilotStage.ClosingMenu);
            Press("Quit#2");
            return;
        }
        if (Shown(gm.PausePanel))
        {
            SetStage(AutopilotStage.ClosingMenu);
            // The second name is tried when the first press fails. During the wait both are
            // refused, and after a successful first press the second is skipped.
            if (!Press("Pause_Resume#2")) Press("Pause_Resume");
            return;
        }
        if (Shown(gm.newMaineMenu))
        {
            SetStage(AutopilotStage.Title);
            Press("PlayGame");
            return;
        }
        if (Shown(gm.MainMenuPanel))
        {
            SetStage(AutopilotStage.Garage);
            Press("Play");
            return;
        }
        // This must stay ahead of AttachCar, which needs a car script; everything further down may
        // then rely on _car having been set.
        if (Shown(gm.LoadingPanel) || !gm.HasCarScript)
        {
            SetStage(AutopilotStage.Loading);
            return;
        }
        AttachCar(gm.CarScript!);
        if (Shown(gm.M_complete_Panel) || Shown(gm.M_failed_Panel))
        {
            SetStage(AutopilotStage.Result);
            _hasRoute = false;
            if (!Press("Continue_Game")) Press("Continue_Game#2");
            return;
        }
        if (Shown(gm.Fuel_Panel))
        {
            SetStage(AutopilotStage.Refuelling);
            // The fill control comes once the gauge is full.
            if (ChildShown(gm.Fuel_Panel, 1)) Press("OnClickFuelFill");
            return;
        }
        if (Shown(gm.Demage_panel))
        {
            SetStage(AutopilotStage.Repairing);
            Press("OnclickRepair");
            return;
        }
        // The route is dropped because it starts from where the vehicle was, so Follow has to plan
        // again from the new place.
        if (gm.respawingOnce)
        {
            SetStage(AutopilotStage.Respawning);
            _hasRoute = false;
            return;
        }
        if (gm.mission_offered && Shown(gm.mission_Call_Object))
        {
            SetStage(AutopilotStage.AnsweringCall);
            Press("Accept");
            return;
        }
        if (Shown(gm.fps_Object))
        {
            OnFoot(gm);
            return;
        }
        // The overturned timer advances only on calls that get this far, so time spent behind a
        // panel does not count towards a reset.
        if (Overturned() || Wedged())
        {
            Press("Reset_player");
            _hasRoute = false;
            return;
        }
        Drive(gm);
    }

    void Drive(GameManager gm)
    {
        // The siren button is a toggle, so it is pressed only when mission and badge disagree: a
        // mission with no badge, or a badge with no mission. A successful press also starts the
        // wait, which holds back a get-out press in the same call.
        var mission = RunningMission(gm);
        // The siren on for a call and off again after it, as a driver would: its badge shows while it is on.
        if ((mission != null) != Shown(gm.SirenOffPng)) Press("SireOnOff");
        _driving.SirenOn = Shown(gm.SirenOffPng);
        if (mission == null)
        {
            SetStage(AutopilotStage.WaitingForCall);
            _hasRoute = false;
            return;
        }
        var scene = mission.GetComponent<EmergencyScene>();
        var goal = Child(mission, MissionChildren.GoalChild);
        // An active goal wins over the stop zone, so from then on the scene is no longer a
        // destination.
        if (goal != null && goal.ActiveSelf)
        {
            SetStage(AutopilotStage.DrivingToGoal);
            var point = scene != null ? scene.GoalPoint : goal.Transform.Position;
            Follow(point, Vector3.Zero, 3.6f);
            return;
        }
        var stop = Child(mission, MissionChildren.StopZoneChild);
        // The scene component's point comes first, then the stop zone child, then the mission's
        // own position, so there is a target even when both are absent.
        var stopPoint = scene != null ? scene.StopPoint : stop?.Transform.Position ?? mission.Transform.Position;
        var stopHeading = scene != null ? scene.StopHeading : stop?.Transform.Forward ?? Vector3.Zero;
        if (gm.mission_ambulance && Shown(gm.in_out_button))
        {
            // In the scene's zone: on to its middle, and out once stopped.
            SetStage(AutopilotStage.GettingOut);
            Follow(stopPoint, stopHeading, 3.6f);
            // Nearly standing is not enough by itself: the route must also be finished or have
            // less than 4 left, or a halt on the way in would put the driver out early.
            if (_car != null && _car.SpeedKmh < 1.5f && (_driving.Arrived || _driving.Remaining < 4f)) Press("fps_Object_On");
            return;
        }
        SetStage(AutopilotStage.DrivingToScene);
        Follow(stopPoint, stopHeading, 3.6f);
    }

    /// <summary>Keeps a route to the target and drives it; plans again when the target moves, the vehicle strays or got stuck.</summary>
    void Follow(Vector3 target, Vector3 heading, float lateral)
    {
        _untilReplan -= Time.deltaTime;
        bool arrivedIdle = false;
        if (_hasRoute && _driving.Arrived)
        {
            _arrivedFor += Time.deltaTime;
            // At the end of the route and nothing happened: the zone was missed, so go round again.
            arrivedIdle = _arrivedFor > 3f;
        }
        else
        {
            _arrivedFor = 0f;
        }
        // A new route is wanted when there is none, the target moved over 1 m, the follower made
        // another recovery, or it idled at the end. Straying is measured against the distance at
        // planning: planned at 1 off, it triggers above 8; planned at 6 off, only above 10, so a
        // vehicle that starts far from its path does not replan endlessly.
        bool replan = !_hasRoute
            || Vector3.DistanceSquared(target, _routeTarget) > 1f
            || (_driving.OffPath > 8f && _driving.OffPath > _offPathAtPlan + 4f)
            || _driving.Recoveries > _recoveriesAtPlan
            || arrivedIdle;
        // Until the one-second wait runs out, a wanted replan is held over and the existing route
        // stays in use. A failed plan leaves _hasRoute false, which asks again after the same
        // wait.
        if (replan && _untilReplan <= 0f && _car != null && _planner != null)
        {
            var t = _car.Transform;
            _hasRoute = _planner.Plan(t.Position, t.Forward, target, lateral, heading, _driving.Path,
                _driving.Cruise, _driving.LateralAcceleration, _driving.Braking);
            _routeTarget = target;
            _untilReplan = 1f;
            _arrivedFor = 0f;
            Plans++;
            if (_hasRoute) _driving.Restart();
            else Log.Warning("autopilot: no route to the target");
            // Both baselines are taken after Restart, so later straying and recoveries are judged
            // against the new route.
            _offPathAtPlan = _driving.OffPath;
            _recoveriesAtPlan = _driving.Recoveries;
        }
        _drive = _hasRoute;
    }

    void OnFoot(GameManager gm)
    {
        // Driving after this walk must plan afresh from where the vehicle then stands.
        _hasRoute = false;
        var walker = WalkerOf(gm);
        if (walker == null) return;
        var loading = gm.Player != null ? Child(gm.Player, 0) : null;
        // An active loading zone outranks the patient. WalkerZones switches this child off when
        // the loaded stretcher reaches the zone, which ends this branch.
        if (loading != null && loading.ActiveSelf)
        {
            SetStage(AutopilotStage.WalkingToLoadingZone);
            WalkTo(gm, walker, loading.Transform.Position);
            return;
        }
        var mission = RunningMission(gm);
        if (mission == null)
        {
            // On foot with nothing to do: back behind the wheel.
            WalkingPilot.Stop(walker);
            Press("fps_Object_On");
            return;
        }
        // WalkerZones sets this flag on entering the patient's zone and clears it on leaving, so
        // arrival needs no distance check here.
        if (gm.mission_yes)
        {
            WalkingPilot.Stop(walker);
            FirstAid(gm);
            return;
        }
        SetStage(AutopilotStage.WalkingToPatient);
        var scene = mission.GetComponent<EmergencyScene>();
        var patient = Child(mission, MissionChildren.PatientChild);
        var point = scene != null ? scene.PatientPoint : patient?.Transform.Position ?? mission.Transform.Position;
        WalkTo(gm, walker, point);
    }

    /// <summary>The aid panel: open it, pick the item the patient needs (the stretcher once treated), use it.</summary>
    void FirstAid(GameManager gm)
    {
        // Each call makes at most one step, chosen from what is showing: panel closed, nothing to
        // use yet, or ready to use. No progress is stored, so a refused press just repeats its
        // step.
        SetStage(AutopilotStage.FirstAid);
        if (!Shown(gm.aids_Scrols))
        {
            Press("Open_Aids_Objects");
            return;
        }
        if (!Shown(gm.use_button))
        {
            Press(gm.strecher_bool ? "Strecher" : NeededItem(gm));
            return;
        }
        Press("Use_Func");
    }

    /// <summary>The item the panel highlights; without a highlight, the one the emergency's group calls for.</summary>
    static string NeededItem(GameManager gm)
    {
        if (Shown(gm.injection_indicator)) return "Injection";
        if (Shown(gm.aidbox_indicator)) return "Aid_Box";
        int mission = Prefs.GetInt("current_Misson", 0);
        // Odd numbers up to 15 give the injection: 3 does, while 4 and 17 give the aid box.
        return mission % 2 == 1 && mission <= 15 ? "Injection" : "Aid_Box";
    }

    void WalkTo(GameManager gm, FirstPersonWalker walker, Vector3 target)
    {
        // The walk is planned once and kept until the target moves more than 0.5 m (0.25 squared)
        // or SetStage clears the flag.
        if (!_walkPlanned || Vector3.DistanceSquared(target, _walkTarget) > 0.25f)
        {
            _walkTarget = target;
            var carTransform = _car != null && !_car.WasDestroyed ? _car.Transform : null;
            _walking.Plan(walker.Transform.Position, target, carTransform, _carHalfExtents);
            _walkPlanned = true;
        }
        _walking.Step(walker, LookField(gm), Time.deltaTime);
    }

    /// <summary>
    /// True only when a button was really pressed. A failed Ui.Press leaves the wait untouched, so
    /// a caller can try another name at once.
    /// </summary>
    bool Press(string name)
    {
        if (_untilPress > 0f) return false;
        if (!Ui.Press(name)) return false;
        _untilPress = PressInterval;
        Presses++;
        LastPressed = name;
        return true;
    }

    /// <summary>
    /// Call this before Press: a change of stage raises the wait to at least PressInterval, never
    /// shortening a longer one. It also stops the walker unless the new stage is a walking one, and
    /// discards the walk plan.
    /// </summary>
    void SetStage(AutopilotStage stage)
    {
        if (Stage == stage) return;
        Stage = stage;
        // A new screen is read before its first press.
        _untilPress = MathF.Max(_untilPress, PressInterval);
        if (stage != AutopilotStage.WalkingToPatient && stage != AutopilotStage.WalkingToLoadingZone && _walker != null && !_walker.WasDestroyed)
        {
            WalkingPilot.Stop(_walker);
        }
        _walkPlanned = false;
    }

    /// <summary>
    /// Does its work only when the car differs from the last one, so calling it on each decision is
    /// cheap.
    /// </summary>
    void AttachCar(VehicleController car)
    {
        if (_car == car) return;
        _car = car;
        _hasRoute = false;
        _driving.Attach(car);
        var boxes = new List<BoxShape>();
        car.Object.GetComponentsInChildren(boxes, true);
        for (int i = 0; i < boxes.Count; i++)
        {
            // Of several matching solid boxes the last one found sets the footprint; a box 2 wide
            // and 5 long gives 1 and 2.5. With no match the earlier value stays.
            if (boxes[i].IsZone || boxes[i].Object.Tag != "Player_collider") continue;
            _carHalfExtents = new Vector2(boxes[i].Size.X * 0.5f, boxes[i].Size.Z * 0.5f);
        }
    }

    FirstPersonWalker? WalkerOf(GameManager gm)
    {
        // The cached walker is looked up again once it is destroyed or belongs to another on-foot
        // object.
        if (_walker == null || _walker.WasDestroyed || _walker.Object != gm.fps_Object) _walker = gm.fps_Object.GetComponent<FirstPersonWalker>();
        return _walker;
    }

    /// <summary>The on-foot driver's look control (the touch field its look script reads), when it has one.</summary>
    TouchField? LookField(GameManager gm)
    {
        if (_look == null || _look.WasDestroyed) _look = gm.fps_Object.GetComponent<Myscript>()?.touchfield;
        return _look;
    }

    bool Overturned()
    {
        if (_car == null || _car.WasDestroyed) return false;
        // An up axis below 0.4 means a tilt of more than about 66 degrees. One call above that
        // restarts the count, so a brief roll does not trigger a reset.
        _overturnedFor = _car.Transform.Up.Y < 0.4f ? _overturnedFor + Time.deltaTime : 0f;
        return _overturnedFor > OverturnedSeconds;
    }

    static SceneObject? RunningMission(GameManager gm)
    {
        var mission = gm.CurrentMission;
        if (!GameManager.mission_continue || mission == null || mission.WasDestroyed) return null;
        return mission;
    }

    /// <summary>
    /// Gives null for an index past the last child, so callers can fall back to another point.
    /// </summary>
    static SceneObject? Child(SceneObject parent, int index) =>
        parent.Transform.ChildCount > index ? parent.Transform.GetChild(index).Object : null;

    /// <summary>
    /// Tests the whole parent chain: a panel switched on under a hidden parent counts as not shown.
    /// </summary>
    static bool Shown(SceneObject? o) => o != null && !o.WasDestroyed && o.ActiveInHierarchy;

    static bool ChildShown(SceneObject parent, int index)
    {
        var child = Child(parent, index);
        return child != null && child.ActiveInHierarchy;
    }
}
