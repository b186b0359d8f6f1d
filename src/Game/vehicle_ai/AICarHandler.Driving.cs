/*
 * Steers a knocked-off vehicle along its rejoin waypoints and turns the steering decisions into
 * wheel forces. Control passes through the shared Inputs: UpdateRaycasts fills the obstacle
 * distances, UpdateAIInputs picks a path corner and has AIInputCalculation set steering and
 * throttle, UpdateVehicle derives WantedRPM, brake and slip, and the two wheel methods write these
 * to the physics wheels. Inputs and Config keep their values between passes, so timers, torque
 * build-up and slip depend on earlier passes. SelfBody must exist before the path and vehicle
 * updates run.
 */
using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

// Driving a knocked-off vehicle on its physics wheels: steering at the current path corner, the vision rays,
// the backing-up manoeuvre, torque, brakes, steering and grip for the wheels, and anti-roll.
public sealed partial class AICarHandler
{
    const float MetresPerSecondToMph = 2.23694f;
    const float SampleRadius = 150f;
    const float VisionRayRadius = 1f;
    const float VisionRayLength = 15f;
    const float AntiRollForce = 100f;
    /// <summary>The vision rays leave from this high above the vehicle's ground point: over kerbs, into walls and cars.</summary>
    const float VisionRayHeight = 1.2f;

    /// <summary>
    /// Cache for OwnReach; 0 means not measured yet. A collider resized after the first measurement
    /// is not noticed.
    /// </summary>
    float _ownReach;

    /// <summary>Follows the rejoin waypoints corner by corner; the end of following puts the vehicle back on its lane.</summary>
    void UpdateAIInputs()
    {
        AICarVehicleData data = PathData;
        if (!data.HasPathGenerated)
        {
            return;
        }
        // Tested before the path, because a failed path search below also sets this flag: the
        // drive then ends on the next pass, through the same exit as a normal arrival.
        if (data.HasReachedDestination)
        {
            EndRejoinDrive();
            return;
        }
        if (data.Path != null)
        {
            NavMeshPath path = data.Path;
            if (path.status != NavMeshPathStatus.PathComplete)
            {
                return;
            }
            AIInputCalculation(SelfBody!.Position, path.corners[data.CornerId], out float d);
            // The last waypoint returns here before any corner is advanced, so UpdateDestination
            // runs only while another waypoint follows and CurPathId stays inside GeneratedPath.
            if (data.CurPathId == data.GeneratedPath.Count - 1)
            {
                CheckArrival();
                return;
            }
            if (d <= data.DistanceToReachWaypoint)
            {
                data.CornerId++;
                if (data.CornerId > path.corners.Count - 1)
                {
                    UpdateDestination();
                }
            }
            return;
        }
        // No path to the current waypoint yet: this pass only plans one, and steering resumes on
        // the next. Both ends are first moved onto the mesh, since the vehicle or the waypoint may
        // lie off it.
        data.Path = _path;
        data.Path.ClearCorners();
        if (!NavMesh.SamplePositionOnActive(SelfBody!.Position, out NavMeshHit from, SampleRadius)
            || float.IsPositiveInfinity(from.position.X)
            || !NavMesh.SamplePositionOnActive(data.GeneratedPath[data.CurPathId], out NavMeshHit to, SampleRadius)
            || float.IsPositiveInfinity(to.position.X))
        {
            data.HasReachedDestination = true;
            return;
        }
        // A path that only gets near its waypoint would be followed by nothing and never end: it ends the drive.
        if (NavMesh.CalculatePathOnActive(from.position, to.position, data.Path)
            && data.Path.status == NavMeshPathStatus.PathComplete && data.Path.corners.Count > 1)
        {
            // Corner 0 is where the path starts, at the vehicle itself, so the first corner to
            // steer at is 1.
            data.CornerId = 1;
        }
        else
        {
            data.HasReachedDestination = true;
        }
    }

    /// <summary>Turns the heading error to the target and the vision rays into steering, throttle and reversing.</summary>
    internal void AIInputCalculation(Vector3 SourcePos, Vector3 TargetPos, out float Distance)
    {
        AICarInputs inputs = Inputs;
        AICarVehicleConfig config = Config;
        float dt = Time.deltaTime;
        // Yaw minus the target's bearing, in [-180, 180): positive when the target lies to the left.
        float a = FixDegrees(YawDegrees() - 90f + Mathx.Rad2Deg * MathF.Atan2(SourcePos.Z - TargetPos.Z, SourcePos.X - TargetPos.X));
        Distance = Vector3.Distance(SourcePos, TargetPos);

        // Starts as "nothing ahead"; only the middle ray lowers it.
        inputs.RaycastSpeedAdjustment = 1f;
        float h = 0f;
        bool close = false;
        for (int i = 0; i < RaycastHitDistance.Count; i++)
        {
            float d = RaycastHitDistance[i];
            if (d < 0f)
            {
                continue;
            }
            // Maps the ray index to -1 at the left edge, 0 dead ahead and towards 1 on the right.
            // With VisionAngle 90 and AngleInc 15, ray 3 gives 2 * (45 / 90) - 1 = 0. The
            // comparison with 0 is exact, so there is a middle ray only when AngleInc divides half
            // of VisionAngle evenly.
            float l = 2f * (AngleInc * i / VisionAngle) - 1f;
            if (l == 0f)
            {
                // Speed factor by distance: 15 m gives 0.5 and 7.5 m gives 0. The added 0.25 holds
                // it at 0 down to 3.75 m, and only nearer than that does it go negative: 3 m gives
                // -0.3 + 0.25 = -0.05.
                float adjust = Math.Clamp(d / 15f - 0.5f, -1f, 1f);
                if (adjust <= 0f)
                {
                    adjust += 0.25f;
                    if (adjust >= 0f)
                    {
                        adjust = 0f;
                    }
                }
                inputs.RaycastSpeedAdjustment = adjust;
                close = d <= 10f;
                // Swerves to the side the vehicle was already steering to, so that it does not
                // waver between both sides of an obstacle. The push grows as the obstacle nears:
                // 0.125 at 15 m, 0.25 at contact.
                h += ((inputs.InputHorizontal > 0f ? 0.25f : -0.25f) - l) * (1f - d / 30f);
            }
            else if (l > 0f)
            {
                // A side ray steers away from its own side, harder the nearer it lies to the
                // middle, whatever the distance: l = 0.5 adds -0.6, while l = 0.9 adds only -0.2.
                // The left side below mirrors this.
                h += Math.Clamp(l - 1.1f, -1f, 0f);
            }
            else
            {
                h += Math.Clamp(l + 1.1f, 0f, 1f);
            }
        }

        // Blocked means an obstacle within 10 m dead ahead, or being stuck: the last pass asked
        // for throttle, yet the speed is under 5 mph. InputAcceleration still holds the last
        // pass's value here, so this test must come before it is rewritten below.
        if (inputs.RaycastSpeedAdjustment < 0f || close || (inputs.InputAcceleration >= 0.1f && MathF.Abs(inputs.Speed) < 5f))
        {
            if (inputs.WantToReverse && !StillRoomBehind())
            {
                // Backed up to something: pull forward at full lock for a while, then think again.
                inputs.WantToReverse = false;
                inputs.WantToReverseTimer = 0f;
                _pullOutTime = PullOutSeconds;
                _pullOutSteer = -a >= 0f ? 1f : -1f;
            }
            else if (!inputs.WantToReverse && _pullOutTime <= 0f)
            {
                // Two seconds of blockage are needed before backing up. After a finished reversal
                // the timer starts at -8, so it then takes ten, which keeps the vehicle from
                // rocking back and forth.
                inputs.WantToReverseTimer += dt;
                if (inputs.WantToReverseTimer >= 2f)
                {
                    inputs.WantToReverseTimer = 5f;
                    inputs.WantToReverse = ChooseWayBack(Math.Clamp(h, -1f, 1f));
                    if (!inputs.WantToReverse)
                    {
                        inputs.WantToReverseTimer = 0f;
                    }
                }
            }
            else if (inputs.WantToReverse)
            {
                // Still blocked ahead: keep backing while there is room.
                inputs.WantToReverseTimer = 5f;
            }
        }
        else if (inputs.WantToReverse)
        {
            // The way ahead is clear, but backing goes on until the 5 seconds run out, to gain
            // room for the turn. No room behind ends it at once through the negative timer.
            inputs.WantToReverseTimer -= dt;
            if (inputs.WantToReverseTimer >= 0f && !StillRoomBehind())
            {
                inputs.WantToReverseTimer = -1f;
            }
            if (inputs.WantToReverseTimer < 0f)
            {
                inputs.WantToReverse = false;
                inputs.WantToReverseTimer = -8f;
            }
        }
        else
        {
            // Drifts back to 0 from either side at one per second, so a short blockage is
            // forgotten and the -8 pause wears off.
            inputs.WantToReverseTimer = Mathx.MoveTowards(inputs.WantToReverseTimer, 0f, dt);
        }

        inputs.RaycastHorizontalAdjustment = Math.Clamp(h, -1f, 1f);
        // Full lock is reached once the heading error equals MaxSteer. The ray correction is left
        // out in reverse, since the rays only look ahead.
        inputs.InputHorizontal = Math.Clamp(-a / config.MaxSteer + (inputs.WantToReverse ? 0f : inputs.RaycastHorizontalAdjustment), -1f, 1f);
        if (inputs.WantToReverse)
        {
            inputs.InputAcceleration = -0.2f;
            inputs.InputHorizontal = BackingSteer(inputs.InputHorizontal);
        }
        else if (_pullOutTime > 0f)
        {
            _pullOutTime -= dt;
            inputs.InputHorizontal = _pullOutSteer;
            inputs.InputAcceleration = 0.6f;
        }
        else
        {
            // The floor of 0.1 keeps the throttle from being cancelled or turned round by an
            // obstacle ahead; going backwards is left to the reversing branch.
            inputs.RaycastSpeedAdjustment = Math.Clamp(inputs.RaycastSpeedAdjustment, 0.1f, 1f);
            float most = inputs.Speed > config.MaxSpeed ? 0f : 1f;
            // Eases off for fast turns: half lock at half of MaxSpeed gives 1 - 0.5 = 0.5, half
            // lock at MaxSpeed gives 0, and full lock at MaxSpeed gives -1, which brakes. Above
            // MaxSpeed the upper limit is 0, so the vehicle coasts.
            inputs.InputAcceleration = Math.Clamp(1f - MathF.Abs(inputs.InputHorizontal * (inputs.Speed / config.MaxSpeed) * 2f), -1f, most)
                * inputs.RaycastSpeedAdjustment;
        }
    }

    /// <summary>Heading in degrees, positive turning +Z towards +X (the way a positive steer angle turns).</summary>
    float YawDegrees()
    {
        Vector3 forward = Transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Speed, wheel meshes, torque and brake decisions, drag and anti-roll for this pass.</summary>
    internal void UpdateVehicle()
    {
        AICarInputs inputs = Inputs;
        AICarVehicleConfig config = Config;
        PhysicsBody body = SelfBody!;
        float dt = Time.deltaTime;
        if (body.Constraints == BodyConstraints.FreezeRotationZ)
        {
            Vector3 euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
        }
        float forwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward);
        // Speed is signed, in mph, and follows the body by at most 50 mph per second, so a jolt
        // does not throw the steering and brake decisions about. 10 m/s forward settles at about
        // 22.4.
        inputs.Speed = Mathx.MoveTowards(inputs.Speed, forwardSpeed * MetresPerSecondToMph, dt * 50f);

        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, inputs.Speed * 70f * dt * Mathx.Deg2Rad);
        List<Transform> wheels = config.WheelTransforms;
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].LocalRotation *= spin;
        }
        if (wheels.Count > 0 && config.FrontWheelsInitalRotations.Count > 0)
        {
            SteerWheelMesh(wheels[0], config.FrontWheelsInitalRotations[0].Y, dt);
            // With two wheel meshes only the first is steered; the second joins in from three
            // meshes up.
            if (wheels.Count > 2 && config.FrontWheelsInitalRotations.Count > 1)
            {
                SteerWheelMesh(wheels[1], config.FrontWheelsInitalRotations[1].Y, dt);
            }
        }

        // Needs a throttle of exactly -1, which the speed formula gives only with no slowing from
        // the middle ray. Backing up, at -0.2, does not set it.
        inputs.IsHandbrakeActive = inputs.Speed > 30f && inputs.InputAcceleration == -1f;
        inputs.InputBrake = inputs.IsHandbrakeActive ? 1f : 0f;
        float throttle = inputs.InputAcceleration;
        if (throttle != 0f && ((throttle > 0f && inputs.WantedRPM >= 0f) || (throttle < 0f && inputs.WantedRPM <= 0f)))
        {
            // Closes a tenth of the gap to ForceAmount * throttle on each pass: from 0 at full
            // throttle it reaches 0.1, 0.19, then 0.271 of ForceAmount. Zero throttle or a change
            // of direction resets it, so torque never carries over into the opposite direction.
            inputs.WantedRPM = inputs.WantedRPM * 0.9f + config.ForceAmount * throttle * 0.1f;
        }
        else
        {
            inputs.WantedRPM = 0f;
        }
        if ((inputs.Speed > 1f && throttle < 0f) || (inputs.Speed < -1f && throttle > 0f))
        {
            // Throttle against the motion brakes first, until the speed is within 1 mph of
            // standing. Slip 0.35 raises the grip to about 2.9 times meanwhile, because SetGrip
            // divides by it.
            inputs.InputBrake = 1f;
            config.Slip = 0.35f;
        }
        inputs.RPMPercent = Mathx.Clamp01(inputs.WantedRPM / config.ForceAmount);
        // Reversing gives a negative speed, which counts as 0 here.
        inputs.SpeedPercent = Mathx.Clamp01(inputs.Speed / config.MaxSpeed);
        body.LinearDrag = config.BodyDrag * config.Drag;
        config.Drag = Mathx.Lerp(config.Drag, 1f, dt);
        // CalculateAntiRoll reads wheels 0 and 1 of both axles without checking.
        if (config.FrontWheels.Count >= 2 && config.RearWheels.Count >= 2)
        {
            CalculateAntiRoll();
        }
    }

    /// <summary>
    /// Keeps the mesh's current pitch, which carries the rolling spin, and blends only the yaw
    /// towards the rest angle plus the steering.
    /// </summary>
    void SteerWheelMesh(Transform wheel, float restYaw, float dt)
    {
        Vector3 euler = wheel.LocalEulerAngles;
        Quaternion target = Rotations.Euler(euler.X, restYaw + Inputs.InputHorizontal * Config.MaxSteer, 0f);
        wheel.LocalRotation = Nlerp(wheel.LocalRotation, target, dt * 5f);
    }

    /// <summary>The normalised component-wise blend of two rotations, along the shorter way.</summary>
    static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            // A quaternion and its negative are the same rotation; flipping one when the dot
            // product is negative avoids turning the long way round.
            b = -b;
        }
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    /// <summary>One sphere cast per pass over the fan of vision rays, round robin.</summary>
    void UpdateRaycasts()
    {
        int count = Mathx.CeilToInt(VisionAngle / AngleInc);
        // Sized once, with -1 for "nothing seen". VisionAngle and AngleInc must not change so as
        // to need more rays afterwards, or CurRaycastId runs past the list.
        if (RaycastHitDistance.Count == 0)
        {
            for (int i = 0; i < count; i++)
            {
                RaycastHitDistance.Add(-1f);
            }
        }
        // With VisionAngle 90 and AngleInc 15 the six rays look from -45 to 30 degrees. One is
        // renewed per pass, so a reading can be a full round old.
        float degrees = -VisionAngle / 2f + AngleInc * CurRaycastId;
        Vector3 direction = Vector3.Normalize(Vector3.Transform(Transform.Forward,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad)));
        int mask = TrafficLaneManager.Instance?.ObstacleLayer ?? 0;
        RaycastHitDistance[CurRaycastId] = CastVision(Transform.Position + Transform.Up * VisionRayHeight, direction, mask);
        CurRaycastId++;
        if (CurRaycastId >= count)
        {
            CurRaycastId = 0;
        }
    }

    /// <summary>Distance to the nearest obstacle along a vision ray, or -1; the vehicle's own shapes are not obstacles.</summary>
    float CastVision(Vector3 origin, Vector3 direction, int mask)
    {
        if (!Physics.SphereCast(origin, VisionRayRadius, direction, out RaycastHit hit, VisionRayLength, mask))
        {
            return -1f;
        }
        if (hit.Object == null || !hit.Object.Transform.IsChildOf(Transform))
        {
            return hit.Distance;
        }
        // Our own body was in the way: look again from beyond it.
        float ahead = OwnReach();
        if (ahead >= VisionRayLength
            || !Physics.SphereCast(origin + direction * ahead, VisionRayRadius, direction, out hit, VisionRayLength - ahead, mask))
        {
            return -1f;
        }
        // The second cast starts further out and is shortened by the same amount, so the returned
        // distance still counts from the vehicle and stays within VisionRayLength.
        return hit.Object != null && hit.Object.Transform.IsChildOf(Transform) ? -1f : hit.Distance + ahead;
    }

    /// <summary>Metres from the vehicle's origin past which a vision ray no longer touches its own collider.</summary>
    float OwnReach()
    {
        if (_ownReach > 0f)
        {
            return _ownReach;
        }
        // Fallback of 4 m when there is no box collider to measure.
        _ownReach = VisionRayRadius + 3f;
        BoxShape? box = GetComponent<VehicleRefData>()?.ColliderObj?.GetComponent<BoxShape>();
        if (box != null)
        {
            Vector3 half = box.Size * 0.5f + new Vector3(MathF.Abs(box.Center.X), 0f, MathF.Abs(box.Center.Z));
            // Half the box's diagonal, so one value serves every ray direction: a centred box 2 m
            // by 4.6 m gives about 2.51 + 1 = 3.51 m.
            _ownReach = MathF.Sqrt(half.X * half.X + half.Z * half.Z) + VisionRayRadius;
        }
        return _ownReach;
    }

    /// <summary>Motor and brake torque, steering and grip of the front wheels for this physics step.</summary>
    void UpdateFrontWheels()
    {
        AICarInputs inputs = Inputs;
        AICarVehicleConfig config = Config;
        float dt = Time.fixedDeltaTime;
        float f = Math.Clamp((inputs.SpeedPercent - config.SpeedPercentLimitSteer) * (1f / (1f - config.SpeedPercentLimitSteer)) - 1f,
            config.MaxSteerLimit, 1f);
        List<PhysicsWheel> wheels = config.FrontWheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            PhysicsWheel wheel = wheels[i];
            // WantedRPM is applied directly as torque; the front wheels get half of what the rear
            // ones are given.
            wheel.MotorTorque = inputs.WantedRPM * 0.5f;
            // The handbrake holds only the rear wheels, so the front brake is released while it is
            // on.
            wheel.BrakeTorque = inputs.IsHandbrakeActive ? 0f : inputs.InputBrake * config.ForceAmount;
            wheel.SteerAngle = Mathx.MoveTowardsAngle(wheel.SteerAngle, inputs.InputHorizontal * config.MaxSteer * f, dt * 50f);
            SetGrip(wheel, config);
        }
    }

    /// <summary>Motor and brake torque and grip of the rear wheels; the slip relaxes towards 1 once per wheel.</summary>
    void UpdateRearWheels()
    {
        AICarInputs inputs = Inputs;
        AICarVehicleConfig config = Config;
        List<PhysicsWheel> wheels = config.RearWheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            PhysicsWheel wheel = wheels[i];
            wheel.MotorTorque = inputs.WantedRPM;
            // A full brake clears WantedRPM after this wheel has read it, so the torque has to
            // build up from 0 again.
            inputs.WantedRPM *= 1f - inputs.InputBrake;
            wheel.BrakeTorque = inputs.InputBrake * config.ForceAmount;
            config.Slip = inputs.IsHandbrakeActive
                ? Mathx.Lerp(config.Slip, 3f, inputs.InputAcceleration * 0.9f)
                : Mathx.Lerp(config.Slip, 1f, inputs.Speed > 1f ? 0.002f : 0.02f);
            SetGrip(wheel, config);
        }
    }

    /// <summary>
    /// Slip divides both stiffnesses: 1 leaves them as configured, 3 cuts them to a third. It must
    /// never be 0.
    /// </summary>
    static void SetGrip(PhysicsWheel wheel, AICarVehicleConfig config)
    {
        WheelFriction forward = wheel.ForwardFriction;
        forward.Stiffness = config.ForwardStiffness / config.Slip;
        wheel.ForwardFriction = forward;
        WheelFriction sideways = wheel.SidewaysFriction;
        sideways.Stiffness = config.SidewaysStiffness / config.Slip;
        wheel.SidewaysFriction = sideways;
    }

    /// <summary>Pushes the body against roll by the difference in suspension travel of each axle.</summary>
    void CalculateAntiRoll()
    {
        PhysicsBody body = SelfBody!;
        float travelL = 0f;
        float travelR = 0f;
        for (int pair = 0; pair < 2; pair++)
        {
            List<PhysicsWheel> axle = pair == 0 ? Config.FrontWheels : Config.RearWheels;
            PhysicsWheel left = axle[0];
            PhysicsWheel right = axle[1];
            bool leftGrounded = left.GetGroundHit(out WheelHit leftHit);
            bool rightGrounded = right.GetGroundHit(out WheelHit rightHit);
            if (leftGrounded)
            {
                travelL = Travel(left, leftHit);
            }
            if (rightGrounded)
            {
                travelR = Travel(right, rightHit);
            }
            // The less compressed side is pushed down and the other up by the same force: travels
            // of 0.8 left and 0.3 right give 50. Equal travel gives none.
            float force = (travelL - travelR) * AntiRollForce;
            if (leftGrounded)
            {
                body.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
            }
            if (rightGrounded)
            {
                body.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
            }
        }
    }

    /// <summary>
    /// Suspension extension, 0 when fully compressed and 1 when fully extended: contact 0.5 below
    /// the wheel's origin, radius 0.4 and SuspensionDistance 0.2 give 0.5. SuspensionDistance must
    /// not be 0.
    /// </summary>
    static float Travel(PhysicsWheel wheel, WheelHit hit)
    {
        float y = wheel.Transform.InverseTransformPoint(hit.Point).Y;
        return (-y - wheel.Radius) / wheel.SuspensionDistance;
    }

    /// <summary>The waypoint is done: on to the next, with a fresh path to it.</summary>
    void UpdateDestination()
    {
        PathData.CurPathId++;
        // Clearing the path is what makes UpdateAIInputs plan a new one on its next pass.
        PathData.Path = null;
    }
}
