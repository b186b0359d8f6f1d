using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>
/// Play already started on the flat test ground, with helpers that walk a mission's steps the way a player does:
/// offer a chosen emergency, accept it, drive into its zones, get out, treat the patient and deliver.
/// </summary>
public sealed class MissionHarness : IDisposable
{
    readonly PlayHarness _play;

    public MissionHarness(bool city = false, int seed = 1, RunContext? run = null)
    {
        _play = new PlayHarness(city: city, seed: seed, run: run);
        _play.StartPlay();
        // No emergency is avoided unless a test asks for it.
        Gm.test_value = -1;
    }

    public PlayHarness Play => _play;
    public GameManager Gm => _play.Gm;
    public World World => _play.World;
    public GameStatus Status => _play.Status;
    public CityLayout Layout => _play.Layout;
    public SceneObject Player => Gm.Player!;
    public VehicleController Car => Gm.CarScript!;
    public SceneObject Scene => Gm.CurrentMission!;
    public EmergencyScene Info => Scene.GetComponent<EmergencyScene>()!;

    public void Dispose() => _play.Dispose();

    public void Step(int frames = 1) => _play.Step(frames);
    public void Run(double seconds) => _play.Run(seconds);
    public void Press(string button) => _play.Press(button);

    /// <summary>A seed whose first draw of 0..13 is <paramref name="index"/> (and, with <paramref name="thenIndex"/>, whose second is that).</summary>
    public static int SeedDrawing(int index, int? thenIndex = null)
    {
        for (int s = 0; s < 200000; s++)
        {
            var r = new GameRandom(s);
            if (r.Range(0, 14) != index) continue;
            if (thenIndex is { } second && r.Range(0, 14) != second) continue;
            return s;
        }
        throw new InvalidOperationException("no seed draws " + index);
    }

    /// <summary>The 25th second of free driving, with the random draw fixed so the call is emergency <paramref name="index"/>.</summary>
    public void OfferCall(int index)
    {
        GameRandom.Reset(SeedDrawing(index));
        Gm.timer_value = GameManager.SecondsBetweenCalls - 1;
        Gm.Mission_Call();
        Assert.True(Gm.mission_Call_Object.ActiveSelf);
        Assert.Equal(index, Gm.m_value);
    }

    public void AcceptCall(int index)
    {
        OfferCall(index);
        Press("Accept");
        Assert.True(GameManager.mission_continue);
    }

    /// <summary>Puts the ambulance at rest at a point, facing along a heading, and lets physics see it there.</summary>
    public void Teleport(Vector3 position, Vector3 heading, int frames = 3)
    {
        Player.Transform.SetPositionAndRotation(position + new Vector3(0f, 0.6f, 0f), Rotations.LookRotation(heading, Vector3.UnitY));
        var body = Player.GetComponent<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Step(frames);
    }

    /// <summary>Drives (teleports) the ambulance into the scene's stopping zone.</summary>
    public void ArriveAtScene()
    {
        Teleport(Info.StopPoint, Info.StopHeading);
        Assert.True(Gm.mission_ambulance, "the ambulance did not register the stopping zone");
    }

    /// <summary>The driver on foot steps to a point.</summary>
    public void WalkTo(Vector3 position, int frames = 3)
    {
        var walker = Gm.fps_Object;
        walker.Transform.Position = position;
        var body = walker.GetComponent<PhysicsBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        Step(frames);
    }

    /// <summary>Out of the vehicle in the zone, to the patient, first aid with the item the emergency needs, then the stretcher.</summary>
    public void TreatAndLoad()
    {
        Press("fps_Object_On");
        WalkTo(Info.PatientPoint);
        Assert.True(Gm.mission_yes, "the driver on foot did not register the patient's zone");
        Press("Open_Aids_Objects");
        Press(EmergencyCatalog.NeedsInjection(Info.Number) ? "Injection" : "Aid_Box");
        Press("Use_Func");
        Press("Open_Aids_Objects");
        Press("Strecher");
        Press("Use_Func");
        Assert.True(Gm.Player!.GetChild(0).ActiveSelf, "the loading zone is not shown");
    }

    /// <summary>Walks into the loading zone behind the ambulance, which puts the driver back behind the wheel.</summary>
    public void BoardAmbulance()
    {
        WalkTo(Player.GetChild(0).Transform.Position - new Vector3(0f, 1f, 0f));
        Assert.False(Gm.fps_Object.ActiveSelf, "the loading zone did not put the driver back in");
    }

    public void DeliverToGoal()
    {
        Teleport(Info.GoalPoint, Info.GoalHeading);
        Run(1.2);
    }

    public int Coins => Prefs.GetInt("DriftCount", 100);
}
