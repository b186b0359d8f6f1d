/*
 * Steps the on-foot treatment forward through shared flags and the active state of HUD objects.
 * Open_Aids_Objects points at the item the emergency needs, Injection or Aid_Box puts it in hand,
 * and Use_Func applies it and sets strecher_bool. Opening the panel again then sets patient_done,
 * which lets Strecher offer the use control, and a second Use_Func moves the patient on to the
 * loading step. Without mission_yes the item methods only swap what is held.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

// On foot at the scene: getting out and back in, the aid panel, its three items and the use control.
public sealed partial class GameManager
{
    /// <summary>The get-out and get-in control, and the loading zone behind the vehicle.</summary>
    public void fps_Object_On() => EnterExitCar.instance?.fps_player_settings();

    /// <summary>Emergency numbers ("current_Misson") that need the injection.</summary>
    public static bool IsInjectionGroup(int number) => number is 1 or 3 or 5 or 7 or 9 or 11 or 13 or 15;

    /// <summary>Emergency numbers that need the aid box; 17 belongs here although it is odd.</summary>
    public static bool IsAidBoxGroup(int number) => number is 2 or 4 or 6 or 8 or 10 or 12 or 14 or 16 or 17;

    /// <summary>
    /// Accept stores m_value + 1, so calls give 1 to 14; the fallback 0 is in neither group and
    /// lights no indicator.
    /// </summary>
    static int CurrentMissionNumber => Prefs.GetInt("current_Misson", 0);

    public void Open_Aids_Objects()
    {
        if (aids_Scrols.ActiveSelf)
        {
            aids_Scrols.SetActive(false);
            HideAidItems();
            arrow_for_Fpsobject.SetActive(false);
            arrow_for_Player.SetActive(false);
            Prefs.SetInt("indicator", 0);
            Prefs.Save();
            return;
        }
        aids_Scrols.SetActive(true);
        HideAidItems();
        arrow_for_Fpsobject.SetActive(false);
        arrow_for_Player.SetActive(false);
        // strecher_bool is set only by the first use, so this is the opening after treatment: it
        // must return here, or the first item would be pointed out again.
        if (strecher_bool)
        {
            patient_done = true;
            strecher_indicator.SetActive(true);
            return;
        }
        if (!mission_yes) return;
        // For example, emergency 3 lights the injection and emergency 4 the aid box.
        int number = CurrentMissionNumber;
        if (IsInjectionGroup(number)) injection_indicator.SetActive(true);
        else if (IsAidBoxGroup(number)) aidbox_indicator.SetActive(true);
        Prefs.SetInt("indicator", 1);
    }

    public void Injection()
    {
        Objects_aids[0].SetActive(true);
        Objects_aids[1].SetActive(false);
        Objects_aids[2].SetActive(false);
        hands.SetActive(false);
        if (!mission_yes) return;
        // More than a hint: Use_Func applies the item only while this object is active.
        finger_Indicator.SetActive(true);
        use_button.SetActive(true);
        injection_image.SetActive(true);
        strecher_image.SetActive(false);
        medkit_image.SetActive(false);
        injection_indicator.SetActive(false);
        missions_Instructions[4].SetActive(true);
        HideGroupBanner();
    }

    public void Aid_Box()
    {
        Objects_aids[1].SetActive(true);
        Objects_aids[0].SetActive(false);
        Objects_aids[2].SetActive(false);
        hands.SetActive(false);
        if (!mission_yes) return;
        finger_Indicator.SetActive(true);
        aidbox_indicator.SetActive(false);
        use_button.SetActive(true);
        medkit_image.SetActive(true);
        strecher_image.SetActive(false);
        injection_image.SetActive(false);
        missions_Instructions[4].SetActive(true);
        HideGroupBanner();
    }

    public void Strecher()
    {
        Objects_aids[2].SetActive(true);
        Objects_aids[0].SetActive(false);
        Objects_aids[1].SetActive(false);
        hands.SetActive(false);
        // Before the panel has been reopened after treatment, the stretcher is only shown in hand
        // and the mission does not advance.
        if (!mission_yes || !patient_done) return;
        use_button.SetActive(true);
        strecher_image.SetActive(true);
        injection_image.SetActive(false);
        medkit_image.SetActive(false);
        finger_Indicator.SetActive(true);
        strecher_indicator.SetActive(false);
        missions_Instructions[6].SetActive(true);
        missions_Instructions[5].SetActive(false);
    }

    public void Use_Func()
    {
        // Tested first because Strecher also activates finger_Indicator; in the other order, using
        // the stretcher would run the treatment step again.
        if (strecher_bool && patient_done)
        {
            finger_Indicator.SetActive(false);
            strecher_indicator.SetActive(false);
            Aids_control.SetActive(false);
            aids_Scrols.SetActive(false);
            use_button.SetActive(false);
            missions_Instructions[7].SetActive(true);
            missions_Instructions[6].SetActive(false);

            Player?.GetChild(0).SetActive(true);
            // The next step is the loading zone behind the ambulance: the view turns to it.
            if (Player != null) fps_Object.GetComponent<FirstPersonWalker>()?.LookAt(Player.GetChild(0).Transform.Position + new Vector3(0f, WalkerZones.PatientViewLift, 0f));

            // DestroyCurrentMission leaves the field set, so a destroyed object must be ruled out
            // as well as null.
            if (CurrentMission != null && !CurrentMission.WasDestroyed)
            {
                CurrentMission.GetChild(1).SetActive(false);
                CurrentMission.GetChild(2).SetActive(false);
                CurrentMission.GetChild(3).SetActive(true);
            }

            int number = CurrentMissionNumber;
            // Numbers start at 1 and the list at 0, so emergency 3 shows entry 2.
            // HideInjuredPatient uses the same index to undo this when the mission is aborted or
            // continued from.
            if (number >= 1 && number <= 20) injured_Patient[number - 1].SetActive(true);
            return;
        }
        if (finger_Indicator.ActiveSelf)
        {
            finger_Indicator.SetActive(false);
            arrow_for_Fpsobject.SetActive(true);
            use_button.SetActive(false);
            aids_Scrols.SetActive(false);
            // From here the next opening of the panel leads to the stretcher instead of the first
            // item.
            strecher_bool = true;
            HideAidItems();
            hands.SetActive(true);
            missions_Instructions[4].SetActive(false);
            missions_Instructions[5].SetActive(true);
        }
    }

    /// <summary>Hides the "pick the item" banner of the emergency's group.</summary>
    void HideGroupBanner()
    {
        // Goes by the emergency's number, not the item picked: taking the injection in emergency 2
        // hides banner 3.
        int number = CurrentMissionNumber;
        if (IsInjectionGroup(number)) missions_Instructions[2].SetActive(false);
        else if (IsAidBoxGroup(number)) missions_Instructions[3].SetActive(false);
    }
}
