/*
 * Checks the people at an emergency, first by building the scene templates and counting their
 * figures, then by playing one mission through the harness. The mission test follows the patient
 * from pavement to stretcher to ambulance, so its calls must stay in order: accept, arrive, treat
 * and load, board. It steps the game before reading what is shown.
 */
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Scene.People;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.People;

/// <summary>The people of a scene as the player meets them, and the carry to the ambulance.</summary>
public sealed class SceneFiguresTests
{
    [Fact]
    public void Every_scene_has_its_patient_lying_and_onlookers_moving_and_the_dogs_where_they_belong()
    {
        var city = CityBuilder.Build(1, out var layout);
        city.Transform.SetParent(null);
        var templates = EmergencyScenes.Build(layout, EmergencyScenes.ChooseSites(layout, 1));
        for (int i = 0; i < templates.Count; i++)
        {
            var root = templates[i].Build();
            var patient = root.GetChild(EmergencyScenes.PatientChild).GetComponent<FigureAnimator>();
            // A missing animator gives null here and fails the comparison instead of throwing.
            Assert.Equal(FigureMotion.Lying, patient?.Motion);
            var animators = new List<FigureAnimator>();
            root.GetComponentsInChildren(animators, true);
            // People and dogs use the same animator type and are told apart by which of Figure and
            // Dog is set. The three people include the patient.
            int people = animators.Count(a => a.Figure != null), dogs = animators.Count(a => a.Dog != null);
            Assert.Equal(3, people);
            // Either rule calls for a dog, and a scene that met both would still have just one.
            bool dog = i == ScenePieces.DogScene || ScenePieces.OnlookerHasDog(i);
            Assert.Equal(dog ? 1 : 0, dogs);
        }
    }

    [Fact]
    public void The_patient_rides_the_stretcher_in_front_of_the_driver_from_the_lift_until_the_loading_zone()
    {
        using var h = new MissionHarness();
        h.AcceptCall(7);
        h.ArriveAtScene();
        var carry = h.Gm.fps_Object.GetComponent<StretcherCarry>()!;
        h.Step(2);
        Assert.False(carry.Carry.ActiveSelf, "the stretcher shows before the patient is on it");

        h.TreatAndLoad();
        h.Step(2);
        Assert.True(carry.Carry.ActiveSelf);
        Assert.False(h.Scene.GetChild(EmergencyScenes.PatientChild).ActiveSelf, "the patient also still lies on the pavement");
        // The same person on the stretcher as on the pavement.
        var lying = h.Scene.GetChild(EmergencyScenes.PatientChild).GetComponent<FigureAnimator>()!.Figure!;
        // Figures dressed alike share their meshes, so the same mesh object shows the same outfit
        // without comparing looks.
        Assert.Same(lying.Torso.Object.GetComponent<MeshRenderer>()!.Mesh, carry.Patient.Torso.Object.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(lying.Head.Object.GetComponent<MeshRenderer>()!.Mesh, carry.Patient.Head.Object.GetComponent<MeshRenderer>()!.Mesh);
        // Ahead of the driver, whichever way the driver faces.
        var walker = h.Gm.fps_Object.Transform;
        var stretcher = carry.Carry.Find("StretcherAt")!.Transform.Position - walker.Position;
        // The dot product is the distance ahead along the driver's view. An offset of 1.5 along Z
        // gives 1.5 when facing +Z, but 0 when facing +X.
        Assert.True(System.Numerics.Vector3.Dot(stretcher, walker.Forward) > 1f);

        h.BoardAmbulance();
        h.Step(2);
        // Unlike ActiveSelf, this also holds when a parent of the stretcher has been switched off.
        Assert.False(carry.Carry.ActiveInHierarchy);
        Assert.False(h.Player.GetChild(0).ActiveSelf, "the loading zone stays up after boarding");
    }
}
