/*
 * Fills a World with a camera, a sun, a ground plane and a 50 by 40 grid of boxes that share one
 * mesh and eight materials, a load for measuring how static objects batch. Build does it in one
 * pass; afterwards Orbit moves the camera each late frame. Box sizes and materials come from a
 * running hash of the grid position, so the town is the same on each run.
 */
using System.Numerics;
using SirenCity.Platform;
using static SirenCity.Desktop.SceneKit;

namespace SirenCity.Desktop;

/// <summary>
/// The batching benchmark: city blocks of 2,000 static boxes of varied height in eight materials on a
/// ground with roads, seen by a camera circling above the town.
/// </summary>
internal static class BoxGridScene
{
    public const int Columns = 50, Rows = 40;

    public static void Build(World world)
    {
        Graphics.FogStart = 200f;
        Graphics.FogEnd = 700f;
        Graphics.FogColor = new Rgba(0.74f, 0.83f, 0.93f);
        Graphics.Fog = true;

        const float pitch = 14f;
        var center = new Vector3((Columns - 1) * pitch * 0.5f, 0f, (Rows - 1) * pitch * 0.5f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 900f;
        var orbit = camObj.AddComponent<Orbit>();
        orbit.Center = center;
        orbit.Radius = 260f;
        orbit.Height = 120f;
        orbit.DegreesPerSecond = 6f;
        // Matches Orbit's place at time zero, where its sine is 0 and its cosine 1.
        camObj.Transform.LocalPosition = center + new Vector3(0, 120f, 260f);
        world.Add(camObj);
        camObj.Transform.LookAt(center);

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.LocalRotation = Rotations.Euler(45f, 30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Rgba(1f, 0.96f, 0.88f);
        world.Add(sunObj);

        world.Add(Mesh("ground", MeshBuilder.Plane(new Vector2(Columns * pitch + 200f, Rows * pitch + 200f)), new Material(new Rgba(0.3f, 0.32f, 0.33f)), center, isStatic: true));

        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++)
        {
            float t = i / (float)materials.Length;
            materials[i] = new Material(new Rgba(0.62f + 0.3f * MathF.Sin(t * 6.3f), 0.6f + 0.25f * MathF.Sin(t * 6.3f + 2f), 0.6f + 0.25f * MathF.Sin(t * 6.3f + 4f))) { Name = "block " + i };
        }
        // The base lies at y 0, so scaling by height stretches the box up from the ground instead
        // of sinking half of it.
        var unit = new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), Vector3.One, Rgba.White, BoxFaces.NoBottom).ToMesh("unit box");
        // A fixed pattern, not the game's random stream: the bench must not disturb it.
        uint h = 2166136261u;
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                // h carries over from box to box, so another loop order gives another town. The
                // products overflow int for large x and wrap, as C# does by default.
                h = (h ^ (uint)(x * 73856093 ^ z * 19349663)) * 16777619u;
                float height = 6f + (h % 1000) / 1000f * 34f;
                // Widths are 8, 9 or 10, which leaves at least 4 of the 14 pitch as road.
                float w = 8f + (h >> 10) % 3;
                var box = Mesh("block", unit, materials[(h >> 14) % (uint)materials.Length], new Vector3(x * pitch, 0f, z * pitch), scale: new Vector3(w, height, w), isStatic: true);
                world.Add(box);
            }
        }
    }
}
