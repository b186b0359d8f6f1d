/*
 * Builds one fixed street scene that puts the renderer's features side by side, so a drawing fault
 * shows up in a single view. Build runs once per world: it sets the global fog and the audio
 * listener, adds the static street, then the moving, see-through, glowing and smoking objects, and
 * last a second camera whose texture it hands to BuildHud. Van, TwoTone and Checker make their
 * mesh, sound and texture in code, so those need no asset files. Objects come mostly from the
 * SceneKit helpers, which return them without adding them to the world, so each caller must do
 * that. Later movement and the frame rate text come from components such as Spin and
 * FrameRateLabel.
 */
using System.Numerics;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;
using static SirenCity.Desktop.SceneKit;

namespace SirenCity.Desktop;

/// <summary>
/// The renderer's test scene: lit meshes of every builder shape (static and moving), vertex colours,
/// a texture, glass and water, emissive siren lights with point lights, smoke and fire particles, a lens
/// flare on the sun, a second camera drawing into a render texture, and a HUD of every widget kind.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// Positions and colours are constants or follow from loop indices, with no random numbers, so
    /// two runs lay out the same scene and their pictures can be compared.
    /// </summary>
    public static void Build(World world)
    {
        // Fog is set on Graphics and not on the world, so it is not tied to this scene's objects.
        // The farthest buildings stand about 176 units from the camera, between the start at 60
        // and the end at 260, and the far clip of 600 lies well beyond both.
        Graphics.FogStart = 60f;
        Graphics.FogEnd = 260f;
        Graphics.FogColor = new Rgba(0.74f, 0.83f, 0.93f);
        Graphics.Fog = true;

        // Camera and sun.
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.LocalPosition = new Vector3(-3f, 6.5f, -17f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 600f;
        world.Add(camObj);
        camObj.Transform.LookAt(new Vector3(0.5f, 2.2f, 6f));
        // The spatial siren further down is heard from here. It sits about 27 units from the
        // camera, outside its MinDistance of 8.
        Audio.Listener = camObj.Transform;

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.LocalRotation = Rotations.Euler(38f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Rgba(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;
        sun.Ambient = new Rgba(0.42f, 0.47f, 0.56f);
        var flare = sunObj.AddComponent<LensFlare>();
        flare.Brightness = 0.55f;
        flare.Color = new Rgba(1f, 0.93f, 0.8f);
        world.Add(sunObj);

        var lit = new Material(Rgba.White) { Name = "lit white" };
        var asphalt = new Material(new Rgba(0.24f, 0.25f, 0.27f)) { Name = "asphalt", Smoothness = 0.1f };
        var grass = new Material(new Rgba(0.36f, 0.55f, 0.3f)) { Name = "grass", Smoothness = 0.05f };
        var paint = new Material(new Rgba(0.95f, 0.95f, 0.92f)) { Name = "road paint" };

        // Ground, road and kerbs: static, so they batch.
        world.Add(Mesh("ground", MeshBuilder.Plane(new Vector2(400f, 400f)), grass, new Vector3(0, -0.01f, 0), isStatic: true));
        // The heights are stacked to keep flat surfaces apart: the ground lies at -0.01, the
        // road's top at 0.01 + 0.025 = 0.035, and the dashes span 0.04 to 0.06. Bringing two of
        // them to the same height would make them flicker against each other.
        world.Add(Mesh("road", MeshBuilder.Box(new Vector3(12f, 0.05f, 400f)), asphalt, new Vector3(0, 0.01f, 0), isStatic: true));
        // One dash each 6 units, 2.4 long, leaves gaps of 3.6.
        for (int i = -20; i < 40; i++)
            world.Add(Mesh("dash", MeshBuilder.Box(new Vector3(0.18f, 0.02f, 2.4f)), paint, new Vector3(0, 0.05f, i * 6f), isStatic: true));
        // The step of 2 visits only -1 and 1. A kerb 0.4 wide centred at 6.2 runs from 6.0 to 6.4,
        // so it starts exactly where the 12 wide road ends.
        for (int side = -1; side <= 1; side += 2)
            world.Add(Mesh("kerb", MeshBuilder.Box(new Vector3(0.4f, 0.18f, 400f)), new Material(new Rgba(0.7f, 0.7f, 0.68f)), new Vector3(side * 6.2f, 0.09f, 0), isStatic: true));

        // A street of buildings in vertex colours, one material: one batch per ground cell.
        var buildingMat = new Material(Rgba.White) { Name = "buildings", Smoothness = 0.25f };
        var palette = new[] { new Rgba(0.86f, 0.78f, 0.66f), new Rgba(0.7f, 0.74f, 0.8f), new Rgba(0.82f, 0.56f, 0.46f), new Rgba(0.6f, 0.66f, 0.6f), new Rgba(0.9f, 0.86f, 0.76f) };
        for (int i = 0; i < 24; i++)
        {
            // Gives a varied but repeatable skyline. The remainder runs from 0 to 10, so heights
            // lie between 6 and 22: i = 0 gives 6, i = 1 gives 37 % 11 = 4 and so 12.4, i = 2
            // gives 8 and so 18.8. As 37 and 11 share no factor, eleven buildings in a row all
            // differ before the pattern repeats.
            float h = 6f + (i * 37 % 11) * 1.6f;
            var c = palette[i % palette.Length];
            var b = new MeshBuilder();
            // The bottom face rests on the ground where no camera sees it, so it is left out.
            b.AddBox(new Vector3(0, h * 0.5f, 0), new Vector3(9f, h, 9f), c, BoxFaces.NoBottom);
            // One window band per 3 units of height, stopping at least 1 unit below the roof: a
            // height of 6 gets one band, 12.4 gets three, at 3, 6 and 9. The band's centre at
            // -4.52 makes it stand 0.05 proud of the wall at -4.5, so the two do not fight for the
            // same depth.
            for (int f = 1; f * 3f < h - 1f; f++)
                b.AddBox(new Vector3(0, f * 3f, -4.52f), new Vector3(7.5f, 1.1f, 0.06f), new Rgba(0.3f, 0.42f, 0.55f));
            // The roof slab is 0.6 thick and centred 0.3 above the walls, so it rests on them
            // exactly. It overhangs by 0.2 on each side and takes the wall colour at 80 percent.
            b.AddBox(new Vector3(0, h + 0.3f, 0), new Vector3(9.4f, 0.6f, 9.4f), new Rgba(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f));
            float x = (i % 2 == 0 ? -1 : 1) * 15f;
            // Integer division gives each even and odd pair the same z, one building on either
            // side of the road: 0 and 1 stand at 26, 2 and 3 at 38, and the last pair at 158. With
            // walls 9 wide, rows 12 apart leave gaps of 3.
            float z = 26f + (i / 2) * 12f;
            var rot = i % 2 == 0 ? Rotations.Euler(0, 90f, 0) : Rotations.Euler(0, -90f, 0);
            world.Add(Mesh("building", b.ToMesh("building"), buildingMat, new Vector3(x, 0, z), rot, isStatic: true));
        }

        // Moving things: an ambulance-like van turning on a plinth, a person, a spinning shape row.
        world.Add(Van(new Vector3(2.6f, 0.35f, 2f)));
        // Shares the van's x and z but is a separate object, so it can stay static while the van
        // turns above its centre.
        var plinth = Mesh("plinth", MeshBuilder.Cylinder(3f, 0.3f, Vector3.UnitY, 32), new Material(new Rgba(0.55f, 0.57f, 0.6f)), new Vector3(2.6f, 0.15f, 2f), isStatic: true);
        world.Add(plinth);
        // The capsule is 1.8 tall and centred at 0.9, so its foot touches y = 0. The head is a
        // child and its position is relative: 0.9 + 1.05 puts it at 1.95 in the world. Adding the
        // person brings the head along, so the head is not added by itself.
        var person = Mesh("person", MeshBuilder.Capsule(0.3f, 1.8f, 12, new Rgba(0.2f, 0.45f, 0.85f)), lit, new Vector3(-2.2f, 0.9f, 0.5f));
        person.AddChild(Mesh("head", MeshBuilder.Sphere(0.22f, 14, 10, new Rgba(0.93f, 0.76f, 0.62f)), lit, new Vector3(0, 1.05f, 0)));
        world.Add(person);

        // Each shape's colour goes into its material, not into its vertices. The cone starts at
        // -0.6 so that the object's origin, about which Spin turns it, falls near mid-height and
        // not at the base.
        var shapes = new (Mesh Mesh, Rgba Color)[]
        {
            (MeshBuilder.BeveledBox(new Vector3(1.1f, 1.1f, 1.1f), 0.18f), new Rgba(0.95f, 0.75f, 0.2f)),
            (MeshBuilder.Sphere(0.62f, 20, 14), new Rgba(0.25f, 0.75f, 0.55f)),
            (MeshBuilder.Cylinder(0.5f, 1.2f, Vector3.UnitY, 20), new Rgba(0.85f, 0.3f, 0.35f)),
            (new MeshBuilder().AddCone(new Vector3(0, -0.6f, 0), 0.6f, 1.3f, 20, Rgba.White).ToMesh("cone"), new Rgba(0.55f, 0.4f, 0.85f)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var o = Mesh("shape", shapes[i].Mesh, new Material(shapes[i].Color) { Smoothness = 0.5f }, new Vector3(-4.6f - i * 1.8f, 1f, 6f + i * 0.8f));
            // The rates about y are 40, 50, 60 and 70 degrees per second, so the shapes drift out
            // of step. Spin applies them about world axes, and the extra 15 about z makes them
            // tumble.
            o.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 40f + i * 10f, 15f);
            world.Add(o);
        }

        // A textured crate, a glass box and a pond.
        var crate = new Material(Rgba.White) { Texture = Checker(64, new Rgba(0.8f, 0.55f, 0.3f), new Rgba(0.55f, 0.35f, 0.18f)), Name = "crate" };
        world.Add(Mesh("crate", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f)), crate, new Vector3(-3.8f, 0.6f, 2.2f), Rotations.Euler(0, 20f, 0)));
        // The alpha of 0.35 goes with the "transparent" kind given as second argument; the pond
        // below does the same with "water" and 0.75.
        var glass = new Material(new Rgba(0.6f, 0.85f, 1f, 0.35f), "transparent") { Smoothness = 0.9f };
        world.Add(Mesh("glass", MeshBuilder.BeveledBox(new Vector3(1.4f, 2f, 1.4f), 0.1f), glass, new Vector3(-7.2f, 1f, -3.5f)));
        var water = new Material(new Rgba(0.2f, 0.45f, 0.65f, 0.75f), "water") { Name = "water" };
        world.Add(Mesh("pond", MeshBuilder.Plane(new Vector2(9f, 6f)), water, new Vector3(-11f, 0.04f, 6f), isStatic: true, layer: Layers.Water));

        // Emissive siren lamps with point lights on a pole.
        for (int i = 0; i < 2; i++)
        {
            var c = i == 0 ? new Rgba(1f, 0.15f, 0.12f) : new Rgba(0.15f, 0.35f, 1f);
            // The lamps stand at x = 4.5 and 5.3, either side of the pole at 4.9. Mesh, point
            // light and flare share one object and one colour, so moving or recolouring a lamp in
            // this loop keeps them together.
            var lamp = Mesh("siren lamp", MeshBuilder.Sphere(0.25f, 12, 8), new Material(c) { Emissive = 1f }, new Vector3(4.5f + i * 0.8f, 3.3f, 9f));
            var pl = lamp.AddComponent<Light>();
            pl.Kind = LightKind.Point;
            pl.Color = c;
            pl.Intensity = 2.2f;
            pl.Range = 7f;
            var lf = lamp.AddComponent<LensFlare>();
            lf.Color = c;
            lf.Size = 1.6f;
            world.Add(lamp);
        }
        // A quiet two-tone siren on the pole, heard from the camera (spatial, looping: the streamed voice).
        var sirenSound = new SceneObject("siren sound");
        sirenSound.Transform.LocalPosition = new Vector3(4.9f, 3.3f, 9f);
        var emitter = sirenSound.AddComponent<SoundEmitter>();
        // The clip is made here, two seconds long, and its ends are shaped to meet so that looping
        // it leaves no click.
        emitter.clip = TwoTone();
        emitter.loop = true;
        emitter.volume = 0.25f;
        emitter.Spatial = true;
        emitter.MinDistance = 8f;
        emitter.PlayOnStart = true;
        world.Add(sirenSound);
        world.Add(Mesh("pole", MeshBuilder.Cylinder(0.08f, 3.2f, Vector3.UnitY, 10), new Material(new Rgba(0.3f, 0.3f, 0.32f)), new Vector3(4.9f, 1.6f, 9f), isStatic: true));

        // Smoke and fire.
        var smoke = new SceneObject("smoke");
        smoke.Transform.LocalPosition = new Vector3(-8.5f, 0.6f, 17f);
        var s = smoke.AddComponent<ParticleEffect>();
        s.StartColor = new Rgba(0.35f, 0.35f, 0.38f, 0.7f);
        // A rate of 14 with a lifetime of 4 settles at about 56 puffs alive at once, each growing
        // from 0.8 to 3.5. The fire below does the reverse: about 36 short-lived particles that
        // shrink from 0.9 to 0.2.
        s.EmissionRate = 14f;
        s.StartSize = 0.8f;
        s.EndSize = 3.5f;
        s.StartLifetime = 4f;
        s.StartSpeed = 1.4f;
        s.Spread = 0.35f;
        s.PlayOnStart = true;
        world.Add(smoke);
        var fire = new SceneObject("fire");
        fire.Transform.LocalPosition = new Vector3(-8.5f, 0.2f, 17f);
        var f2 = fire.AddComponent<ParticleEffect>();
        f2.StartColor = new Rgba(1f, 0.55f, 0.15f, 0.9f);
        f2.EmissionRate = 40f;
        f2.StartSize = 0.9f;
        f2.EndSize = 0.2f;
        f2.StartLifetime = 0.9f;
        f2.StartSpeed = 2f;
        f2.Spread = 0.25f;
        f2.Additive = true;
        f2.PlayOnStart = true;
        // The light sits on the fire's own object, so the glow stays with the flames if they are
        // moved.
        var fl = fire.AddComponent<Light>();
        fl.Kind = LightKind.Point;
        fl.Color = new Rgba(1f, 0.6f, 0.25f);
        fl.Intensity = 1.8f;
        fl.Range = 6f;
        world.Add(fire);
        world.Add(Mesh("wreck", MeshBuilder.BeveledBox(new Vector3(1.8f, 0.9f, 3.6f), 0.2f), new Material(new Rgba(0.18f, 0.16f, 0.15f)), new Vector3(-8.5f, 0.45f, 17f), Rotations.Euler(0, 30f, 4f)));

        // A top-down camera drawing into a texture (the HUD's minimap).
        var mapTex = new RenderTexture(256, 256) { Name = "minimap" };
        var mapObj = new SceneObject("Minimap Camera");
        mapObj.Transform.LocalPosition = new Vector3(0f, 45f, 10f);
        // A pitch of 90 degrees points the camera straight down, which puts the ground point x =
        // 0, z = 10 at the centre of the map.
        mapObj.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var mapCam = mapObj.AddComponent<Camera>();
        mapCam.TargetTexture = mapTex;
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 26f;
        mapCam.ClearMode = CameraClear.SolidColor;
        mapCam.BackgroundColor = new Rgba(0.2f, 0.3f, 0.25f);
        mapCam.Depth = -1;
        // Clears the single UI bit and keeps the other layers. SceneKit puts the canvas and its
        // widgets on that layer, so without this the map camera would take in the HUD that
        // displays its own picture.
        mapCam.CullingMask = ~(1 << Layers.UI);
        world.Add(mapObj);

        // The HUD holds the same texture object the map camera draws into, so the minimap follows
        // the scene without any copying.
        BuildHud(world, mapTex);
    }

    /// <summary>
    /// Merges the body, cab, lamps and wheels into one mesh coloured by vertex, so the whole van is
    /// one object with one white material. The lowest point of the wheels is y = 0, so at.Y is the
    /// height they stand at. The caller adds the result to the world.
    /// </summary>
    static SceneObject Van(Vector3 at)
    {
        var b = new MeshBuilder();
        var white = new Rgba(0.96f, 0.96f, 0.94f);
        b.AddBeveledBox(new Vector3(0, 1.05f, -0.4f), new Vector3(2f, 1.7f, 3.6f), 0.15f, white);
        b.AddBeveledBox(new Vector3(0, 0.8f, 1.9f), new Vector3(1.95f, 1.2f, 1.2f), 0.18f, white);
        // The windscreen is a box sunk into the cab. It reaches z = 2.55 where the cab ends at
        // 2.5, so only a thin dark front and its upper edge stick out.
        b.AddBox(new Vector3(0, 1.25f, 2.3f), new Vector3(1.7f, 0.55f, 0.5f), new Rgba(0.2f, 0.28f, 0.36f));
        // The body's side is at x = 1, and a stripe 0.02 thick centred at 1.01 lies just outside
        // it. If the body's width changes, both stripes must move with it or they vanish inside or
        // float.
        b.AddBox(new Vector3(1.01f, 1.05f, -0.4f), new Vector3(0.02f, 0.28f, 3.4f), new Rgba(0.9f, 0.15f, 0.12f));
        b.AddBox(new Vector3(-1.01f, 1.05f, -0.4f), new Vector3(0.02f, 0.28f, 3.4f), new Rgba(0.9f, 0.15f, 0.12f));
        b.AddBox(new Vector3(-0.35f, 1.98f, 0.9f), new Vector3(0.5f, 0.16f, 0.25f), new Rgba(1f, 0.2f, 0.15f));
        b.AddBox(new Vector3(0.35f, 1.98f, 0.9f), new Vector3(0.5f, 0.16f, 0.25f), new Rgba(0.2f, 0.35f, 1f));
        // The lowest bit of i picks the side and its half picks the axle: 0 and 1 are the front
        // pair at z = 1.6, 2 and 3 the rear pair at -1.4. A centre height equal to the radius of
        // 0.38 puts the tyres' bottom at 0.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.95f : 0.95f;
            float z = i < 2 ? 1.6f : -1.4f;
            b.AddCylinder(new Vector3(x, 0.38f, z), 0.38f, 0.3f, Vector3.UnitX, 16, new Rgba(0.12f, 0.12f, 0.13f));
        }
        var van = Mesh("van", b.ToMesh("van"), new Material(Rgba.White) { Smoothness = 0.6f }, at);
        // At 18 degrees per second a full turn takes 20 seconds, starting from the 35 degrees set
        // below.
        van.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 18f, 0f);
        van.Transform.LocalRotation = Rotations.Euler(0f, 35f, 0f);
        return van;
    }

    /// <summary>
    /// Synthesises one second at 660 Hz and one at 880 Hz, as 44,100 mono samples in memory.
    /// </summary>
    static SoundClip TwoTone()
    {
        const int rate = 22050;
        var samples = new float[rate * 2];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double f = i < rate ? 660.0 : 880.0;
            // The phase is summed step by step instead of being worked out from i, so the wave
            // runs on unbroken when the pitch changes. Both tones complete whole cycles in their
            // second, 660 and 880, so the last sample also leads back into the first when the clip
            // loops.
            phase += 2 * Math.PI * f / rate;
            // Soft square-ish wave, faded at each tone change so the seam does not click.
            int inTone = i % rate;
            // Rises from 0 to 1 over the first 400 samples of a tone, about 18 ms, and falls again
            // over the last 400: sample 0 gives 0, sample 200 gives 0.5, and anything from 400 to
            // 21,650 gives 1.
            float edge = Math.Min(1f, Math.Min(inTone, rate - inTone) / 400f);
            // Tanh of three times the sine flattens the peaks towards a square wave without hard
            // corners. It stays below 1, so the halved result stays within 0.5 either way.
            samples[i] = (float)(Math.Tanh(3 * Math.Sin(phase)) * 0.5) * edge;
        }
        return new SoundClip("showcase siren", samples, rate);
    }

    static Texture2D Checker(int size, Rgba a, Rgba b)
    {
        var t = new Texture2D(size, size) { Name = "checker" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A frame two pixels wide wins over the pattern. Inside it, integer division makes
                // tiles of 8 pixels and the parity of their sum picks the colour: pixel (3, 3)
                // gives 0 + 0 and takes a, pixel (10, 3) gives 1 + 0 and takes b.
                bool edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                t.SetPixel(x, y, edge ? new Rgba(0.35f, 0.22f, 0.12f) : ((x / 8 + y / 8) % 2 == 0 ? a : b));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Hangs each widget under the canvas or another widget and adds only the canvas to the world,
    /// at the end. Anchors run from 0 to 1 with y up, so widgets anchored to the top edge use
    /// negative y offsets to move down into view.
    /// </summary>
    static void BuildHud(World world, RenderTexture mapTex)
    {
        var canvas = Canvas("HUD");
        var dark = new Rgba(0.08f, 0.1f, 0.14f, 0.78f);
        var white = Rgba.White;
        var top = new Vector2(0.5f, 1f);

        // Title.
        var title = Widget(canvas, "Title", top, new Vector2(0, -18), new Vector2(760, 56));
        Panel(title, dark, 18f);
        Label(Widget(title, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 50)), "Siren City · renderer showcase", 30f, bold: true);

        // Coins, top left.
        var coins = Widget(canvas, "Coins", new Vector2(0, 1), new Vector2(20, -18), new Vector2(220, 56));
        Panel(coins, dark, 28f);
        Icon(Widget(coins, "CoinIcon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(40, 40), new Vector2(0, 0.5f)), GameIcons.Coin, new Rgba(1f, 0.8f, 0.2f));
        Label(Widget(coins, "CoinText", new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(150, 44), new Vector2(0, 0.5f)), "1,250", 30f, TextAlign.MiddleLeft, bold: true);

        // Countdown, top right: a radial fill round a clock.
        var timer = Widget(canvas, "Timer", new Vector2(1, 1), new Vector2(-20, -18), new Vector2(120, 120));
        var back = timer.AddComponent<Image>();
        back.Icon = GameIcons.Circle;
        back.color = dark;
        var ring = Widget(timer, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        // A corner radius of half the size turns a square panel into a disc: 52 for 104 here, 40
        // for the 80 wide hole. The hole leaves a ring 12 wide. The fill of 0.68 and the "0:42"
        // text are fixed samples.
        var fill = Panel(ring, new Rgba(0.3f, 0.85f, 0.45f), 52f);
        fill.FillMethod = FillMethod.Radial360;
        fill.fillAmount = 0.68f;
        Panel(Widget(timer, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80)), new Rgba(0.1f, 0.12f, 0.16f), 40f);
        Label(Widget(timer, "Seconds", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 40)), "0:42", 26f, bold: true);

        // Fuel gauge: a horizontal fill with a gradient.
        var fuel = Widget(canvas, "Fuel", new Vector2(0, 1), new Vector2(20, -88), new Vector2(300, 40));
        Panel(fuel, dark, 20f);
        Icon(Widget(fuel, "FuelIcon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(28, 28), new Vector2(0, 0.5f)), GameIcons.Fuel, new Rgba(1f, 0.75f, 0.25f));
        var bar = Widget(fuel, "Bar", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(238, 18), new Vector2(0, 0.5f));
        Panel(bar, new Rgba(1f, 1f, 1f, 0.12f), 9f);
        // The level is as wide as its bar, 238, and fillAmount does the shortening: 0.7 shows
        // about 167 of it. Change the fill and not the width to move the gauge.
        var level = Panel(Widget(bar, "Level", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(238, 18), new Vector2(0, 0.5f)), new Rgba(1f, 0.85f, 0.3f), 9f, new Rgba(0.95f, 0.45f, 0.15f));
        level.FillMethod = FillMethod.Horizontal;
        level.fillAmount = 0.7f;

        // Frame rate.
        var fpsObj = Widget(canvas, "Fps", new Vector2(0, 1), new Vector2(20, -136), new Vector2(200, 28));
        // Starts empty, because FrameRateLabel writes its first number only after half a second of
        // frames has been counted.
        var fpsLabel = Label(fpsObj, "", 20f, TextAlign.MiddleLeft, color: new Rgba(0.85f, 1f, 0.85f));
        canvas.AddComponent<FrameRateLabel>().Target = fpsLabel;
        // This panel is drawn in screen pixels and is not a canvas widget. Its top is at 352 units
        // of a 720 high screen, just under the minimap, which ends at 172 + 170 = 342; moving or
        // enlarging the minimap means moving that number too.
        canvas.AddComponent<TuningOverlay>();

        // The call panel with wrapped text and two buttons.
        var call = Widget(canvas, "CallPanel", new Vector2(1f, 0.5f), new Vector2(-20, -30), new Vector2(440, 220), new Vector2(1f, 0.5f));
        var callImg = Panel(call, new Rgba(0.16f, 0.2f, 0.3f, 0.92f), 22f, new Rgba(0.09f, 0.11f, 0.17f, 0.95f));
        callImg.Outline = 2f;
        callImg.OutlineColor = new Rgba(1f, 1f, 1f, 0.25f);
        Icon(Widget(call, "CallIcon", new Vector2(0, 1), new Vector2(22, -20), new Vector2(44, 44), new Vector2(0, 1)), GameIcons.Siren, new Rgba(1f, 0.35f, 0.3f));
        Label(Widget(call, "CallTitle", new Vector2(0, 1), new Vector2(80, -20), new Vector2(360, 44), new Vector2(0, 1)), "Emergency call", 28f, TextAlign.MiddleLeft, bold: true);
        Label(Widget(call, "CallText", new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(400, 80), new Vector2(0.5f, 1)),
            "A cyclist has fallen near the old harbour bridge and needs help. Reach the scene before the countdown ends.", 18f, TextAlign.UpperLeft, color: new Rgba(0.88f, 0.9f, 0.95f));
        // Buttons 180 wide at -105 and 105 leave 30 between them and 25 to either edge of the 440
        // wide panel. Each also gets a key and a gamepad button.
        CallButton(call, "Accept", "Accept", GameIcons.Check, new Vector2(-105, 20), new Rgba(0.22f, 0.72f, 0.4f), Key.Enter, GamepadButton.A);
        CallButton(call, "Decline", "Decline", GameIcons.Cross, new Vector2(105, 20), new Rgba(0.85f, 0.27f, 0.25f), Key.Backspace, GamepadButton.B);

        // Minimap from the render texture.
        var map = Widget(canvas, "Minimap", new Vector2(0, 1), new Vector2(20, -172), new Vector2(170, 170), new Vector2(0, 1));
        var frame = Panel(map, dark, 12f);
        frame.Outline = 3f;
        frame.OutlineColor = new Rgba(1f, 1f, 1f, 0.6f);
        // The view is 158 inside a frame of 170, which leaves a border of 6 on each side.
        Widget(map, "View", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(158, 158)).AddComponent<RawImage>().renderTexture = mapTex;
        Icon(Widget(map, "Marker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22)), GameIcons.Arrow, new Rgba(1f, 0.3f, 0.25f));

        // Joystick, bottom left.
        var stick = Widget(canvas, "Joystick", new Vector2(0, 0), new Vector2(40, 40), new Vector2(150, 150), new Vector2(0, 0));
        Panel(stick, new Rgba(0f, 0f, 0f, 0.25f), 75f);
        stick.AddComponent<Joystick>();

        // Round buttons with icons, bottom right.
        IconShape[] icons = { GameIcons.Pause, GameIcons.Sound, GameIcons.Camera, GameIcons.Reset, GameIcons.Wrench };
        for (int i = 0; i < icons.Length; i++)
        {
            // Counts leftwards from the right edge, so the first icon in the list ends up
            // outermost. Steps of 82 with buttons 70 wide leave gaps of 12.
            var b = Widget(canvas, "Btn_" + icons[i], new Vector2(1, 0), new Vector2(-30 - i * 82, 30), new Vector2(70, 70), new Vector2(1, 0));
            var img = Panel(b, new Rgba(0.12f, 0.15f, 0.2f, 0.85f), 35f);
            img.Outline = 2f;
            img.OutlineColor = new Rgba(1f, 1f, 1f, 0.3f);
            b.AddComponent<Button>();
            Icon(Widget(b, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38)), icons[i], Rgba.White);
        }

        // Every icon in a strip, for checking the shapes.
        var strip = Widget(canvas, "IconStrip", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(27 * 30 + 20, 44), new Vector2(0.5f, 0));
        Panel(strip, dark, 12f);
        // Icon i starts at 14 + 30 * i. The strip's width is worked out for 27 places, 27 * 30 +
        // 20 = 830, while this loop follows the list, so a longer list needs a wider strip. Three
        // colours in turn help to tell neighbours apart.
        for (int i = 0; i < GameIcons.All.Count; i++)
            Icon(Widget(strip, GameIcons.All[i].Name, new Vector2(0, 0.5f), new Vector2(14 + i * 30, 0), new Vector2(26, 26), new Vector2(0, 0.5f)), GameIcons.All[i], i % 3 == 0 ? new Rgba(1f, 0.8f, 0.3f) : i % 3 == 1 ? white : new Rgba(0.5f, 0.85f, 1f));

        // Font sizes.
        var sizes = Widget(canvas, "Sizes", new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(700, 40), new Vector2(0.5f, 0));
        Label(sizes, "Small 14 · Medium 20 · Large 28 · Bold", 20f, color: new Rgba(1f, 1f, 1f, 0.95f));

        world.Add(canvas);
    }

    /// <summary>
    /// Builds one button for the call panel, placed from the panel's bottom centre. The lower
    /// gradient colour is the given colour at 75 percent, so a caller picks just one.
    /// </summary>
    static void CallButton(SceneObject parent, string name, string text, IconShape icon, Vector2 pos, Rgba color, Key hotKey, GamepadButton pad)
    {
        var b = Widget(parent, name, new Vector2(0.5f, 0), pos, new Vector2(180, 50), new Vector2(0.5f, 0));
        var img = Panel(b, color, 26f, new Rgba(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f));
        img.Outline = 2f;
        img.OutlineColor = new Rgba(0f, 0f, 0f, 0.3f);
        var button = b.AddComponent<Button>();
        button.HotKey = hotKey;
        button.PadButton = pad;
        Icon(Widget(b, "Icon", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(26, 26), new Vector2(0, 0.5f)), icon, Rgba.White);
        // The text is shifted 14 to the right of centre to make room for the icon on the left.
        Label(Widget(b, "Label", new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(130, 44)), text, 24f, bold: true);
    }
}
