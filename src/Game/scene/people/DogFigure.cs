/*
 * Poses a dog by computing every joint straight from a sine of the time or phase passed in, with
 * no state kept between calls. FigureBuilder.Dog fills the part fields, and FigureAnimator then
 * calls Idle or Trot each frame. Both poses write the body's position and the turn of all seven
 * parts, so either can follow the other with nothing left over.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>A dog of jointed parts (body, head, four legs, tail); the root stands on the ground facing +Z.</summary>
public sealed class DogFigure
{
    public const float BodyHeight = 0.4f;

    public SceneObject Root = null!;
    public Transform Body = null!, Head = null!, Tail = null!;
    public Transform LegFL = null!, LegFR = null!, LegBL = null!, LegBR = null!;

    static Quaternion X(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    static Quaternion Y(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);

    /// <summary>Standing, wagging and sniffing about.</summary>
    public void Idle(float time)
    {
        Body.LocalPosition = new Vector3(0f, BodyHeight + 0.008f * MathF.Sin(time * 3.1f), 0f);
        Body.LocalRotation = Quaternion.Identity;
        // Max holds the nod at 0.15 for half of each wave, so the head dips to 0.35, comes back
        // and rests.
        Head.LocalRotation = Quaternion.Concatenate(X(0.15f + 0.2f * MathF.Max(0f, MathF.Sin(time * 0.8f))), Y(0.5f * MathF.Sin(time * 0.5f)));
        Tail.LocalRotation = Quaternion.Concatenate(X(-0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f * MathF.Sin(time * 11f)));
        LegFL.LocalRotation = Quaternion.Identity;
        LegFR.LocalRotation = Quaternion.Identity;
        LegBL.LocalRotation = Quaternion.Identity;
        LegBR.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Trotting at the given phase of its gait (radians).</summary>
    public void Trot(float phase)
    {
        float s = MathF.Sin(phase);
        // Abs lifts the body twice a cycle, highest (0.42) as the legs pass under it at phase 0
        // and pi.
        Body.LocalPosition = new Vector3(0f, BodyHeight + 0.02f * MathF.Abs(MathF.Cos(phase)), 0f);
        Body.LocalRotation = X(0.03f * s);
        Head.LocalRotation = X(0.05f * s);
        Tail.LocalRotation = Quaternion.Concatenate(X(-0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * s));
        // Diagonal legs share a sign: at phase pi/2, FL and BR are 0.5 forward while FR and BL are
        // 0.5 back.
        LegFL.LocalRotation = X(-0.5f * s);
        LegBR.LocalRotation = X(-0.5f * s);
        LegFR.LocalRotation = X(0.5f * s);
        LegBL.LocalRotation = X(0.5f * s);
    }
}
