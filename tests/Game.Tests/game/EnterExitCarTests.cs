/*
 * Exercises the switch between driving and walking, which fps_Object_On toggles: one call puts the
 * driver on foot, the next returns them to the van. The tests check what changes with it, such as
 * controls, cameras, minimap target and the parked van's drag, and how the result depends on
 * whether the van stands in an accepted call's scene zone. Some call the method directly, others
 * press the control of that name. The last test measures how far the look control turns the
 * driver.
 */
using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Getting out of the ambulance and back in, and the look control on foot.</summary>
public sealed class EnterExitCarTests
{
    [Fact]
    public void Getting_out_away_from_a_scene_swaps_controls_and_cameras_and_leaves_the_banners_alone()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        h.AcceptCall(0);
        // 80 units along the stop heading is outside the scene's zone, so this exit may not touch
        // the mission's banners or markers.
        h.Teleport(h.Info.StopPoint + h.Info.StopHeading * 80f, h.Info.StopHeading);
        gm.fps_Object_On();
        h.Step();

        Assert.True(gm.fps_Object.ActiveSelf);
        Assert.True(gm.joystick_controls.ActiveSelf);
        Assert.False(gm.mobile_controls.ActiveSelf);
        Assert.False(gm.speed_Object.ActiveSelf);
        Assert.False(gm.camera_main.ActiveSelf);
        Assert.True(gm.Aids_control.ActiveSelf);
        Assert.True(gm.down_arrow.ActiveSelf);
        Assert.False(gm.upArrow.ActiveSelf);
        // The drag holds the empty van in place. It has to return to zero with the driver, or the
        // van would drive against it.
        Assert.Equal(EnterExitCar.ParkedDrag, h.Player.GetComponent<PhysicsBody>()!.LinearDrag);
        var getOut = h.Player.Find("GetOutPoint")!.Transform.Position;
        Assert.True(Vector3.Distance(getOut, gm.fps_Object.Transform.Position) < 0.5f);
        Assert.Same(gm.fps_Object, gm.MiniMap.GetComponent<Minimap>()!.target);
        // Not in the scene's zone: the mission's banners and markers stay as they were.
        Assert.True(gm.missions_Instructions[9].ActiveSelf);
        Assert.False(gm.missions_Instructions[8].ActiveSelf);
        Assert.True(h.Scene.GetChild(0).ActiveSelf);

        gm.fps_Object_On();
        h.Step();
        Assert.False(gm.fps_Object.ActiveSelf);
        Assert.True(gm.mobile_controls.ActiveSelf);
        Assert.True(gm.camera_main.ActiveSelf);
        Assert.True(gm.speed_Object.ActiveSelf);
        Assert.Equal(0f, h.Player.GetComponent<PhysicsBody>()!.LinearDrag);
        Assert.Same(h.Player, gm.MiniMap.GetComponent<Minimap>()!.target);
    }

    [Fact]
    public void Getting_out_in_the_scene_zone_turns_the_driver_to_the_patient_and_switches_the_banners()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        h.AcceptCall(3);
        h.ArriveAtScene();
        h.Press("fps_Object_On");

        Assert.False(gm.missions_Instructions[1].ActiveSelf);
        Assert.True(gm.missions_Instructions[8].ActiveSelf);
        Assert.False(h.Scene.GetChild(0).ActiveSelf);
        Assert.True(h.Scene.GetChild(1).ActiveSelf);
        var toPatient = h.Info.PatientPoint - gm.fps_Object.Transform.Position;
        // Dropping the height leaves the direction over the ground. A dot product above 0.95 then
        // allows about 18 degrees off the patient.
        toPatient.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPatient), gm.fps_Object.Transform.Forward) > 0.95f);
        Assert.False(gm.arrow_for_Player.ActiveSelf);
    }

    [Fact]
    public void The_parked_ambulance_does_not_roll_away_while_the_driver_is_on_foot_and_drives_again_after()
    {
        using var h = new MissionHarness();
        var body = h.Player.GetComponent<PhysicsBody>()!;
        h.Teleport(new Vector3(30f, 0f, -200f), Vector3.UnitZ);
        h.Car.StopEngine();
        // Rolling on at 4 units a second for 3 s would cover 12 units, so staying within 1.5 shows
        // that the parked van is being held.
        body.Velocity = new Vector3(0f, 0f, 4f);
        h.Gm.fps_Object_On();
        var parked = h.Player.Transform.Position;
        h.Run(3.0);
        Assert.True(Vector3.Distance(parked, h.Player.Transform.Position) < 1.5f);
        Assert.True(body.Velocity.Length() < 0.1f);

        h.Gm.fps_Object_On();
        h.Car.StartEngine();
        h.Car.ThrottleInput = 1f;
        h.Run(2.0);
        h.Car.ThrottleInput = null;
        Assert.True(h.Car.SpeedKmh > 10f, "the ambulance does not drive after getting back in");
    }

    [Fact]
    public void Getting_out_at_the_scene_clears_traffic_and_getting_back_in_brings_it_back()
    {
        using var h = new MissionHarness(city: true);
        var traffic = TrafficLaneManager.Instance!;
        Assert.True(traffic.TotalAIVehicles > 0);
        h.Gm.fps_Object_On();
        // The same six frames are used here and at the scene below, so traffic that stays here and
        // goes there differs because of the scene and not the wait.
        h.Step(6);
        Assert.True(traffic.TotalAIVehicles > 0, "getting out away from a scene must leave traffic running");
        h.Gm.fps_Object_On();

        h.AcceptCall(7);
        h.ArriveAtScene();
        h.Press("fps_Object_On");
        h.Step(6);
        Assert.Equal(0, traffic.TotalAIVehicles);
        h.Press("fps_Object_On");
        // No step is asked for between the press and this check, so the traffic has to be back in
        // full number at once.
        Assert.Equal(TrafficLaneManager.Instance!.PlayVehicleCount, traffic.TotalAIVehicles);
        Assert.Equal(0, h.World.Exceptions);
    }

    [Fact]
    public void The_look_control_turns_the_driver_by_the_drag_times_frame_time_times_5()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.fps_Object_On();
        h.Step();
        var walker = gm.fps_Object.GetComponent<FirstPersonWalker>()!;
        var look = gm.fps_Object.GetComponent<Myscript>()!.touchfield!;
        float yaw = Rotations.ToEuler(gm.fps_Object.Transform.Rotation).Y;
        // The expected turn is drag times frame time times LookScale times sensitivity. With a
        // frame of 1/60 s and a scale of 5, a drag of 60 gives 5 degrees times the sensitivity.
        look.InjectedDrag = new Vector2(60f, 0f);
        h.Step();
        // DeltaAngle takes the shortest signed difference, so the result holds even if the yaw
        // wraps round during the turn.
        float turned = Mathx.DeltaAngle(yaw, Rotations.ToEuler(gm.fps_Object.Transform.Rotation).Y);
        Assert.Equal(60f * (float)PlayHarness.Frame * Myscript.LookScale * walker.HorizontalSensitivity, turned, 1);
    }
}
