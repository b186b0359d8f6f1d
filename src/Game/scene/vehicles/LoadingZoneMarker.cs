using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>The painted bay behind the rear doors where the stretcher goes in: a glowing frame with chevrons towards the doors.</summary>
public static class LoadingZoneMarker
{
    public static readonly Material Material = new(new Rgba(0.25f, 1f, 0.45f, 0.85f), "glow") { Name = "loading zone", Emissive = 1f };

    /// <summary>The marker's mesh, <paramref name="size"/> across and along, drawn <paramref name="floor"/> below the object; the doors lie towards +Z.</summary>
    public static Mesh Build(Vector2 size, float floor)
    {
        var b = new MeshBuilder();
        float w = size.X * 0.5f, l = size.Y * 0.5f, band = 0.16f, y = floor;
        Quad(b, new Vector3(-w, y, -l), new Vector3(w, y, -l + band));
        Quad(b, new Vector3(-w, y, l - band), new Vector3(w, y, l));
        Quad(b, new Vector3(-w, y, -l + band), new Vector3(-w + band, y, l - band));
        Quad(b, new Vector3(w - band, y, -l + band), new Vector3(w, y, l - band));
        // Three chevrons pointing at the doors.
        float arm = MathF.Min(w - 0.35f, 0.7f);
        for (int k = 0; k < 3; k++)
        {
            float tip = -l + 0.75f + k * 0.55f;
            Chevron(b, new Vector3(0f, y, tip), arm, 0.2f);
        }
        return b.ToMesh("loading zone");
    }

    static void Quad(MeshBuilder b, Vector3 min, Vector3 max) =>
        b.AddQuad(new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(max.X, min.Y, min.Z), Rgba.White);

    static void Chevron(MeshBuilder b, Vector3 tip, float arm, float width)
    {
        var back = new Vector3(0f, 0f, -arm * 0.6f);
        for (int s = -1; s <= 1; s += 2)
        {
            var outer = tip + back + new Vector3(s * arm, 0f, 0f);
            var a = tip;
            var c = tip + new Vector3(0f, 0f, -width);
            var d = outer + new Vector3(0f, 0f, -width);
            if (s < 0) b.AddQuad(a, outer, d, c, Rgba.White);
            else b.AddQuad(a, c, d, outer, Rgba.White);
        }
    }
}
