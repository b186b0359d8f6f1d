using System.Numerics;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Missions;

/// <summary>The driver's eyes on foot never come inside the parked ambulance, however hard they walk into it.</summary>
public sealed class OnFootEyeTests
{
    public enum Approach { FromTheDoor, FromBehind, CarryingThePatient }

    /// <summary>How far the eye is from the ambulance's solid box (0 inside it).</summary>
    static float EyeFromAmbulance(MissionHarness h, Vector3 eye)
    {
        var collider = h.Player.Find("Collider")!;
        var box = collider.GetComponent<BoxShape>()!;
        var local = collider.Transform.InverseTransformPoint(eye) - box.Center;
        var half = box.Size * 0.5f;
        return (local - Vector3.Clamp(local, -half, half)).Length();
    }

    [Theory]
    [InlineData(Approach.FromTheDoor, 0.01)]
    [InlineData(Approach.FromBehind, 0.02)]
    [InlineData(Approach.CarryingThePatient, 1.0 / 60.0)]
    [InlineData(Approach.FromTheDoor, 1.0 / 30.0)]
    [InlineData(Approach.CarryingThePatient, 1.0 / 30.0)]
    public void Walking_into_the_ambulance_keeps_the_eye_outside_it(Approach approach, double dt)
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        h.AcceptCall(2);
        h.ArriveAtScene();
        if (approach == Approach.CarryingThePatient) h.TreatAndLoad();
        else h.Press("fps_Object_On");
        var walker = gm.fps_Object;
        if (approach == Approach.FromBehind) h.WalkTo(h.Player.Transform.TransformPoint(new Vector3(0f, 0f, -6f)));
        var eye = walker.GetComponent<FirstPersonWalker>()!.Camera!.Transform;
        var fpw = walker.GetComponent<FirstPersonWalker>()!;
        // Straight at the middle of the ambulance, running, for three seconds.
        float closest = float.PositiveInfinity;
        for (int f = 0; f < (int)Math.Round(3 / dt); f++)
        {
            var d = h.Player.Transform.Position - walker.Transform.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 0.01f) walker.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            fpw.MoveInput = new Vector2(0f, 1f);
            fpw.RunInput = true;
            h.World.Step(dt);
            Assert.True(walker.ActiveSelf, "the driver got back in");
            closest = MathF.Min(closest, EyeFromAmbulance(h, eye.Position));
        }
        // Right up against it (the body's radius), and never nearer than the near plane's corners reach.
        Assert.InRange(closest, 0.25f, 0.5f);
    }
}
