using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>The painted bay behind the rear doors where the stretcher goes in: a glowing frame with chevrons towards the doors.</summary>
public static class LoadingZoneMarker
{
    // Opaque paint that ignores the light: it reads on the pale paving in sun and shade alike.
    public static readonly Material Material = new(new Rgba(0.2f, 0.9f, 0.35f), "unlit") { Name = "loading zone", Emissive = 1f };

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
        b.AddConvexPolygon(new[] { new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(max.X, min.Y, min.Z) }, Vector3.UnitY, Rgba.White);

    static void Chevron(MeshBuilder b, Vector3 tip, float arm, float width)
    {
        var back = new Vector3(0f, 0f, -arm * 0.6f);
        for (int s = -1; s <= 1; s += 2)
        {
            var outer = tip + back + new Vector3(s * arm, 0f, 0f);
            var a = tip;
            var c = tip + new Vector3(0f, 0f, -width);
            var d = outer + new Vector3(0f, 0f, -width);
            b.AddConvexPolygon(new[] { a, outer, d, c }, Vector3.UnitY, Rgba.White);
        }
    }
}
