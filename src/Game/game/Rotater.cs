using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The turntable of one garage display point: its animator turns the ambulance on show.</summary>
public sealed class Rotater : Component
{
    public bool Rotate;
    public Animator? animator;

    // Found at creation rather than at the first frame: the game manager switches the first turntable on in its
    // own first-frame step, which may run before this one's.
    public override void onCreate() => animator ??= GetComponent<Animator>();

    public void ActiveSelf(bool status)
    {
        Rotate = status;
        animator ??= GetComponent<Animator>();
        if (animator != null) animator.Enabled = status;
    }
}
