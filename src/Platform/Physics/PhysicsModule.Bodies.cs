/*
 * Carries body state into Jitter2 before a step and back out after it. ApplyBodyChanges drains the
 * changed-body list into settings, velocities, forces and sleep state; SyncPosesBeforeStep then
 * turns transforms and move requests into poses or kinematic velocities. SimulateWheels works on
 * the live bodies, and ReadPosesAfterStep copies the solved poses and velocities back. The halves
 * share BodyState: Current and Previous hold simulated poses, while Written holds the pose last
 * given to the transform, which is how a move made by the game is told from the engine's own
 * write.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SirenCity.Platform;

// Bodies in a step: their settings and forces applied before it, their poses handed over and read back, the wheels simulated.
internal sealed partial class PhysicsModule
{
    /// <summary>A kinematic body asked to jump further than this in one step is placed there, not swept.</summary>
    const float KinematicTeleportDistance = 10f;
    /// <summary>
    /// No real step length is negative, so the first call to ApplyBodyChanges applies the settings
    /// of every live body.
    /// </summary>
    float _appliedDt = -1f;

    /// <summary>
    /// Works through the flags that PhysicsBody setters raised since the last call. The order
    /// inside the loop matters: settings, velocity, forces, then sleep.
    /// </summary>
    void ApplyBodyChanges(float dt)
    {
        if (dt != _appliedDt)
        {
            // Drag is per step in Jitter2: a new step length needs new factors.
            _appliedDt = dt;
            for (int i = 0; i < _live.Count; i++) ApplySettings(_live[i], dt);
        }
        for (int i = 0; i < _changedBodies.Count; i++)
        {
            var bs = _changedBodies[i];
            var changes = bs.Changes;
            // Dropping the other flags, Listed among them, lets a later change put the body on the
            // list again. Move survives because SyncPosesBeforeStep consumes it.
            bs.Changes = changes & BodyChange.Move;
            var body = bs.Body;
            var rb = bs.J;
            if (rb == null || body.WasDestroyed)
            {
                // Forces gathered while there is no rigid body are dropped, so they do not burst
                // out together if the body gets one later.
                ClearPendingForces(body);
                continue;
            }
            if ((changes & BodyChange.Settings) != 0) ApplySettings(bs, dt);
            // Read after ApplySettings, which may just have switched AppliedKinematic.
            bool dynamic = !bs.AppliedKinematic;
            if ((changes & BodyChange.Velocity) != 0 && dynamic)
            {
                // An assigned velocity goes in before the pending forces, which add to it: a
                // velocity of 5 and a VelocityChange of 1 along the same axis give 6, whichever
                // the game called first. Kinematic bodies are left out because SyncPosesBeforeStep
                // derives their velocity from their motion.
                rb.Velocity = body.Velocity.ToJ();
                rb.AngularVelocity = body.AngularVelocity.ToJ();
            }
            if ((changes & BodyChange.Forces) != 0)
            {
                if (dynamic) ApplyPendingForces(bs, rb);
                ClearPendingForces(body);
            }
            if ((changes & BodyChange.Sleep) != 0)
            {
                // Handled after the forces, which wake the body, so a Sleep request wins over a
                // push made before the same step.
                if (body.SleepRequest < 0) rb.SetActivationState(false);
                else if (body.SleepRequest > 0) rb.SetActivationState(true);
                body.SleepRequest = 0;
            }
        }
        _changedBodies.Clear();
    }

    /// <summary>
    /// Turns the four accumulators into velocity changes. Linear impulses go through Jitter2, which
    /// divides by mass; PendingDeltaV and PendingDeltaW are added directly and so act the same on
    /// light and heavy bodies.
    /// </summary>
    static void ApplyPendingForces(BodyState bs, RigidBody rb)
    {
        var body = bs.Body;
        if (body.PendingImpulse != Vector3.Zero)
        {
            var j = body.PendingImpulse.ToJ();
            rb.ApplyImpulse(j, true);
        }
        if (body.PendingDeltaV != Vector3.Zero) rb.Velocity = (rb.Velocity.ToN() + body.PendingDeltaV).ToJ();
        var dw = body.PendingDeltaW;
        if (body.PendingAngularImpulse != Vector3.Zero)
        {
            ref var data = ref rb.Data;
            // Angular impulse becomes angular velocity through the world-space inverse inertia: an
            // impulse of 4 about an axis with inverse inertia 0.5 adds 2 rad/s.
            dw += JitterMath.Mul(data.InverseInertiaWorld, body.PendingAngularImpulse);
        }
        if (dw != Vector3.Zero) rb.AngularVelocity = (rb.AngularVelocity.ToN() + dw).ToJ();
        rb.SetActivationState(true);
    }

    static void ClearPendingForces(PhysicsBody body)
    {
        body.PendingImpulse = body.PendingAngularImpulse = body.PendingDeltaV = body.PendingDeltaW = Vector3.Zero;
    }

    /// <summary>
    /// Pushes the whole group of settings, whichever one changed. It also runs for every live body
    /// when dt changes, so it must stay harmless to repeat.
    /// </summary>
    static void ApplySettings(BodyState bs, float dt)
    {
        var rb = bs.J;
        if (rb == null) return;
        var body = bs.Body;
        // A switch of mode is noticed by comparing with the mode last applied. Recording the
        // transform's pose as written keeps SyncPosesBeforeStep from taking the switch for a
        // teleport.
        if (body.IsKinematic != bs.AppliedKinematic)
        {
            var t = body.Transform;
            rb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            bs.AppliedKinematic = body.IsKinematic;
            if (!body.IsKinematic) rb.SetActivationState(true);
            // The transform is the truth from here on either way; nothing jumps.
            bs.WrittenPosition = t.Position;
            bs.WrittenRotation = t.Rotation;
        }
        rb.AffectedByGravity = body.UseGravity;
        // Damping is the fraction lost in one step: drag 0.05 at dt 0.02 gives 0.001. The clamp
        // makes very strong drag stop the body (100 × 0.02 = 2, held at 1) instead of reversing
        // it.
        rb.Damping = (Math.Clamp(body.LinearDrag * dt, 0f, 1f), Math.Clamp(body.AngularDrag * dt, 0f, 1f));
        rb.Friction = body.Friction;
        rb.Restitution = body.Bounciness;
        var allowed = ToMotionAxes(body.Constraints);
        if (rb.AllowedMotion != allowed) rb.AllowedMotion = allowed;
    }

    /// <summary>
    /// Starts with every axis free and removes the frozen ones, so freezing rotation about X and Z
    /// leaves the three linear axes and AngularY.
    /// </summary>
    static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Transforms are the truth for kinematic and static bodies, and for a dynamic body that was moved by hand.</summary>
    void SyncPosesBeforeStep(float dt)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var bs = _live[i];
            var rb = bs.J!;
            var body = bs.Body;
            var t = body.Transform;
            var members = bs.Members;
            // A shape switched between solid and zone is noticed here by comparing flags, and
            // marked dirty.
            for (int m = 0; m < members.Count; m++)
                if (members[m].Attached && members[m].IsZone != members[m].Shape.IsZone) members[m].MarkDirty();

            bool moved = (bs.Changes & BodyChange.Move) != 0;
            Vector3 pos;
            Quaternion rot;
            if (moved)
            {
                // A move request may name just a position or just a rotation. The missing half
                // comes from the transform for a kinematic body, but from the simulated pose for a
                // dynamic one, whose transform may show an interpolated pose.
                pos = body.MoveTarget ?? (bs.AppliedKinematic ? t.Position : bs.CurrentPosition);
                rot = body.MoveRotationTarget ?? (bs.AppliedKinematic ? t.Rotation : bs.CurrentRotation);
                body.MoveTarget = null;
                body.MoveRotationTarget = null;
                bs.Changes &= ~BodyChange.Move;
            }
            else
            {
                pos = t.Position;
                rot = t.Rotation;
            }
            if (!IsFinite(pos) || !IsFinite(rot))
            {
                // A broken pose would poison the solver: keep the body where it was.
                Log.Warning($"'{body.Object.Name}' was given a pose that is not a number; it stays where it was.");
                // Writing the kept pose back replaces the broken one in the transform, which would
                // otherwise be read again next step.
                pos = bs.CurrentPosition;
                rot = bs.CurrentRotation;
                WritePose(bs, pos, rot);
            }

            if (bs.AppliedKinematic)
            {
                // The rigid body's position is its centre of mass, not the object's origin, so the
                // target is converted before the two are compared.
                var target = bs.ComPosition(pos, rot);
                var current = rb.Position.ToN();
                var delta = target - current;
                Vector3 v, w;
                // The jump is placed with zero velocity, so bodies near it are not struck at a
                // huge speed. The finite test is needed because a comparison with NaN is false and
                // would fall through to the sweep.
                if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance || !IsFinite(delta))
                {
                    rb.Position = target.ToJ();
                    rb.Orientation = rot.ToJ();
                    v = w = Vector3.Zero;
                }
                else
                {
                    // The velocity that covers the distance in exactly one step: 0.1 m at dt 0.02
                    // is 5 m/s. dt must be above zero.
                    v = delta / dt;
                    w = AngularVelocityBetween(rb.Orientation.ToN(), rot, dt);
                }
                if (v != rb.Velocity.ToN()) rb.Velocity = v.ToJ();
                if (w != rb.AngularVelocity.ToN()) rb.AngularVelocity = w.ToJ();
                body.SetSimulatedVelocity(v, w);
                bs.PreviousPosition = bs.CurrentPosition;
                bs.PreviousRotation = bs.CurrentRotation;
                bs.CurrentPosition = pos;
                bs.CurrentRotation = rot;
                // After MovePosition or MoveRotation the transform still holds the old pose and is
                // written after the step; otherwise the pose came from the transform itself.
                bs.WriteKinematicPose = moved;
            }
            else if (moved || pos != bs.WrittenPosition || rot != bs.WrittenRotation)
            {
                // Teleport: the game set the transform (respawn, reset) or asked for a move. The transform may
                // show an interpolated pose up to a step behind the body, so only what the game set is taken
                // from it: a walker turned in place keeps walking from where its body is, at any frame time.
                bool keepPosition = !moved && pos == bs.WrittenPosition;
                bool keepRotation = !moved && rot == bs.WrittenRotation;
                // A half the game left alone resumes from the simulated pose. A half it did set
                // goes into Current and Previous alike, so interpolation does not smear the jump.
                if (keepPosition) pos = bs.CurrentPosition;
                else bs.CurrentPosition = bs.PreviousPosition = pos;
                if (keepRotation) rot = bs.CurrentRotation;
                else bs.CurrentRotation = bs.PreviousRotation = rot;
                rb.Orientation = rot.ToJ();
                // Recomputed even when just the rotation changed, because turning about the origin
                // moves an off-centre centre of mass. Velocity is left as it was, so a teleported
                // body keeps its speed.
                rb.Position = bs.ComPosition(pos, rot).ToJ();
                WritePose(bs, pos, rot);
            }
        }

        // Shapes without a body have no step of their own; their rigid body is moved when the
        // transform differs from the pose last placed.
        for (int i = 0; i < _statics.Count; i++)
        {
            var ss = _statics[i];
            var t = ss.Shape.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (ss.IsZone != ss.Shape.IsZone) ss.MarkDirty();
            if (pos == ss.PlacedPosition && rot == ss.PlacedRotation) continue;
            // PlacedPosition and PlacedRotation stay unchanged here, so the shape keeps its last
            // good place and is tested again next step.
            if (!IsFinite(pos) || !IsFinite(rot)) continue;
            ss.PlacedPosition = pos;
            ss.PlacedRotation = rot;
            var rb = ss.StaticBody!;
            rb.Orientation = rot.ToJ();
            // A mesh is placed at the transform's origin, other shapes at their Center taken
            // through the transform.
            rb.Position = (ss.Shape is MeshShape ? pos : t.TransformPoint(ss.Shape.Center)).ToJ();
        }
    }

    /// <summary>
    /// The constant world-axis angular velocity that turns one orientation into the other in dt
    /// seconds.
    /// </summary>
    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and −q are the same rotation; a positive W picks the short way, so a turn of 350°
        // becomes 10° the other way.
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        // The vector part's length is the sine of half the angle and W its cosine. For 90° both
        // are about 0.707, giving 1.571 rad, or about 78.5 rad/s at dt 0.02.
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * (angle / dt);
    }

    void ReadPosesAfterStep()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var bs = _live[i];
            var rb = bs.J!;
            if (bs.AppliedKinematic)
            {
                if (bs.WriteKinematicPose)
                {
                    WritePose(bs, bs.CurrentPosition, bs.CurrentRotation);
                    bs.WriteKinematicPose = false;
                }
                continue;
            }
            // A sleeping body has not moved, so its transform is left alone and its reported
            // velocity is zero.
            if (!rb.IsActive)
            {
                bs.Body.SetSimulatedVelocity(Vector3.Zero, Vector3.Zero);
                continue;
            }
            var rot = Quaternion.Normalize(rb.Orientation.ToN());
            // Undoes the centre-of-mass offset to get the object's origin back from the solver's
            // position.
            var pos = rb.Position.ToN() - Vector3.Transform(bs.Com, rot);
            bs.PreviousPosition = bs.CurrentPosition;
            bs.PreviousRotation = bs.CurrentRotation;
            bs.CurrentPosition = pos;
            bs.CurrentRotation = rot;
            WritePose(bs, pos, rot);
            bs.Body.SetSimulatedVelocity(rb.Velocity.ToN(), rb.AngularVelocity.ToN());
        }
    }

    /// <summary>
    /// Runs in two passes: forces are applied after every wheel of the body has been simulated, so
    /// one wheel's push does not change what the next one sees. Disabled wheels and those of
    /// kinematic bodies have their contact cleared first, since ApplyForces is called on them too.
    /// </summary>
    void SimulateWheels(float dt)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var bs = _live[i];
            var wheels = bs.Wheels;
            if (wheels.Count == 0) continue;
            int enabled = 0;
            for (int w = 0; w < wheels.Count; w++) if (wheels[w].IsActiveAndEnabled) enabled++;
            for (int w = 0; w < wheels.Count; w++)
            {
                var wheel = wheels[w];
                if (!wheel.IsActiveAndEnabled || bs.AppliedKinematic) wheel.ClearContact();
                else wheel.Simulate(this, bs, dt, enabled);
            }
            for (int w = 0; w < wheels.Count; w++) wheels[w].ApplyForces(bs);
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The length test rejects a default quaternion of four zeros, which is finite but describes no
    /// rotation.
    /// </summary>
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;
}
