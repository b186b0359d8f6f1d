/*
 * Plays one named motion at a time: Play picks the name, then onFrame looks it up and passes it
 * the accumulated time, not the frame's delta.
 */
namespace SirenCity.Platform;

/// <summary>Named looping motions on a widget or object: a turntable spin, a pulse, a slide.</summary>
public sealed class Animator : Component
{
    public readonly Dictionary<string, Action<Animator, float>> Motions = new();
    public string? Motion { get; private set; }
    public float MotionTime { get; private set; }
    public float Speed = 1f;
    public bool UseUnscaledTime = true;

    public void Play(string motion)
    {
        Motion = motion;
        MotionTime = 0f;
        Enabled = true;
    }

    public void Stop() => Motion = null;

    public override void onFrame()
    {
        // An unregistered name leaves the clock standing until Motions gains it.
        if (Motion == null || !Motions.TryGetValue(Motion, out var step)) return;
        // Speed scales the increment, so changing it mid-motion causes no jump.
        MotionTime += (UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Speed;
        step(this, MotionTime);
    }
}
