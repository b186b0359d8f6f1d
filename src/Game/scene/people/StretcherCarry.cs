using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>
/// On the driver on foot: while the patient is being carried to the ambulance (its loading zone is shown), the
/// stretcher with the patient on it rides in front of the driver, a colleague at its far end walking in step.
/// </summary>
public sealed class StretcherCarry : Component
{
    /// <summary>Centre of the stretcher ahead of the driver, metres.</summary>
    public const float Ahead = 1.55f;

    public SceneObject Carry = null!;
    public Figure Patient = null!;
    public Figure Colleague = null!;

    FirstPersonWalker? _walker;
    int _dressedFor = -1;
    float _phase, _time;

    public override void onCreate() => _walker = GetComponent<FirstPersonWalker>();

    /// <summary>Builds the carried group (hidden) under <paramref name="walker"/>.</summary>
    public static StretcherCarry AddTo(SceneObject walker)
    {
        var carry = walker.AddChild(new SceneObject("Carry") { Layer = Layers.IgnoreRaycast });
        var stretcherAt = carry.AddChild(new SceneObject("StretcherAt") { Layer = Layers.IgnoreRaycast });
        stretcherAt.Transform.LocalPosition = new Vector3(0f, 0f, Ahead);
        FigureBuilder.Stretcher(stretcherAt);
        var c = walker.AddComponent<StretcherCarry>();
        c.Carry = carry;
        c.Patient = FigureBuilder.Person(stretcherAt, Outfit.OfPatient(0));
        c.Patient.Lie(0f, FigureBuilder.StretcherTop, false);
        var front = carry.AddChild(new SceneObject("ColleagueAt") { Layer = Layers.IgnoreRaycast });
        front.Transform.LocalPosition = new Vector3(0f, 0f, Ahead + FigureBuilder.StretcherLength * 0.5f + 0.55f);
        c.Colleague = FigureBuilder.Person(front, Outfit.Paramedic);
        carry.SetActive(false);
        return c;
    }

    public override void onFrame()
    {
        var gm = GameManager.Instance;
        var player = gm?.Player;
        bool carrying = player != null && !player.WasDestroyed && player.Transform.ChildCount > 0 && player.GetChild(0).ActiveSelf;
        if (carrying != Carry.ActiveSelf) Carry.SetActive(carrying);
        if (!carrying) return;

        int index = Math.Max(0, Prefs.GetInt("current_Misson", 1) - 1);
        if (index != _dressedFor)
        {
            FigureBuilder.Dress(Patient, Outfit.OfPatient(index));
            _dressedFor = index;
        }
        float dt = Time.deltaTime;
        _time += dt;
        float speed = _walker != null ? _walker.CurrentSpeed : 0f;
        if (speed > 0.1f)
        {
            _phase = (_phase + speed * dt / Figure.Stride * MathF.Tau) % MathF.Tau;
            Colleague.Walk(_phase, Math.Clamp(speed / 1.4f, 0f, 1f));
        }
        else
        {
            Colleague.Idle(_time, 0.3f);
        }
        // Hands behind, on the stretcher's handle.
        Colleague.ShoulderL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        Colleague.ShoulderR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        Colleague.ElbowL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.1f);
        Colleague.ElbowR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.1f);
        Patient.Lie(_time, FigureBuilder.StretcherTop, false);
    }
}
