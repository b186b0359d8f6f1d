/*
 * Plays the emergencies one after another in a single city, moving the driver with the walker's
 * own input so that anything blocking the way shows up. Each round accepts the call, arrives, gets
 * out, walks by waypoints to the patient, treats and loads, then walks to the loading zone. Abort
 * and one step end each round, also after a failure, before the next call is accepted. Failures
 * are gathered and reported together at the end.
 */
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Missions;

/// <summary>Every scene played on foot in the real city: from the get-out point round the ambulance to the patient and back to the loading zone.</summary>
public sealed class ScenesOnFootTests
{
    /// <summary>Walks towards a point, turning to face it each frame, until within reach or out of time.</summary>
    static bool Walk(MissionHarness h, Vector3 to, Func<bool> arrived, double seconds)
    {
        var walker = h.Gm.fps_Object;
        var fpw = walker.GetComponent<FirstPersonWalker>()!;
        // Time is counted at 60 steps a second, so 4 seconds allow 240 steps.
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            // Arrival is tested before moving, so a walker already there takes no step.
            if (arrived()) { fpw.MoveInput = null; return true; }
            var d = to - walker.Transform.Position;
            d.Y = 0f;
            // Within 0.1 m the old heading is kept, as normalising a near-zero vector gives no
            // usable direction.
            if (d.LengthSquared() > 0.01f) walker.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            fpw.MoveInput = new Vector2(0f, 1f);
            h.Step();
        }
        fpw.MoveInput = null;
        // The last step may have been the one that arrived, so the condition is asked once more.
        return arrived();
    }

    [Fact]
    public void In_every_scene_the_driver_walks_round_the_ambulance_to_the_patient_and_back_to_the_loading_zone()
    {
        using var h = new MissionHarness(city: true, seed: 1);
        var failures = new List<string>();
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            h.AcceptCall(i);
            h.ArriveAtScene();
            h.Press("fps_Object_On");
            var info = h.Info;
            var side = CompassDirections.RightOf(info.StopHeading);
            // Round the front of the ambulance, onto the pavement, then to the patient.
            var front = h.Player.Transform.Position + info.StopHeading * 4.5f;
            // The result of a waypoint is ignored; only reaching the patient and the loading zone
            // decide the round.
            Walk(h, front, () => Vector3.Distance(Flat(h.Gm.fps_Object.Transform.Position), Flat(front)) < 1f, 4);
            var kerb = front + side * 3.5f;
            Walk(h, kerb, () => Vector3.Distance(Flat(h.Gm.fps_Object.Transform.Position), Flat(kerb)) < 1f, 4);
            if (!Walk(h, info.PatientPoint, () => h.Gm.mission_yes, 8))
            {
                failures.Add("emergency " + (i + 1) + ": patient not reached, driver at " + h.Gm.fps_Object.Transform.Position + ", patient at " + info.PatientPoint);
                h.Gm.Abort();
                h.Step();
                continue;
            }
            h.Press("Open_Aids_Objects");
            h.Press(EmergencyCatalog.NeedsInjection(i + 1) ? "Injection" : "Aid_Box");
            h.Press("Use_Func");
            h.Press("Open_Aids_Objects");
            h.Press("Strecher");
            h.Press("Use_Func");
            var loading = h.Player.GetChild(0).Transform.Position;
            // With the ambulance at the origin heading +Z and its right at +X, the waypoints are
            // (0, 4.5), (3.5, 4.5) and, on the way back, (3.5, -5.5) in X and Z.
            var back = h.Player.Transform.Position - info.StopHeading * 5.5f + side * 3.5f;
            Walk(h, back, () => Vector3.Distance(Flat(h.Gm.fps_Object.Transform.Position), Flat(back)) < 1f, 6);
            // Reaching the zone is recognised by the on-foot driver being switched off, not by
            // distance.
            if (!Walk(h, loading, () => !h.Gm.fps_Object.ActiveSelf, 8))
                failures.Add("emergency " + (i + 1) + ": loading zone not reached, driver at " + h.Gm.fps_Object.Transform.Position + ", zone at " + loading);
            h.Gm.Abort();
            h.Step();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(0, h.World.Exceptions);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
