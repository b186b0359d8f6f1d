using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The player vehicle's reactions to the zones it drives into: water, the scene's stopping zone, civilians and
/// the goal. Keeps no state of its own; it reads and writes the game manager.
/// </summary>
public sealed class PlayerVehicleZones : Component
{
    public override void onZoneEnter(CollisionShape other)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        string tag = other.Object.Tag;
        if (tag == "Water")
        {
            gm.DroppedIntoWater();
        }
        else if (tag == "ambulance" && !gm.patient_done)
        {
            gm.in_out_button.SetActive(true);
            gm.syrine_Button.SetActive(false);
            gm.syrine_Button2.SetActive(false);
            gm.arrow_for_Player.SetActive(true);
            gm.missions_Instructions[1].SetActive(true);
            // The shared instructions come first in the list, so m_value 0 means the entry just
            // after them.
            gm.missions_Instructions[gm.m_value + GameManager.SharedInstructionCount].SetActive(false);
            gm.mission_ambulance = true;
        }
        else if (tag == "finish")
        {
            StopAtZone(gm);
            scheduleOnce("failed", 0.5f);
        }
        else if (tag == "win")
        {
            StopAtZone(gm);
            scheduleOnce("win", 1f);
        }
    }

    public override void onZoneExit(CollisionShape other)
    {
        var gm = GameManager.Instance;
        if (gm == null || other.Object.Tag != "ambulance" || gm.patient_done) return;
        gm.in_out_button.SetActive(false);
        gm.arrow_for_Player.SetActive(false);
        gm.syrine_Button.SetActive(true);
        gm.missions_Instructions[1].SetActive(false);
        gm.missions_Instructions[gm.m_value + GameManager.SharedInstructionCount].SetActive(true);
        gm.mission_ambulance = false;
        var mission = gm.CurrentMission;
        // The buttons and instructions are already restored by now, so they reset even when no
        // mission is left.
        if (mission == null || mission.WasDestroyed) return;
        mission.GetChild(0).SetActive(true);
        mission.GetChild(1).SetActive(false);
    }

    static void StopAtZone(GameManager gm)
    {
        gm.GamePlay.SetActive(false);
        // The camera stays with the ambulance as it rolls to a stop: no cut back to it after the result panel.
        gm.StopPlayerEngine();
    }

    public void failed()
    {
        var gm = GameManager.Instance;
        // Delays matter here: entering "win" at 0 s and "finish" at 0.3 s fails the mission at 0.8
        // s, and win then returns at 1 s.
        if (gm == null || gm.game_end_bool) return;
        gm.Mission_Failed_sound();
        gm.Mission_Failed_Fn();
        gm.failed_text.text = "*Avoid hitting civilians.";
        gm.avoid.SetActive(false);
        gm.game_end_bool = true;
    }

    public void win()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.game_end_bool) return;
        gm.Mission_Completed_Fn();
        gm.Mission_complete_sound();
        gm.game_end_bool = true;
    }
}
