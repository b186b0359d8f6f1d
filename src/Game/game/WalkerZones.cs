using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The on-foot driver's reactions to the patient's zone and to the loading zone behind the ambulance. Keeps no
/// state of its own; it reads and writes the game manager.
/// </summary>
public sealed class WalkerZones : Component
{
    /// <summary>
    /// Metres above the patient the view aims at on reaching them: the patient then lies below the middle of the
    /// picture, under the instruction banner and above the aid kit along the bottom.
    /// </summary>
    public const float PatientViewLift = 0.5f;

    /// <summary>Walk and run speed while carrying the patient on the stretcher, metres per second.</summary>
    public const float StretcherSpeed = 3f;

    /// <summary>
    /// Stays null when the object has no walker; the stretcher path then runs without the slower
    /// speed.
    /// </summary>
    FirstPersonWalker? _walker;

    public override void onCreate() => _walker = GetComponent<FirstPersonWalker>();

    public override void onZoneEnter(CollisionShape other)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        string tag = other.Object.Tag;
        int number = Prefs.GetInt("current_Misson", 0);
        if (tag == "patient")
        {
            // At the patient the view settles on them: the aid kit and its controls lie along the bottom, below.
            var scene = gm.CurrentMission;
            if (_walker != null && scene != null && !scene.WasDestroyed && scene.Transform.ChildCount > 2 && scene.GetChild(2).ActiveInHierarchy)
                _walker.LookAt(scene.GetChild(2).Transform.Position + new System.Numerics.Vector3(0f, PatientViewLift, 0f));
            if (gm.strecher_bool)
            {
                if (_walker != null)
                {
                    _walker.WalkSpeed = StretcherSpeed;
                    _walker.RunSpeed = StretcherSpeed;
                }
                gm.strecher_indicator.SetActive(true);
                gm.mission_yes = true;
                return;
            }
            if (Prefs.GetInt("indicator", 0) != 0)
            {
                gm.in_out_button.SetActive(false);
                gm.mission_yes = true;
                if (GameManager.IsInjectionGroup(number))
                {
                    gm.injection_indicator.SetActive(true);
                    gm.missions_Instructions[2].SetActive(true);
                }
                else if (GameManager.IsAidBoxGroup(number))
                {
                    gm.aidbox_indicator.SetActive(true);
                    gm.missions_Instructions[3].SetActive(true);
                }
                gm.missions_Instructions[8].SetActive(false);
                PatientMarker(gm)?.SetActive(false);
                return;
            }
            gm.arrow_for_Fpsobject.SetActive(true);
            gm.in_out_button.SetActive(false);
            gm.mission_yes = true;
            if (GameManager.IsInjectionGroup(number)) gm.missions_Instructions[2].SetActive(true);
            else if (GameManager.IsAidBoxGroup(number)) gm.missions_Instructions[3].SetActive(true);
            gm.missions_Instructions[1].SetActive(false);
            gm.missions_Instructions[8].SetActive(false);
            PatientMarker(gm)?.SetActive(false);
        }
        else if (tag == "target" && gm.strecher_bool && gm.patient_done)
        {
            gm.fps_Object_On();
            gm.Objects_aids[0].SetActive(false);
            gm.Objects_aids[1].SetActive(false);
            gm.Player?.GetChild(0).SetActive(false);
            gm.syrine_Button.SetActive(true);
            if (GameManager.IsInjectionGroup(number)) gm.missions_Instructions[2].SetActive(false);
            else if (GameManager.IsAidBoxGroup(number)) gm.missions_Instructions[3].SetActive(false);
            // The carry is done once the patient is on board.
            gm.missions_Instructions[7].SetActive(false);
        }
    }

    public override void onZoneExit(CollisionShape other)
    {
        var gm = GameManager.Instance;
        if (gm == null || other.Object.Tag != "patient") return;
        int number = Prefs.GetInt("current_Misson", 0);
        // The path follows the state at exit, not at entry. If the stretcher came out inside the
        // zone, only this path runs, so the patient marker and instruction 8 stay hidden.
        if (gm.strecher_bool)
        {
            gm.strecher_indicator.SetActive(false);
            gm.mission_yes = false;
            return;
        }
        if (Prefs.GetInt("indicator", 0) != 0)
        {
            gm.in_out_button.SetActive(false);
            gm.mission_yes = false;
            gm.missions_Instructions[8].SetActive(true);
            if (GameManager.IsInjectionGroup(number))
            {
                gm.injection_indicator.SetActive(false);
                gm.missions_Instructions[2].SetActive(false);
            }
            else if (GameManager.IsAidBoxGroup(number))
            {
                gm.missions_Instructions[3].SetActive(false);
                gm.aidbox_indicator.SetActive(false);
            }
            PatientMarker(gm)?.SetActive(true);
            return;
        }
        gm.arrow_for_Fpsobject.SetActive(false);
        gm.in_out_button.SetActive(false);
        gm.mission_yes = false;
        gm.missions_Instructions[8].SetActive(true);
        if (GameManager.IsInjectionGroup(number)) gm.missions_Instructions[2].SetActive(false);
        else if (GameManager.IsAidBoxGroup(number)) gm.missions_Instructions[3].SetActive(false);
        PatientMarker(gm)?.SetActive(true);
    }

    /// <summary>
    /// Looks the marker up afresh on each call, so a changed mission is followed; null without a
    /// live mission, which callers skip with "?.".
    /// </summary>
    static SceneObject? PatientMarker(GameManager gm)
    {
        var mission = gm.CurrentMission;
        return mission == null || mission.WasDestroyed ? null : mission.GetChild(1);
    }
}
