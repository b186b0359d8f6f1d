/*
 * Turns a VehicleBodySpec into meshes and mounting points, then hangs them on a scene object.
 * Build picks a shell method by cabin shape; the Shell it returns tells the later steps where the
 * belt line, roof and sides are, so the shell has to come first. Painted geometry collects in one
 * MeshBuilder and glowing geometry in a second, because the two are drawn with different
 * materials. BuildObject creates a root and hands it to BuildInto, which calls Build and adds the
 * children. Materials and siren meshes are created on first use and shared between vehicles, while
 * body, lamp and wheel meshes are made anew by each Build.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>Low-poly vehicle bodies from a few parameters: cars, vans, buses, trucks and ambulances.</summary>
public static class VehicleBodyBuilder
{
    /// <summary>
    /// These colours are baked into vertices; the two siren colours also tint the point lights and
    /// flares in BuildInto, so a lamp and its glow stay matched.
    /// </summary>
    public static readonly Rgba HeadlightColor = new(1f, 0.97f, 0.82f);
    public static readonly Rgba TailLightColor = new(0.9f, 0.08f, 0.06f);
    public static readonly Rgba SirenBlue = new(0.1f, 0.35f, 1f);
    public static readonly Rgba SirenRed = new(1f, 0.1f, 0.08f);

    public static VehicleBody Build(VehicleBodySpec s)
    {
        var b = new MeshBuilder();
        var lights = new MeshBuilder();
        // The last arm takes Bus and also any value outside the enum, so a new CabinShape without
        // its own arm is built as a bus.
        Shell shell = s.Cabin switch
        {
            CabinShape.Sedan or CabinShape.Hatchback or CabinShape.Suv or CabinShape.Pickup => AddCarShell(b, s),
            CabinShape.Van => AddVanShell(b, s),
            CabinShape.BoxTruck => AddBoxTruckShell(b, s),
            _ => AddBusShell(b, s),
        };
        AddBumpers(b, s);
        AddLivery(b, lights, s, shell);
        AddLamps(lights, s, shell, out Vector3[] heads, out Vector3[] tails);
        Vector3[] sirens = AddSirens(b, s, shell);
        AddWheelArches(b, s, out Vector3[] wheels, out bool[] steers);
        float y0 = s.GroundClearance;
        // Size and Center describe the box from ground clearance to roof, not from the ground.
        // With the default spec that is 0.22 to 1.45, giving a height of 1.23 centred at 0.835.
        // Bumpers, siren bar, roof sign and off-road parts stick out of this box and are not
        // counted.
        return new VehicleBody
        {
            Body = b.ToMesh("body"),
            Lights = lights.ToMesh("lights"),
            Wheel = BuildWheel(s.WheelRadius, s.WheelWidth),
            WheelPositions = wheels,
            WheelSteers = steers,
            HeadlightPositions = heads,
            TailLightPositions = tails,
            SirenPositions = sirens,
            Size = new Vector3(s.Width, s.Height - y0, s.Length),
            Center = new Vector3(0, (s.Height + y0) * 0.5f, 0),
            RearCenter = new Vector3(0, y0 + 0.3f, -s.Length * 0.5f),
        };
    }

    /// <summary>
    /// What the lower body and cabin leave for the rest: the top of the lower body, the roof's z extent (for sirens
    /// and signs) and the half-width the livery sits on.
    /// </summary>
    readonly record struct Shell(float Belt, float RoofFront, float RoofBack, float HalfWidth);

    /// <summary>Saloon, hatchback, SUV and pickup: a lower body with a glass house narrower than it.</summary>
    static Shell AddCarShell(MeshBuilder b, VehicleBodySpec s)
    {
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.GroundClearance;
        float hl = L * 0.5f, hw = W * 0.5f;
        Rgba body = s.BodyColor, glass = s.WindowColor, trim = s.TrimColor;
        bool suv = s.Cabin == CabinShape.Suv;
        // The belt is where the painted lower body ends and the glass begins. Default sedan: 0.22
        // + 1.23 * 0.45 = 0.77.
        float belt = y0 + (H - y0) * (suv ? 0.5f : 0.45f);
        b.AddBeveledBox(new Vector3(0, (y0 + belt) * 0.5f, 0), new Vector3(W, belt - y0, L), 0.08f, body);
        // Cabin: z range along the car, the glass house narrower than the body.
        float zBack = s.Cabin switch { CabinShape.Hatchback => -hl + 0.12f, CabinShape.Suv => -hl + 0.15f, CabinShape.Pickup => -hl * 0.05f, _ => -hl * 0.55f };
        float zFront = s.Cabin switch { CabinShape.Suv => hl * 0.35f, CabinShape.Pickup => hl * 0.3f, _ => hl * 0.22f };
        // Each screen leans by a share of the glass height, so a taller cabin also gets a shorter
        // roof. Default sedan: glass runs from z -1.21 to 0.48 at the belt, the leans are 0.54 and
        // 0.61, and the roof is left with -0.67 to -0.13. Keep roofBack behind roofFront when
        // changing these fractions or the proportions of a spec, or the top of the block folds
        // over itself.
        float slopeF = (H - belt) * (suv ? 0.45f : 0.9f);
        float slopeB = s.Cabin switch { CabinShape.Sedan => (H - belt) * 0.8f, CabinShape.Hatchback => (H - belt) * 0.35f, _ => (H - belt) * 0.12f };
        float cw = hw * 0.92f, rw = hw * 0.8f;
        float roofFront = zFront - slopeF;
        float roofBack = zBack + slopeB;
        // The glass stops 0.06 short of the full height, leaving room for the roof slab that
        // brings the car up to exactly H.
        AddBlock(b, belt, H - 0.06f, zBack, zFront, roofBack, roofFront, cw, rw, glass);
        // Roof slab and pillars in body colour, so the glass reads as windows.
        AddBlock(b, H - 0.06f, H, roofBack, roofFront, roofBack + 0.02f, roofFront - 0.02f, rw + 0.01f, rw - 0.03f, body);
        float mid = (roofFront + roofBack) * 0.5f;
        // The pillar is upright while the glass leans inwards, so x is taken midway between the
        // glass's bottom and top half-widths. It stands proud of the glass towards the roof and
        // sinks into it near the belt.
        b.AddBox(new Vector3(rw * 0.5f + cw * 0.5f - 0.02f, (belt + H) * 0.5f, mid), new Vector3(0.05f, H - belt, 0.12f), body);
        b.AddBox(new Vector3(-(rw * 0.5f + cw * 0.5f - 0.02f), (belt + H) * 0.5f, mid), new Vector3(0.05f, H - belt, 0.12f), body);
        if (s.Cabin == CabinShape.Pickup)
        {
            // Bed walls behind the cab.
            float bedTop = belt + 0.35f;
            // The lower body is solid up to the belt, so the bed is walls standing on top of it,
            // not a hollow. They run from the tail to the back of the cab: at length 4.4 that is z
            // -2.2 to -0.11, hence a length of zBack + hl and a centre at (zBack - hl) / 2.
            b.AddBox(new Vector3(hw - 0.04f, (belt + bedTop) * 0.5f, (zBack - hl) * 0.5f), new Vector3(0.08f, bedTop - belt, zBack + hl), body);
            b.AddBox(new Vector3(-hw + 0.04f, (belt + bedTop) * 0.5f, (zBack - hl) * 0.5f), new Vector3(0.08f, bedTop - belt, zBack + hl), body);
            b.AddBox(new Vector3(0, (belt + bedTop) * 0.5f, -hl + 0.04f), new Vector3(W, bedTop - belt, 0.08f), body);
            // The floor is narrower by the two 0.08 side walls and lies just above the belt,
            // covering the body-coloured top of the lower box.
            b.AddBox(new Vector3(0, belt + 0.01f, (zBack - hl) * 0.5f), new Vector3(W - 0.16f, 0.02f, zBack + hl - 0.1f), trim);
        }
        if (s.OffRoadKit)
        {
            // The bar stands ahead of the nose and the rack above the roof, with the rack's length
            // following the roof's, so it shrinks with steeper screens.
            b.AddBox(new Vector3(0, y0 + 0.35f, hl + 0.08f), new Vector3(W * 0.8f, 0.35f, 0.08f), trim);
            b.AddBox(new Vector3(0, H + 0.06f, mid), new Vector3(rw * 1.6f, 0.05f, (roofFront - roofBack) * 0.8f), trim);
        }
        return new Shell(belt, roofFront, roofBack, hw);
    }

    /// <summary>
    /// Panel van: a full-length lower body, a tall box behind the windscreen and a glass wedge in
    /// front of it. zCab is the foot of the windscreen. At length 6 the bonnet takes 0.96, zCab is
    /// 2.04 and the tall box runs from -3 to 1.49.
    /// </summary>
    static Shell AddVanShell(MeshBuilder b, VehicleBodySpec s)
    {
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.GroundClearance;
        float hl = L * 0.5f, hw = W * 0.5f;
        Rgba body = s.BodyColor, glass = s.WindowColor;
        float belt = y0 + (H - y0) * 0.42f;
        float bonnet = L * 0.16f;
        float zCab = hl - bonnet;
        b.AddBeveledBox(new Vector3(0, (y0 + belt) * 0.5f, 0), new Vector3(W, belt - y0, L), 0.08f, body);
        // Tall body from the back to the windscreen, the screen sloping up to the roof.
        b.AddBeveledBox(new Vector3(0, (belt + H) * 0.5f, (-hl + zCab - 0.55f) * 0.5f), new Vector3(W, H - belt, zCab - 0.55f + hl), 0.06f, body);
        // The wedge's upright back lies 0.05 inside the tall box so no gap shows between them; its
        // top is only 0.05 deep, so the front face slopes over nearly the whole depth.
        AddBlock(b, belt, H, zCab - 0.6f, zCab, zCab - 0.6f, zCab - 0.55f, hw * 0.97f, hw * 0.95f, glass);
        b.AddBox(new Vector3(0, H - 0.04f, zCab - 0.6f), new Vector3(W * 0.95f, 0.08f, 0.1f), body);
        // Cab door windows.
        AddSideWindows(b, hw, belt + 0.08f, H - 0.12f, zCab - 1.35f, zCab - 0.62f, glass);
        return new Shell(belt, zCab - 0.6f, -hl + 0.1f, hw);
    }

    /// <summary>
    /// Lorry: cab and cargo box are separate solids with a 0.05 gap, joined visually by the
    /// chassis. Both the cab's length and the box's front derive from cabLen, so change them
    /// together.
    /// </summary>
    static Shell AddBoxTruckShell(MeshBuilder b, VehicleBodySpec s)
    {
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.GroundClearance;
        float hl = L * 0.5f, hw = W * 0.5f;
        Rgba body = s.BodyColor, glass = s.WindowColor, trim = s.TrimColor;
        Rgba second = s.SecondaryColor ?? body;
        float belt = y0 + (H - y0) * 0.38f;
        // The cab takes 32% of the length but stops growing at 2.1: length 6 gives 1.92, length 7
        // gives 2.1 rather than 2.24, and the rest goes to the box.
        float cabLen = MathF.Min(2.1f, L * 0.32f);
        float zBoxFront = hl - cabLen - 0.05f;
        float cabH = y0 + (H - y0) * 0.78f;
        b.AddBeveledBox(new Vector3(0, (y0 + belt) * 0.5f, hl - cabLen * 0.5f), new Vector3(W * 0.96f, belt - y0, cabLen), 0.08f, body);
        AddBlock(b, belt, cabH, hl - cabLen, hl - 0.1f, hl - cabLen, hl - 0.55f, hw * 0.95f, hw * 0.9f, glass);
        b.AddBox(new Vector3(0, cabH + 0.04f, hl - cabLen * 0.5f - 0.25f), new Vector3(W * 0.9f, 0.08f, cabLen - 0.5f), body);
        // Chassis under the box, then the box itself, a little wider than the cab.
        b.AddBox(new Vector3(0, y0 + 0.15f, (zBoxFront - hl) * 0.5f), new Vector3(W * 0.7f, 0.3f, zBoxFront + hl), trim);
        b.AddBeveledBox(new Vector3(0, (y0 + 0.3f + H) * 0.5f, (zBoxFront - hl) * 0.5f), new Vector3(W * 1.04f, H - y0 - 0.3f, zBoxFront + hl), 0.05f, second);
        // The roof extent and half-width are those of the cargo box, not the cab, so sirens and
        // sign land on the box and the livery clears its wider sides.
        return new Shell(belt, zBoxFront - 0.1f, -hl + 0.1f, hw * 1.04f);
    }

    /// <summary>
    /// Bus: a single box of full height with thin glass panels laid on the outside. No geometry
    /// changes at the belt here; it only places the windows, livery and lamps.
    /// </summary>
    static Shell AddBusShell(MeshBuilder b, VehicleBodySpec s)
    {
        float L = s.Length, W = s.Width, H = s.Height, y0 = s.GroundClearance;
        float hl = L * 0.5f, hw = W * 0.5f;
        Rgba glass = s.WindowColor;
        float belt = y0 + (H - y0) * 0.4f;
        b.AddBeveledBox(new Vector3(0, (y0 + H) * 0.5f, 0), new Vector3(W, H - y0, L), 0.12f, s.BodyColor);
        // Window band down both sides and the big front screen.
        float wTop = H - 0.25f;
        AddSideWindows(b, hw, belt + 0.15f, wTop, -hl + 0.6f, hl - 0.4f, glass);
        // The front and rear screens are centred just outside the end walls, so they are partly
        // sunk in and their visible faces never share a plane with the wall, which would flicker.
        b.AddBox(new Vector3(0, (belt + wTop) * 0.5f + 0.05f, hl + 0.005f), new Vector3(W * 0.88f, wTop - belt, 0.02f), glass);
        b.AddBox(new Vector3(0, (belt + wTop) * 0.5f + 0.2f, -hl - 0.005f), new Vector3(W * 0.7f, (wTop - belt) * 0.6f, 0.02f), glass);
        return new Shell(belt, hl - 0.4f, -hl + 0.3f, hw);
    }

    /// <summary>
    /// Each bumper reaches 0.02 into the body and 0.08 beyond it, so it looks attached.
    /// </summary>
    static void AddBumpers(MeshBuilder b, VehicleBodySpec s)
    {
        float hl = s.Length * 0.5f, y0 = s.GroundClearance;
        b.AddBox(new Vector3(0, y0 + 0.12f, hl + 0.03f), new Vector3(s.Width * 0.98f, 0.2f, 0.1f), s.TrimColor);
        b.AddBox(new Vector3(0, y0 + 0.12f, -hl - 0.03f), new Vector3(s.Width * 0.98f, 0.2f, 0.1f), s.TrimColor);
    }

    /// <summary>Stripe, chequers, red crosses and the lit roof sign.</summary>
    static void AddLivery(MeshBuilder b, MeshBuilder lights, VehicleBodySpec s, Shell shell)
    {
        float L = s.Length, hl = L * 0.5f, hw = shell.HalfWidth, belt = shell.Belt;
        if (s.StripeColor is { } stripe)
        {
            // The stripe covers belt + 0.04 to belt + 0.20 and the chequers below cover belt -
            // 0.21 to belt - 0.03, so the two do not overlap when both are set.
            float y = belt + 0.12f;
            AddSideBand(b, hw, y, 0.16f, -hl + 0.1f, hl - 0.1f, stripe);
            b.AddBox(new Vector3(0, y, -hl - 0.006f), new Vector3(s.Width * 0.9f, 0.16f, 0.012f), stripe);
        }
        if (s.CheckerColor is { } check)
        {
            float y = belt - 0.12f;
            // Cells are about 0.4 long, stretched or squeezed to fill the side evenly, and only
            // the even ones are painted so body colour shows between. Length 5: 12 cells of 4.7 /
            // 12 = 0.39, six of them painted. The minimum of 4 keeps a pattern on very short
            // bodies.
            int cells = Math.Max(4, (int)(L / 0.4f));
            float cell = (L - 0.3f) / cells;
            for (int i = 0; i < cells; i += 2)
            {
                float z = -hl + 0.15f + cell * (i + 0.5f);
                AddSideBand(b, hw, y, 0.18f, z - cell * 0.5f, z + cell * 0.5f, check);
            }
        }
        if (s.RedCross)
        {
            // Crosses are centred a little above the middle of the upper body. On a bus they sit
            // at mid-length; elsewhere they move back, behind the cab area. The size follows the
            // height above the belt, capped at 0.7.
            float cy = (belt + s.Height) * 0.5f + 0.05f;
            float cz = s.Cabin == CabinShape.Bus ? 0f : -hl * 0.45f;
            float size = MathF.Min(0.7f, (s.Height - belt) * 0.6f);
            AddCross(b, new Vector3(hw + 0.006f, cy, cz), Vector3.UnitX, size);
            AddCross(b, new Vector3(-hw - 0.006f, cy, cz), -Vector3.UnitX, size);
            AddCross(b, new Vector3(0, cy, -hl - 0.008f), -Vector3.UnitZ, size * 0.8f);
        }
        if (s.RoofSign)
        {
            // The sign goes into the lights mesh, not the body, so it is drawn with the glowing
            // material.
            lights.AddBox(new Vector3(0, s.Height + 0.12f, (shell.RoofFront + shell.RoofBack) * 0.5f), new Vector3(0.6f, 0.2f, 0.25f), s.RoofSignColor);
        }
    }

    /// <summary>Head and tail lights, one pair each.</summary>
    static void AddLamps(MeshBuilder lights, VehicleBodySpec s, Shell shell, out Vector3[] heads, out Vector3[] tails)
    {
        float y0 = s.GroundClearance, hl = s.Length * 0.5f;
        // Lamps sit 65% of the way from the sill to the belt, so they stay on the painted lower
        // body whatever the cabin shape. Default sedan: 0.22 + 0.55 * 0.65 = 0.58.
        float lightY = y0 + (shell.Belt - y0) * 0.65f;
        float lx = s.Width * 0.5f - 0.28f;
        heads = new Vector3[2];
        tails = new Vector3[2];
        // Index 0 is the left lamp (-X) and 1 the right, in both arrays. The stored points are the
        // centres of the lamp boxes.
        for (int side = -1, i = 0; side <= 1; side += 2, i++)
        {
            var hp = new Vector3(side * lx, lightY, hl + 0.01f);
            var tp = new Vector3(side * lx, lightY, -hl - 0.01f);
            lights.AddBox(hp, new Vector3(0.32f, 0.14f, 0.04f), HeadlightColor);
            lights.AddBox(tp, new Vector3(0.28f, 0.14f, 0.04f), TailLightColor);
            heads[i] = hp;
            tails[i] = tp;
        }
    }

    /// <summary>Siren light points on the roof with the bar between the front pair; a long roof gets a back pair.</summary>
    static Vector3[] AddSirens(MeshBuilder b, VehicleBodySpec s, Shell shell)
    {
        // An empty array, not null, means no sirens; BuildInto then leaves out the "Sirens" child.
        if (!s.SirenLights)
        {
            return Array.Empty<Vector3>();
        }
        var sirens = new List<Vector3>();
        float y = s.Height + 0.08f;
        float x = MathF.Min(0.45f, s.Width * 0.3f);
        // Keep left before right in each pair: BuildInto colours by even or odd index, so left is
        // blue and right is red at both ends of the roof.
        sirens.Add(new Vector3(-x, y, shell.RoofFront - 0.15f));
        sirens.Add(new Vector3(x, y, shell.RoofFront - 0.15f));
        // The light bar between them.
        b.AddBox(new Vector3(0, s.Height + 0.03f, shell.RoofFront - 0.15f), new Vector3(x * 2f + 0.2f, 0.06f, 0.22f), s.TrimColor);
        // The default sedan's roof is about 0.54 long and gets one pair; a van of length 6 has
        // 4.34 and gets two. The rear pair has no bar.
        if (shell.RoofFront - shell.RoofBack > 2.5f)
        {
            sirens.Add(new Vector3(-x, y, shell.RoofBack + 0.15f));
            sirens.Add(new Vector3(x, y, shell.RoofBack + 0.15f));
        }
        return sirens.ToArray();
    }

    /// <summary>Wheel points, axles evenly from front to back inset, each with a dark arch behind it.</summary>
    static void AddWheelArches(MeshBuilder b, VehicleBodySpec s, out Vector3[] positions, out bool[] steers)
    {
        float L = s.Length, hl = L * 0.5f;
        // A spec with fewer than two axles still gets a front and a rear one.
        int axles = Math.Max(2, s.Axles);
        float zFrontAxle = hl - L * s.AxleInset;
        float zRearAxle = -hl + L * s.AxleInset;
        var wheels = new List<Vector3>();
        var steering = new List<bool>();
        // Puts the wheel's outer face 0.02 outside the body side, so it is not buried in the
        // paint.
        float wx = s.Width * 0.5f - s.WheelWidth * 0.5f + 0.02f;
        // The order is front, rearmost, then tandem axles, left before right; WheelName depends on
        // it. Tandem axles stand 2.4 radii apart, leaving a gap of 0.4 radius between tyres.
        // Length 10, inset 0.17, radius 0.5, three axles: z is 3.3, -3.3 and -2.1.
        for (int a = 0; a < axles; a++)
        {
            // Front axle alone; axle 1 is the rearmost, further ones stand in tandem ahead of it.
            float z = a == 0 ? zFrontAxle : zRearAxle + (a - 1) * s.WheelRadius * 2.4f;
            for (int side = -1; side <= 1; side += 2)
            {
                // The hub is one radius up, so the tyre just touches the ground at y = 0.
                wheels.Add(new Vector3(side * wx, s.WheelRadius, z));
                steering.Add(a == 0);
            }
            // Dark arch behind each wheel so the body does not look solid through it.
            b.AddBox(new Vector3(0, s.WheelRadius, z), new Vector3(s.Width - 0.05f, s.WheelRadius * 1.2f, s.WheelRadius * 2.2f), s.TrimColor, BoxFaces.PosX | BoxFaces.NegX);
        }
        positions = wheels.ToArray();
        steers = steering.ToArray();
    }

    /// <summary>A tyre with a lighter hub, axle along X, centred on the hub.</summary>
    public static Mesh BuildWheel(float radius, float width)
    {
        var w = new MeshBuilder();
        w.AddCylinder(Vector3.Zero, radius, width, Vector3.UnitX, 14, new Rgba(0.1f, 0.1f, 0.11f));
        // The hub is 0.02 wider than the tyre, so it shows on both sides instead of being hidden
        // inside it.
        w.AddCylinder(Vector3.Zero, radius * 0.58f, width + 0.02f, Vector3.UnitX, 10, new Rgba(0.72f, 0.73f, 0.76f));
        return w.ToMesh("wheel");
    }

    /// <summary>
    /// A ready object tree: "Body" (body mesh, lit), "Lights" (glowing), "Wheels/Wheel_i" with a wheel mesh each
    /// (named "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR", then "Wheel_2L"... for more axles), and
    /// "Sirens/Siren_i" points with a small light model, a point light and a lens flare each. The root has no components.
    /// </summary>
    public static SceneObject BuildObject(string name, VehicleBodySpec spec, out VehicleBody body)
    {
        var root = new SceneObject(name);
        body = BuildInto(root, spec);
        return root;
    }

    /// <summary>Adds the "Body", "Lights", "Wheels" and "Sirens" children of <see cref="BuildObject"/> to an existing root.</summary>
    public static VehicleBody BuildInto(SceneObject root, VehicleBodySpec spec)
    {
        // Call this once per root: it adds children without looking for earlier ones, so a second
        // call would stack another vehicle on the first.
        var body = Build(spec);
        var bodyObj = root.AddChild(new SceneObject("Body"));
        var r = bodyObj.AddComponent<MeshRenderer>();
        r.Mesh = body.Body;
        r.Material = SharedBodyMaterial;

        var lightsObj = root.AddChild(new SceneObject("Lights"));
        var lr = lightsObj.AddComponent<MeshRenderer>();
        lr.Mesh = body.Lights;
        lr.Material = SharedLightMaterial;
        lr.CastShadows = false;

        var wheels = root.AddChild(new SceneObject("Wheels"));
        for (int i = 0; i < body.WheelPositions.Length; i++)
        {
            // The wheels share one mesh centred on its hub, so turning a wheel's own transform
            // spins or steers it in place.
            var w = wheels.AddChild(new SceneObject(WheelName(i)));
            w.Transform.LocalPosition = body.WheelPositions[i];
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = body.Wheel;
            wr.Material = SharedBodyMaterial;
        }

        // Code that looks up "Sirens" must expect it to be missing on vehicles without them.
        if (body.SirenPositions.Length > 0)
        {
            var sirens = root.AddChild(new SceneObject("Sirens"));
            for (int i = 0; i < body.SirenPositions.Length; i++)
            {
                var blue = i % 2 == 0;
                var s = sirens.AddChild(new SceneObject("Siren_" + i));
                s.Transform.LocalPosition = body.SirenPositions[i];
                var sr = s.AddComponent<MeshRenderer>();
                sr.Mesh = blue ? SirenBlueMesh : SirenRedMesh;
                sr.Material = SharedLightMaterial;
                // The point light below sits in the middle of this mesh, which should not shade
                // its own light.
                sr.CastShadows = false;
                var light = s.AddComponent<Light>();
                light.Kind = LightKind.Point;
                light.Color = blue ? SirenBlue : SirenRed;
                light.Range = 8f;
                light.Intensity = 1.5f;
                var flare = s.AddComponent<LensFlare>();
                flare.Color = light.Color;
                flare.Brightness = 3f;
                flare.Size = 0.8f;
            }
        }
        return body;
    }

    /// <summary>"Wheel_FL", "Wheel_FR" (front), "Wheel_RL", "Wheel_RR" (rearmost), then "Wheel_2L", "Wheel_2R" ... for tandem axles ahead of the rear one.</summary>
    public static string WheelName(int index)
    {
        // Two wheels per axle, even index on the left. Index 3 is axle 1, right: "Wheel_RR"; index
        // 5 is axle 2, right: "Wheel_2R".
        string side = index % 2 == 0 ? "L" : "R";
        int axle = index / 2;
        return axle switch { 0 => "Wheel_F" + side, 1 => "Wheel_R" + side, _ => "Wheel_" + axle + side };
    }

    /// <summary>
    /// Null until first use. If threads race to fill one, LazyInitializer keeps a single instance
    /// and returns it to all of them. Since vehicles share the materials, changing one alters every
    /// vehicle that uses it.
    /// </summary>
    static Material? _bodyMaterial, _lightMaterial;
    static Mesh? _sirenBlue, _sirenRed;

    /// <summary>White lit material: the colours are in the vertices. Shared by every vehicle.</summary>
    public static Material SharedBodyMaterial => LazyInitializer.EnsureInitialized(ref _bodyMaterial, static () => new Material(Rgba.White) { Name = "vehicle", Smoothness = 0.55f });
    /// <summary>Glowing material for lamps (vertex colours).</summary>
    public static Material SharedLightMaterial => LazyInitializer.EnsureInitialized(ref _lightMaterial, static () => new Material(Rgba.White, "unlit") { Name = "vehicle lights", Emissive = 1f });
    /// <summary>
    /// The colour lives in the vertices, so blue and red need separate meshes but can share the
    /// lamp material.
    /// </summary>
    static Mesh SirenBlueMesh => LazyInitializer.EnsureInitialized(ref _sirenBlue, static () => MeshBuilder.BeveledBox(new Vector3(0.3f, 0.12f, 0.18f), 0.03f, SirenBlue));
    static Mesh SirenRedMesh => LazyInitializer.EnsureInitialized(ref _sirenRed, static () => MeshBuilder.BeveledBox(new Vector3(0.3f, 0.12f, 0.18f), 0.03f, SirenRed));

    // ------------------------------------------------------------------ pieces

    /// <summary>
    /// A block from y0 to y1 whose bottom runs z0..z1 and top zt0..zt1 (sloped screens), bottom half width hw0
    /// and top half width hw1 (tumblehome).
    /// </summary>
    static void AddBlock(MeshBuilder b, float y0, float y1, float z0, float z1, float zt0, float zt1, float hw0, float hw1, Rgba c)
    {
        // The digits give x, y and z in turn, 0 for the low end and 1 for the high: p101 is right,
        // bottom, front.
        var p000 = new Vector3(-hw0, y0, z0); var p100 = new Vector3(hw0, y0, z0);
        var p001 = new Vector3(-hw0, y0, z1); var p101 = new Vector3(hw0, y0, z1);
        var p010 = new Vector3(-hw1, y1, zt0); var p110 = new Vector3(hw1, y1, zt0);
        var p011 = new Vector3(-hw1, y1, zt1); var p111 = new Vector3(hw1, y1, zt1);
        // Only has to lie inside the block, as Face uses it to tell outwards from inwards. It need
        // not be the exact middle, and with unequal half-widths it is slightly off it.
        var center = (p000 + p111) * 0.5f;
        Face(b, center, p100, p110, p111, p101, c); // right
        Face(b, center, p000, p001, p011, p010, c); // left
        Face(b, center, p010, p011, p111, p110, c); // top
        Face(b, center, p001, p101, p111, p011, c); // front
        // There is no bottom face: blocks stand on other geometry that hides it.
        Face(b, center, p000, p010, p110, p100, c); // back
    }

    /// <summary>
    /// Adds a quad facing away from center, whichever way round its corners are given. The cross
    /// product gives the normal for the given order; if it points towards center, the corners are
    /// passed in reverse. Without this a face could be wound inwards and be culled.
    /// </summary>
    static void Face(MeshBuilder b, Vector3 center, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Rgba col)
    {
        var n = Vector3.Cross(bb - a, c - a);
        var mid = (a + bb + c + d) * 0.25f;
        if (Vector3.Dot(n, mid - center) < 0) b.AddQuad(d, c, bb, a, col);
        else b.AddQuad(a, bb, c, d, col);
    }

    /// <summary>
    /// Glass panels on both sides, from 0.005 inside the body side to 0.015 outside it. The
    /// arguments are edges, turned here into a centre and size.
    /// </summary>
    static void AddSideWindows(MeshBuilder b, float hw, float y0, float y1, float z0, float z1, Rgba glass)
    {
        var size = new Vector3(0.02f, y1 - y0, z1 - z0);
        b.AddBox(new Vector3(hw + 0.005f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), size, glass);
        b.AddBox(new Vector3(-hw - 0.005f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), size, glass);
    }

    /// <summary>
    /// Paint bands reach 0.012 out from hw, less than the 0.015 of side windows at the same hw, so
    /// glass covers a band where they overlap, as along the top of a bus's stripe.
    /// </summary>
    static void AddSideBand(MeshBuilder b, float hw, float y, float height, float z0, float z1, Rgba c)
    {
        var size = new Vector3(0.012f, height, z1 - z0);
        b.AddBox(new Vector3(hw + 0.006f, y, (z0 + z1) * 0.5f), size, c);
        b.AddBox(new Vector3(-hw - 0.006f, y, (z0 + z1) * 0.5f), size, c);
    }

    /// <summary>
    /// A white square with two crossed red bars in front. The normal must be a unit vector along X
    /// or Z: it decides which axis is the thin one. At size 0.7 the square is 0.875 across and the
    /// bars 0.7 by 0.224.
    /// </summary>
    static void AddCross(MeshBuilder b, Vector3 at, Vector3 normal, float size)
    {
        var white = Rgba.White;
        var red = new Rgba(0.85f, 0.05f, 0.05f);
        bool side = MathF.Abs(normal.X) > 0.5f;
        Vector3 Sz(float across, float up) => side ? new Vector3(0.01f, up, across) : new Vector3(across, up, 0.01f);
        // The white plate is set back and the bars forward, leaving the red 0.006 in front so the
        // two do not flicker.
        b.AddBox(at - normal * 0.002f, Sz(size * 1.25f, size * 1.25f), white);
        b.AddBox(at + normal * 0.004f, Sz(size, size * 0.32f), red);
        b.AddBox(at + normal * 0.004f, Sz(size * 0.32f, size), red);
    }
}
