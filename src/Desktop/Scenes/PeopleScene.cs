/*
 * Fills a world with a fixed line-up for viewing people and dogs at close range. Build, registered
 * as the "people" scene, places the camera, sun and ground first, then passes one figure at a time
 * to Add, which makes the object, gives it a FigureAnimator and puts it into the world. The
 * stretcher and its patient are assembled in Build itself, because both hang on one object. No
 * state is kept here afterwards; what a figure does next is up to its animator.
 */
using System.Numerics;
using SirenCity.Game.Scene.People;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The figures close up: standing, waving, walking, lying, on the stretcher, the dog idle and trotting, and the loading bay.</summary>
internal static class PeopleScene
{
    public static void Build(World world)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.LocalPosition = new Vector3(0f, 2.4f, -6.5f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        world.Add(camObj);
        // Aims 1.6 lower over 7.5 units of depth, a downward tilt of about 12 degrees.
        camObj.Transform.LookAt(new Vector3(0f, 0.8f, 1f));

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.LocalRotation = Rotations.Euler(45f, -30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Rgba(1f, 0.96f, 0.88f);
        sun.Ambient = new Rgba(0.45f, 0.5f, 0.58f);
        world.Add(sunObj);

        var ground = new SceneObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(new Vector2(60f, 60f), new Rgba(0.64f, 0.62f, 0.59f));
        gr.Material = new Material(Rgba.White) { Name = "paving" };
        world.Add(ground);

        Add(world, new Vector3(-3f, 0f, 1.5f), 200f, FigureMotion.Idle, Outfit.Of(3), null);
        Add(world, new Vector3(-1.5f, 0f, 1.5f), 180f, FigureMotion.Wave, Outfit.Of(8), null);
        Add(world, new Vector3(0f, 0f, 1.5f), 90f, FigureMotion.Walking, Outfit.Of(21), null);
        Add(world, new Vector3(1.5f, 0f, 1.5f), 160f, FigureMotion.Walking, Outfit.Paramedic, null);
        Add(world, new Vector3(-2f, 0f, -1.2f), 100f, FigureMotion.Lying, Outfit.OfPatient(4), null);
        var stretcher = new SceneObject("StretcherAt");
        stretcher.Transform.LocalPosition = new Vector3(2.6f, 0f, -0.6f);
        stretcher.Transform.LocalRotation = Rotations.Euler(0f, 75f, 0f);
        FigureBuilder.Stretcher(stretcher);
        var onIt = stretcher.AddComponent<FigureAnimator>();
        // The patient is built on the stretcher's own object, so one position and one 75 degree
        // turn serve both.
        onIt.Figure = FigureBuilder.Person(stretcher, Outfit.OfPatient(7));
        onIt.Motion = FigureMotion.OnStretcher;
        world.Add(stretcher);
        var bay = new SceneObject("LoadingZone");
        bay.Transform.LocalPosition = new Vector3(-4.4f, 1f, 0.4f);
        var marker = bay.AddComponent<MeshRenderer>();
        marker.Mesh = LoadingZoneMarker.Build(new Vector2(2.6f, 2.6f), -0.97f);
        marker.Material = LoadingZoneMarker.Material;
        world.Add(bay);
        Add(world, new Vector3(0.2f, 0f, -1.6f), 220f, FigureMotion.Idle, default, new Rgba(0.55f, 0.36f, 0.18f));
        Add(world, new Vector3(0.9f, 0f, -2.6f), 90f, FigureMotion.Walking, default, new Rgba(0.9f, 0.85f, 0.75f));
    }

    /// <summary>
    /// A coat colour in dog makes a dog and leaves outfit unread, which is why the dog calls pass
    /// default; null makes a person dressed in outfit. The yaw is in degrees.
    /// </summary>
    static void Add(World world, Vector3 at, float yaw, FigureMotion motion, Outfit outfit, Rgba? dog)
    {
        var o = new SceneObject("Figure");
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        var a = o.AddComponent<FigureAnimator>();
        if (dog is { } coat) a.Dog = FigureBuilder.Dog(o, coat);
        else a.Figure = FigureBuilder.Person(o, outfit);
        a.Motion = motion;
        a.Speed = 1.3f;
        // The x position doubles as the seed. The calls in Build use seven different x values, so
        // no two of these figures share one; a new figure needs its own x to keep that.
        a.Seed = at.X;
        world.Add(o);
    }
}
