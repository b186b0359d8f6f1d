using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Panels;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>
/// The garage: a showroom away from the city with one turntable (display point) per ambulance in a row, and the
/// garage camera rig that glides from one display point to the next (its camera sits behind and above the rig).
/// </summary>
public static class GarageSet
{
    /// <summary>
    /// Where the showroom stands, far enough from the city that neither sees the other, out in its western fields:
    /// its floor a little above theirs, so the grass never shows through the tiles and turntables.
    /// </summary>
    public static readonly Vector3 Origin = new(-2400f, CityEdgeBuilder.FarLandHeight + 0.2f, 0f);
    public const float Spacing = 14f;
    /// <summary>Degrees a second the turntable turns.</summary>
    public const float SpinSpeed = 24f;

    public static readonly Material FloorMaterial = new(new Rgba(0.16f, 0.17f, 0.2f)) { Name = "garage floor", Smoothness = 0.8f };

    /// <summary>Builds the set ("Garage"), fills TransformForCam and GarageCamera, and returns the root.</summary>
    public static SceneObject Build(GameManager gm, IReadOnlyList<AmbulanceModel> models)
    {
        var root = new SceneObject("Garage");
        root.Transform.LocalPosition = Origin;
        float length = (models.Count - 1) * Spacing;

        var room = new MeshBuilder();
        float hx = length * 0.5f + 14f;
        var mid = new Vector3(length * 0.5f, 0, 0);
        Floor(room, mid.X - hx, mid.X + hx, length);
        // Back wall with lit panels and a red band; side walls; ceiling beams.
        room.AddBox(new Vector3(length * 0.5f, 5f, 10f), new Vector3(hx * 2f, 10f, 0.4f), new Rgba(0.62f, 0.66f, 0.74f));
        room.AddBox(new Vector3(length * 0.5f, 3.2f, 9.75f), new Vector3(hx * 2f, 0.6f, 0.1f), UiKit.Accent);
        room.AddBox(new Vector3(-14f, 5f, 0f), new Vector3(0.4f, 10f, 40f), new Rgba(0.58f, 0.62f, 0.7f));
        room.AddBox(new Vector3(length + 14f, 5f, 0f), new Vector3(0.4f, 10f, 40f), new Rgba(0.58f, 0.62f, 0.7f));
        for (float x = -8f; x < length + 10f; x += 8f)
        {
            room.AddBox(new Vector3(x, 6f, 9.7f), new Vector3(5f, 3f, 0.1f), new Rgba(0.9f, 0.94f, 1f));
            room.AddBox(new Vector3(x, 9.8f, 0f), new Vector3(0.5f, 0.4f, 40f), new Rgba(0.3f, 0.3f, 0.33f));
        }
        CityBuilder.AddMeshObject(root, "Room", room, CityBuilder.CityMaterial);

        for (int i = 0; i < models.Count; i++)
        {
            var point = root.AddChild(new SceneObject("TransformForCam_" + i));
            point.Transform.LocalPosition = new Vector3(i * Spacing, 0f, 0f);
            point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 150f * Mathx.Deg2Rad);
            var animator = point.AddComponent<Animator>();
            var spun = point.Transform;
            animator.Motions["spin"] = (_, t) => spun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (150f + t * SpinSpeed) * Mathx.Deg2Rad);
            animator.Play("spin");
            animator.Enabled = false;
            point.AddComponent<Rotater>().animator = animator;

            CityBuilder.AddMeshObject(point, "Turntable", Turntable(), CityBuilder.CityMaterial);
            var show = point.AddChild(new SceneObject("Display_" + models[i].Id));
            show.Transform.LocalPosition = new Vector3(0, 0.17f, 0);
            VehicleBodyBuilder.BuildInto(show, models[i].Body);
            show.AddComponent<LockedDim>().Index = i;

            var lamp = root.AddChild(new SceneObject("Spot_" + i));
            lamp.Transform.LocalPosition = new Vector3(i * Spacing, 8f, -2f);
            var light = lamp.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Range = 16f;
            light.Intensity = 1.4f;
            light.Color = new Rgba(1f, 0.97f, 0.9f);
            gm.TransformForCam.Add(point);
        }

        // The rig moves; its camera looks at the rig's origin from behind and above.
        var rig = root.AddChild(new SceneObject("GarageCamera"));
        rig.Transform.LocalPosition = Vector3.Zero;
        var camObj = rig.AddChild(new SceneObject("Camera"));
        camObj.Transform.LocalPosition = new Vector3(-5f, 3.4f, -10.5f);
        camObj.Transform.LookAt(rig.Transform.Position + new Vector3(0, 1.0f, 0), Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.NearClip = 0.2f;
        // Past the far wall the showroom shows nothing; within the fog's start nothing it shows is fogged, and
        // software GL then leaves the fog out of every pixel.
        cam.FarClip = 160f;
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = new Rgba(0.1f, 0.11f, 0.14f);
        gm.GarageCamera = rig;
        // On the title the rig stands to the camera's right, so the ambulance shows left of the play control,
        // between the name and the icon row.
        var forward = camObj.Transform.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        gm.TitleCameraBack = -Vector3.Normalize(forward with { Y = 0f }) * 3.6f + new Vector3(0f, 0.7f, 0f);
        gm.TitleCameraSide = right * 6.6f;
        gm.TitleViewDistance = new Vector2(camObj.Transform.LocalPosition.X, camObj.Transform.LocalPosition.Z).Length() + 3.6f;
        gm.Garage = root;
        return root;
    }

    static readonly Rgba FloorGrey = new(0.2f, 0.21f, 0.25f), TileGrey = new(0.25f, 0.26f, 0.3f);

    /// <summary>
    /// The showroom's floor from x0 to x1 (and 20 m either side of the row), tiled in a checker of two greys round
    /// the turntables. PERF: one layer of quads, no tiles laid over a floor: software GL pays for every pixel drawn.
    /// </summary>
    static void Floor(MeshBuilder room, float x0, float x1, float length)
    {
        const float Tile = 4f, TilesFrom = -10f, TilesZ0 = -12f, TilesZ1 = 16f, Depth = 20f;
        int across = (int)MathF.Ceiling((length + 20f) / Tile);
        float tilesTo = TilesFrom + across * Tile;
        for (int i = 0; i < across; i++)
        {
            float x = TilesFrom + i * Tile;
            for (float z = TilesZ0; z < TilesZ1; z += Tile)
            {
                bool tile = ((int)((x + 100f) / Tile) + (int)((z + 100f) / Tile)) % 2 == 0;
                room.AddPlane(new Vector3(x + Tile * 0.5f, 0f, z + Tile * 0.5f), new Vector2(Tile, Tile), tile ? TileGrey : FloorGrey);
            }
        }
        // The plain floor round the tiles.
        Strip(room, x0, TilesFrom, -Depth, Depth);
        Strip(room, tilesTo, x1, -Depth, Depth);
        Strip(room, TilesFrom, tilesTo, -Depth, TilesZ0);
        Strip(room, TilesFrom, tilesTo, TilesZ1, Depth);
    }

    static void Strip(MeshBuilder room, float x0, float x1, float z0, float z1)
    {
        if (x1 > x0 && z1 > z0) room.AddPlane(new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0), FloorGrey);
    }

    /// <summary>
    /// A turntable: a grey drum with a red lip and a paler top. PERF: each part of the top is drawn once, no
    /// disc laid over another.
    /// </summary>
    static MeshBuilder Turntable()
    {
        const int Segments = 32;
        const float Rim = 4.25f, Face = 4.0f, Drum = 0.16f, Lip = 0.17f;
        var side = new Rgba(0.32f, 0.33f, 0.37f);
        var top = new Rgba(0.42f, 0.43f, 0.48f);
        var b = new MeshBuilder();
        var face = new List<Vector3>(Segments);
        for (int i = 0; i < Segments; i++)
        {
            Vector3 d0 = Round(i), d1 = Round(i + 1);
            // Outward round the side, upward on top: quads go round clockwise seen from outside and above.
            b.AddQuad(d0 * Rim, d0 * Rim + new Vector3(0, Drum, 0), d1 * Rim + new Vector3(0, Drum, 0), d1 * Rim, side);
            b.AddQuad(d0 * Rim + new Vector3(0, Drum, 0), d0 * Rim + new Vector3(0, Lip, 0), d1 * Rim + new Vector3(0, Lip, 0), d1 * Rim + new Vector3(0, Drum, 0), UiKit.Accent);
            b.AddQuad(d0 * Face + new Vector3(0, Lip, 0), d1 * Face + new Vector3(0, Lip, 0), d1 * Rim + new Vector3(0, Lip, 0), d0 * Rim + new Vector3(0, Lip, 0), UiKit.Accent);
            face.Add(d0 * Face + new Vector3(0, Lip, 0));
        }
        b.AddConvexPolygon(face, Vector3.UnitY, top);
        return b;

        static Vector3 Round(int i)
        {
            float a = i * MathF.Tau / Segments;
            return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }
    }
}
