/*
 * Plays the game through MissionHarness and, after each change of situation, reads where the guide
 * points and what the minimap marks. The first test follows one call from arrival to boarding, so
 * its presses must keep that order: the loading zone becomes the target only after the treatment
 * and stretcher steps. The second gets out with no call active and turns the driver by key, then
 * by stick.
 */
using System.Numerics;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>On foot, the pointer and the minimap show the way: patient, then loading zone, else the ambulance.</summary>
public sealed class OnFootGuideTests
{
    [Fact]
    public void At_a_scene_the_pointer_leads_to_the_patient_then_the_loading_zone_and_the_map_marks_the_ambulance()
    {
        using var h = new MissionHarness();
        var guide = h.Gm.GetComponent<OnFootGuide>()!;
        var map = h.Gm.MiniMap.GetComponent<Minimap>()!;
        h.AcceptCall(2);
        h.ArriveAtScene();
        // While the driver is still behind the wheel, both the pointer target and the vehicle mark
        // must be empty, even at the scene.
        Assert.Null(guide.Target);
        Assert.Null(map.Vehicle);

        h.Press("fps_Object_On");
        h.Step();
        Assert.Equal("Patient", guide.TargetName);
        Assert.Same(h.Scene.GetChild(2), guide.Target);
        Assert.Same(h.Player, map.Vehicle);
        Assert.Same(h.Gm.fps_Object, map.target);

        h.WalkTo(h.Info.PatientPoint);
        // The item depends on the emergency's number, so the sequence still holds if another call
        // is chosen above.
        h.Press("Open_Aids_Objects");
        h.Press(EmergencyCatalog.NeedsInjection(h.Info.Number) ? "Injection" : "Aid_Box");
        h.Press("Use_Func");
        h.Press("Open_Aids_Objects");
        h.Press("Strecher");
        h.Press("Use_Func");
        h.Step();
        Assert.Equal("Loading zone", guide.TargetName);

        h.BoardAmbulance();
        h.Step();
        Assert.Null(guide.Target);
        Assert.Null(map.Vehicle);
    }

    [Fact]
    public void Out_of_the_ambulance_with_no_patient_the_pointer_leads_back_to_it_and_the_look_keys_turn_the_driver()
    {
        using var h = new MissionHarness();
        // The get-out control shows only at a scene; the operation itself works anywhere.
        h.Gm.fps_Object_On();
        h.Step();
        Assert.Equal("Ambulance", h.Gm.GetComponent<OnFootGuide>()!.TargetName);

        var walker = h.Gm.fps_Object.Transform;
        float yaw = Rotations.ToEuler(walker.Rotation).Y;
        h.Play.Hold(Key.Right, true);
        h.Run(0.5);
        h.Play.Hold(Key.Right, false);
        float turned = Mathx.DeltaAngle(yaw, Rotations.ToEuler(walker.Rotation).Y);
        // 60 look units a second at 2 degrees each: about 60 degrees in half a second, and no step sideways.
        Assert.InRange(turned, 50f, 70f);

        // The stick turns the driver back for as long as the key turned him, so the yaw is
        // compared with the value before both turns: about +60 then -60 degrees ends near 0, with
        // 10 degrees of slack.
        var start = walker.Position;
        Input.Virtual.Axes[(int)GamepadAxis.RightX] = -1f;
        h.Run(0.5);
        Input.Virtual.Axes[(int)GamepadAxis.RightX] = 0f;
        Assert.InRange(Mathx.DeltaAngle(yaw, Rotations.ToEuler(walker.Rotation).Y), -10f, 10f);
        Assert.True(Vector3.Distance(start, walker.Position) < 0.3f, "looking round moved the driver");
    }
}
