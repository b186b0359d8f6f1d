using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// A loose street prop: frozen, asleep and without gravity until the player's collider touches it; off screen and
/// untouched it has no collisions at all. Switched off and on again it returns to where it stood. Its body, shape
/// and renderer sit on its own object.
/// </summary>
public sealed class UnfreezeOnImpact : Component
{
    public PhysicsBody? SelfBody;
    public MeshRenderer? SelfRenderer;
    public CollisionShape? SelfCollider;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation;
    public bool HasTriggered;

    public override void onCreate()
    {
        SelfBody = GetComponent<PhysicsBody>();
        SelfRenderer = GetComponent<MeshRenderer>();
        SelfCollider = GetComponent<CollisionShape>();
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
        ResetObj(true);
    }

    public override void onActivate() => ResetObj(false);

    public override void onContact(Contact contact)
    {
        if (HasTriggered || SelfBody == null) return;
        if (contact.OtherShape == null || contact.OtherShape.Object.Tag != "Player_collider") return;
        SelfBody.Constraints = BodyConstraints.None;
        SelfBody.Interpolate = true;
        SelfBody.UseGravity = true;
        // Asleep, it would hang in the air until the next touch.
        SelfBody.WakeUp();
        HasTriggered = true;
        UnfreezeManager.Instance?.GiveBackMotion(contact.OtherBody);
    }

    public override void onVisible()
    {
        if (SelfBody == null) return;
        if (HasTriggered)
        {
            SelfBody.Interpolate = true;
            return;
        }
        SelfBody.DetectCollisions = true;
        if (SelfCollider != null) SelfCollider.Enabled = true;
        if (!SelfBody.IsKinematic) return;
        SelfBody.IsKinematic = false;
        // Turning dynamic wakes the body in the step that applies it; once that step is past, a frozen prop in
        // view goes back to sleep until the player hits it.
        scheduleOnce(nameof(Settle), Time.fixedDeltaTime * 2f);
    }

    public override void onInvisible()
    {
        if (SelfBody == null) return;
        if (HasTriggered)
        {
            SelfBody.Interpolate = false;
            return;
        }
        SelfBody.DetectCollisions = false;
        if (SelfCollider != null) SelfCollider.Enabled = false;
        SelfBody.IsKinematic = true;
    }

    void Settle()
    {
        if (SelfBody != null && !HasTriggered && !SelfBody.IsKinematic) SelfBody.Sleep();
    }

    /// <summary>Freezes the prop again: at creation (<paramref name="InitCall"/>) or, after a hit, back at its spawn pose.</summary>
    public void ResetObj(bool InitCall)
    {
        if (!HasTriggered && !InitCall) return;
        if (SelfBody == null) return;
        HasTriggered = false;
        SelfBody.UseGravity = false;
        SelfBody.Constraints = BodyConstraints.FreezeAll;
        if (InitCall)
        {
            SelfBody.SolverIterations = 1;
            SelfBody.VelocitySolverIterations = 1;
        }
        else
        {
            Transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
            // A prop put back keeps no speed from its last tumble.
            SelfBody.Velocity = Vector3.Zero;
            SelfBody.AngularVelocity = Vector3.Zero;
        }
        SelfBody.Sleep();
    }

    public void Hide()
    {
        if (SelfRenderer != null) SelfRenderer.Enabled = false;
    }

    public void Show()
    {
        if (SelfRenderer != null) SelfRenderer.Enabled = true;
    }
}
