using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Getting out of the ambulance and back in: swaps the controls and cameras, moves the minimap's target, brakes
/// the parked vehicle with a high drag and puts the driver on foot beside it. At a mission's scene it also turns
/// the driver to the patient, switches the banners and clears the traffic; back in, the traffic returns.
/// </summary>
public sealed class EnterExitCar : Component
{
    /// <summary>Linear drag that keeps the parked ambulance from rolling while the driver is on foot.</summary>
    public const float ParkedDrag = 10f;

    public static EnterExitCar? instance { get => World.Instance<EnterExitCar>(); set => World.SetInstance(value); }
    /// <summary>Point beside the vehicle where the driver gets out (part of the vehicle).</summary>
    public SceneObject? getOutPosition;

    public override void onCreate() => instance = this;

    public void fps_player_settings()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var body = gm.Player?.GetComponent<PhysicsBody>();
        if (gm.fps_Object.ActiveSelf)
        {
            gm.SetMinimapTarget(gm.Player);
            gm.joystick_controls.SetActive(false);
            gm.mobile_controls.SetActive(true);
            gm.down_arrow.SetActive(false);
            gm.upArrow.SetActive(true);
            gm.Aids_control.SetActive(false);
            gm.camera_main.SetActive(true);
            if (body != null) body.LinearDrag = 0f;
            gm.fps_Object.SetActive(false);
            gm.speed_Object.SetActive(true);
            gm.finger_Indicator.SetActive(false);
            gm.arrow_for_Fpsobject.SetActive(false);
            if (gm.mission_ambulance) gm.ActiveTraffic();
            // Back behind the wheel before reaching the patient: the step is to get out again, not to walk.
            if (gm.mission_ambulance && gm.missions_Instructions[8].ActiveSelf)
            {
                gm.missions_Instructions[8].SetActive(false);
                gm.missions_Instructions[1].SetActive(true);
            }
            return;
        }

        gm.joystick_controls.SetActive(true);
        gm.mobile_controls.SetActive(false);
        gm.down_arrow.SetActive(true);
        gm.speed_Object.SetActive(false);
        gm.upArrow.SetActive(false);
        gm.fps_Object.SetActive(true);
        gm.camera_main.SetActive(false);
        gm.Aids_control.SetActive(true);
        gm.arrow_for_Player.SetActive(false);
        gm.SetMinimapTarget(gm.fps_Object);
        if (body != null) body.LinearDrag = ParkedDrag;
        var from = getOutPosition ?? Object;
        gm.fps_Object.Transform.Position = from.Transform.Position;
        if (!gm.mission_ambulance) return;
        gm.missions_Instructions[1].SetActive(false);
        gm.missions_Instructions[8].SetActive(true);
        var mission = gm.CurrentMission;
        if (mission != null && !mission.WasDestroyed)
        {
            mission.GetChild(0).SetActive(false);
            mission.GetChild(1).SetActive(true);
            // Facing the patient, the patient in the middle of the view.
            var walker = gm.fps_Object.GetComponent<FirstPersonWalker>();
            if (walker != null) walker.LookAt(mission.GetChild(2).Transform.Position);
            else FaceFlat(gm.fps_Object.Transform, mission.GetChild(2).Transform.Position);
        }
        TrafficLaneManager.Instance?.DespawnAllTraffic();
    }

    /// <summary>Turns about the vertical only, so the driver on foot stays upright.</summary>
    static void FaceFlat(Transform t, System.Numerics.Vector3 target)
    {
        var d = target - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        t.Rotation = Rotations.LookRotation(System.Numerics.Vector3.Normalize(d), System.Numerics.Vector3.UnitY);
    }
}
