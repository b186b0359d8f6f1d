using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>Rocks a floating object on the waves: bobbing up and down and rolling a little, a quarter turn ahead.</summary>
public sealed class Boat : Component
{
    public float orgY;
    public float waveSpeed = 1f;
    public float moveDis = 0.2f;

    public override void onBegin() => orgY = Transform.Position.Y;

    public override void onFrame()
    {
        float t = (float)Time.time;
        var p = Transform.Position;
        p.Y = orgY + moveDis * MathF.Sin(t * waveSpeed);
        Transform.Position = p;
        var e = Transform.LocalEulerAngles;
        e.Z = 3f * MathF.Sin(t * waveSpeed + 1.5f);
        Transform.LocalEulerAngles = e;
    }
}
