using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>
/// A person built of jointed parts (hips, torso, head, upper and lower arms and legs), posed each frame by
/// turning the joints. The root stands on the ground and faces +Z.
/// </summary>
public sealed class Figure
{
    /// <summary>Height of the hip joint over the soles when standing.</summary>
    public const float HipHeight = 0.93f;
    /// <summary>Metres of ground one full walking cycle (two steps) covers.</summary>
    public const float Stride = 1.5f;

    public SceneObject Root = null!;
    public Transform Hips = null!, Torso = null!, Head = null!;
    public Transform ShoulderL = null!, ShoulderR = null!, ElbowL = null!, ElbowR = null!;
    public Transform HipL = null!, HipR = null!, KneeL = null!, KneeR = null!;

    static Quaternion X(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    static Quaternion Y(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    static Quaternion Z(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    // Limbs hang down from their joints: a negative turn about X swings them forward.

    /// <summary>Walking at the given phase of the cycle (radians); <paramref name="pace"/> 0..1 scales the swing.</summary>
    public void Walk(float phase, float pace = 1f)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        float swing = 0.5f * pace;
        Hips.LocalPosition = new Vector3(0f, HipHeight + 0.035f * pace * MathF.Abs(c) - 0.02f * pace, 0f);
        Hips.LocalRotation = Y(0.08f * s * pace);
        Torso.LocalRotation = Concat(X(0.05f * pace), Y(-0.12f * s * pace));
        Head.LocalRotation = Y(0.06f * s * pace);
        HipL.LocalRotation = X(-swing * s);
        HipR.LocalRotation = X(swing * s);
        // The knee bends as the leg passes under the body and swings through.
        KneeL.LocalRotation = X(pace * (0.15f + 0.7f * MathF.Max(0f, MathF.Sin(phase + 1.2f))));
        KneeR.LocalRotation = X(pace * (0.15f + 0.7f * MathF.Max(0f, -MathF.Sin(phase + 1.2f))));
        ShoulderL.LocalRotation = Concat(X(0.4f * s * pace), Z(-0.06f));
        ShoulderR.LocalRotation = Concat(X(-0.4f * s * pace), Z(0.06f));
        ElbowL.LocalRotation = X(-0.35f - 0.2f * pace);
        ElbowR.LocalRotation = X(-0.35f - 0.2f * pace);
    }

    /// <summary>Standing: breathing, a slow shift of weight and a look round; <paramref name="seed"/> keeps neighbours apart.</summary>
    public void Idle(float time, float seed)
    {
        float t = time + seed * 7.3f;
        float breath = MathF.Sin(t * 1.8f);
        float sway = MathF.Sin(t * 0.55f);
        Hips.LocalPosition = new Vector3(0.02f * sway, HipHeight - 0.01f, 0f);
        Hips.LocalRotation = Z(0.03f * sway);
        Torso.LocalRotation = Concat(X(0.015f * breath), Z(-0.04f * sway));
        Head.LocalRotation = Concat(X(0.1f + 0.05f * MathF.Sin(t * 0.31f)), Y(0.45f * MathF.Sin(t * 0.23f)));
        HipL.LocalRotation = Z(-0.03f - 0.03f * sway);
        HipR.LocalRotation = Z(0.03f - 0.03f * sway);
        KneeL.LocalRotation = X(0.04f + 0.05f * MathF.Max(0f, sway));
        KneeR.LocalRotation = X(0.04f + 0.05f * MathF.Max(0f, -sway));
        ShoulderL.LocalRotation = Concat(X(0.03f * breath), Z(-0.1f));
        ShoulderR.LocalRotation = Concat(X(-0.03f * breath), Z(0.1f));
        ElbowL.LocalRotation = X(-0.25f);
        ElbowR.LocalRotation = X(-0.25f);
    }

    /// <summary>Standing and waving the right arm over the head, to call the ambulance over.</summary>
    public void Wave(float time, float seed)
    {
        Idle(time, seed);
        float w = MathF.Sin((time + seed) * 7f);
        ShoulderR.LocalRotation = Concat(X(-0.3f), Z(2.6f + 0.1f * w));
        ElbowR.LocalRotation = Z(0.5f + 0.45f * w);
        Head.LocalRotation = X(-0.05f);
    }

    /// <summary>
    /// Lying on the back, head towards +Z of the root, the back <paramref name="lift"/> metres over the root
    /// (0 on the ground); <paramref name="hurt"/> draws a knee up and a hand to the chest.
    /// </summary>
    public void Lie(float time, float lift, bool hurt)
    {
        float breath = MathF.Sin(time * 2.1f);
        Hips.LocalPosition = new Vector3(0f, lift + 0.1f, -0.05f);
        // Turned a quarter back (front up), then round, so the head points along +Z.
        Hips.LocalRotation = Concat(X(-MathF.PI / 2f), Y(MathF.PI));
        Torso.LocalRotation = X(0.02f * breath);
        Head.LocalRotation = Concat(X(-0.15f), Y(0.35f * MathF.Sin(time * 0.4f)));
        if (hurt)
        {
            float ache = 0.5f + 0.5f * MathF.Sin(time * 0.7f);
            HipL.LocalRotation = X(-0.55f - 0.25f * ache);
            KneeL.LocalRotation = X(1.0f + 0.4f * ache);
            // The right hand on the chest.
            ShoulderR.LocalRotation = Concat(X(-0.35f - 0.1f * ache), Z(0.12f));
            ElbowR.LocalRotation = Concat(X(-2.6f), Y(-0.9f));
        }
        else
        {
            // Strapped in: arms along the body, hands on the thighs, all inside the mattress.
            HipL.LocalRotation = Z(-0.02f);
            KneeL.LocalRotation = X(0.05f);
            ShoulderR.LocalRotation = Concat(X(0.04f), Z(0.02f));
            ElbowR.LocalRotation = X(-0.1f);
        }
        HipR.LocalRotation = Z(hurt ? 0.05f : 0.02f);
        KneeR.LocalRotation = X(0.05f);
        ShoulderL.LocalRotation = hurt ? Concat(X(0.02f * breath), Z(-0.15f)) : Concat(X(0.04f), Z(-0.02f));
        ElbowL.LocalRotation = X(hurt ? -0.15f : -0.1f);
    }

    /// <summary>Both hands forward at hip height, gripping what is carried in front.</summary>
    public void Carry(float phase, float pace)
    {
        Walk(phase, pace);
        ShoulderL.LocalRotation = Concat(X(-0.7f), Z(-0.15f));
        ShoulderR.LocalRotation = Concat(X(-0.7f), Z(0.15f));
        ElbowL.LocalRotation = X(-0.5f);
        ElbowR.LocalRotation = X(-0.5f);
    }

    /// <summary>First <paramref name="a"/>, then <paramref name="b"/>.</summary>
    static Quaternion Concat(Quaternion a, Quaternion b) => Quaternion.Concatenate(a, b);
}
