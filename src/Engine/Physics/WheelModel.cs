using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// The raycast tyre and suspension model: springs and dampers along each wheel's ray, motor and brake forces
/// along the ground, sideways grip within the friction circle, and wheel spin, which in the air trades angular
/// momentum with the body. Works on the Jitter bodies as impulses before the world steps.
/// </summary>
internal sealed class WheelModel
{
    /// <summary>Rolling resistance: share of the load that opposes rolling.</summary>
    private const float RollingResistance = 0.015f;

    /// <summary>Share of a locked wheel's drift from its anchor that is taken back per step.</summary>
    private const float AnchorCorrection = 0.2f;

    private readonly World world;
    private readonly DynamicTree.RayCastFilterPre rayPreFilter;

    // the body whose own shapes the suspension rays ignore
    private Jitter2.Dynamics.RigidBody? rayBody;

    public WheelModel(World world)
    {
        this.world = world;
        rayPreFilter = RayPreFilter;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != rayBody && !PhysicsWorld.IsTrigger(s);

    /// <summary>Suspension, then tyre friction solved over each body's wheel passes, as impulses before Jitter
    /// steps. Visits the bodies in list order; only dynamic ones with wheels. dt, in seconds; fixed.</summary>
    public void Step(List<PhysicsBody> bodies, float dt)
    {
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (body.Wheels.Count == 0 || body.Jitter.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            var jb = body.Jitter;
            var up = Vector3.Transform(Vector3.UnitY, jb.Orientation.ToNumerics());
            var forwardBody = Vector3.Transform(Vector3.UnitZ, jb.Orientation.ToNumerics());
            rayBody = jb;
            for (int i = 0; i < body.Wheels.Count; i++)
            {
                Suspension(body.Wheels[i], jb, up, dt);
            }

            float speed = jb.Velocity.ToNumerics().Length();
            int passes = speed < body.SubstepThreshold ? body.StepsBelow : body.StepsAbove;
            for (int i = 0; i < body.Wheels.Count; i++)
            {
                var w = body.Wheels[i];
                w.AccumulatedForward = 0f;
                w.AccumulatedSide = 0f;
                DriveForce(w, jb, forwardBody, dt);
            }

            for (int pass = 0; pass < passes; pass++)
            {
                for (int i = 0; i < body.Wheels.Count; i++)
                {
                    TyreFriction(body.Wheels[i], jb, dt);
                }
            }

            for (int i = 0; i < body.Wheels.Count; i++)
            {
                Spin(body.Wheels[i], jb, dt);
            }

            rayBody = null;
        }
    }

    private void Suspension(WheelCollider w, Jitter2.Dynamics.RigidBody jb, Vector3 up, float dt)
    {
        var mount = w.Node.Position;
        float length = w.suspensionDistance + w.radius;
        var origin = mount.ToJ();
        var direction = (-up).ToJ();
        bool hit = world.DynamicTree.RayCast(origin, direction, length, rayPreFilter, null, out _, out var normal, out var lambda);
        if (!hit || normal.LengthSquared() < 1e-6f)
        {
            w.IsGrounded = false;
            w.Compression = 0f;
            w.PreviousCompression = 0f;
            w.Load = 0f;
            w.HasAnchor = false;
            return;
        }

        float compression = Math.Clamp(length - lambda, 0f, w.suspensionDistance);
        float compressionSpeed = (compression - w.PreviousCompression) / dt;
        if (!w.IsGrounded)
        {
            compressionSpeed = MathF.Max(compressionSpeed, 0f);
        }

        w.PreviousCompression = compression;
        w.Compression = compression;
        w.IsGrounded = true;
        float load = MathF.Max(0f, w.spring * compression + w.damper * compressionSpeed);
        w.Load = load;
        var n = Vector3.Normalize(normal.ToNumerics());
        w.ContactPoint = mount - up * lambda;
        w.ContactNormal = n;
        var at = w.ContactPoint + up * w.forceAppPointDistance;
        var impulse = (up * (load * dt)).ToJ();
        var point = at.ToJ();
        jb.ApplyImpulse(impulse, point);
    }

    /// <summary>Motor and free-rolling forces along the ground; a wheel that is braked harder than driven is locked instead.</summary>
    private static void DriveForce(WheelCollider w, Jitter2.Dynamics.RigidBody jb, Vector3 forwardBody, float dt)
    {
        var up = w.ContactNormal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitY, jb.Orientation.ToNumerics()), w.steerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(forwardBody, steer);
        var forward = heading - up * Vector3.Dot(heading, up);
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = heading;
        }

        forward = Vector3.Normalize(forward);
        w.ForwardDir = forward;
        w.SideDir = Vector3.Normalize(Vector3.Cross(up, forward));
        w.Locked = false;
        w.IsSlipping = false;
        if (!w.IsGrounded)
        {
            return;
        }

        float grip = w.forwardGrip * w.Load;
        w.Locked = w.brakeTorque > 0f && w.brakeTorque >= MathF.Abs(w.motorTorque);
        if (w.Locked)
        {
            if (!w.HasAnchor)
            {
                w.Anchor = w.ContactPoint;
                w.HasAnchor = true;
            }

            return;
        }

        w.HasAnchor = false;
        var r = w.ContactPoint + up * w.forceAppPointDistance;
        float vForward = Vector3.Dot(PointVelocity(jb, r), forward);
        float brake = vForward > 0 ? -w.brakeTorque : vForward < 0 ? w.brakeTorque : 0f;
        float drive = (w.motorTorque + brake) / w.radius;
        if (MathF.Abs(drive) > grip)
        {
            w.IsSlipping = true;
            drive = MathF.CopySign(grip, drive);
        }

        float rolling = RollingResistance * w.Load;
        float rollingImpulse = MathF.Min(rolling * dt, MathF.Abs(vForward) * EffectiveMass(jb, r, forward));
        float impulse = drive * dt - MathF.CopySign(rollingImpulse, vForward);
        w.AccumulatedForward = impulse;
        jb.ApplyImpulse((forward * impulse).ToJ(), r.ToJ());
    }

    /// <summary>
    /// One pass of the friction solve: the sideways velocity of the contact goes to zero, and a locked wheel's
    /// forward one too, within the friction circle of grip times load. Gravity of the coming step is counted
    /// in, and a locked wheel also takes back its drift from where it locked, so a braked vehicle stands still.
    /// </summary>
    private void TyreFriction(WheelCollider w, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        if (!w.IsGrounded || w.Load <= 0f)
        {
            return;
        }

        var up = w.ContactNormal;
        var r = w.ContactPoint + up * w.forceAppPointDistance;
        var gravityStep = world.Gravity.ToNumerics() * (jb.AffectedByGravity ? dt : 0f);
        var drift = w.HasAnchor ? w.ContactPoint - w.Anchor : Vector3.Zero;

        if (w.Locked)
        {
            // a negative brake torque (set by game code) grips nothing rather than inverting the clamp
            float capacity = MathF.Max(0f, MathF.Min(w.brakeTorque / w.radius, w.forwardGrip * w.Load) * dt);
            float v = Vector3.Dot(PointVelocity(jb, r) + gravityStep, w.ForwardDir) + Vector3.Dot(drift, w.ForwardDir) * (AnchorCorrection / dt);
            float lambda = -v * EffectiveMass(jb, r, w.ForwardDir);
            float old = w.AccumulatedForward;
            w.AccumulatedForward = Math.Clamp(old + lambda, -capacity, capacity);
            if (MathF.Abs(w.AccumulatedForward) >= capacity)
            {
                w.IsSlipping = true;
                w.HasAnchor = false;
            }

            jb.ApplyImpulse((w.ForwardDir * (w.AccumulatedForward - old)).ToJ(), r.ToJ());
        }

        float total = w.sidewaysGrip * w.Load * dt;
        float used = MathF.Min(MathF.Abs(w.AccumulatedForward), total);
        float sideCapacity = MathF.Sqrt(MathF.Max(0f, total * total - used * used));
        float vs = Vector3.Dot(PointVelocity(jb, r) + gravityStep, w.SideDir) + (w.HasAnchor ? Vector3.Dot(drift, w.SideDir) * (AnchorCorrection / dt) : 0f);
        float ls = -vs * EffectiveMass(jb, r, w.SideDir);
        float oldSide = w.AccumulatedSide;
        w.AccumulatedSide = Math.Clamp(oldSide + ls, -sideCapacity, sideCapacity);
        jb.ApplyImpulse((w.SideDir * (w.AccumulatedSide - oldSide)).ToJ(), r.ToJ());
    }

    /// <summary>
    /// Wheel spin for the pose: rolling with the ground, faster under wheelspin, stopped when locked. In the air
    /// the motor spins the wheel up and the brake stops it, and the body takes the opposite angular momentum.
    /// </summary>
    private static void Spin(WheelCollider w, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        float inertia = 0.5f * w.mass * w.radius * w.radius;
        float before = w.SpinVelocity;
        float after;
        if (w.IsGrounded)
        {
            var r = w.ContactPoint;
            float rolling = Vector3.Dot(PointVelocity(jb, r), w.ForwardDir) / w.radius;
            if (w.Locked)
            {
                after = 0f;
            }
            else if (w.IsSlipping)
            {
                after = MathF.Max(rolling, before + (w.motorTorque - w.forwardGrip * w.Load * w.radius) / inertia * dt);
                after = MathF.Min(after, MathF.Max(rolling, w.maxSpin));
            }
            else
            {
                after = rolling;
            }
        }
        else
        {
            float torque = w.motorTorque;
            if (w.brakeTorque > 0f)
            {
                float stop = -before * inertia / dt;
                torque = MathF.Abs(stop) < w.brakeTorque ? stop : MathF.CopySign(w.brakeTorque, stop) + w.motorTorque;
            }

            // the rev limit stops the motor spinning the wheel up further; it never slows a wheel that is past it
            float free = before + torque / inertia * dt;
            after = free > before ? MathF.Min(free, MathF.Max(before, w.maxSpin)) : MathF.Max(free, MathF.Min(before, -w.maxSpin));

            // the axle pushes back on the body: spinning up pitches it one way, braking the other
            var axle = Vector3.Transform(Vector3.UnitX, jb.Orientation.ToNumerics());
            var angularImpulse = axle * (-(after - before) * inertia);
            var invInertia = jb.Data.InverseInertiaWorld;
            var change = JVector.Transform(angularImpulse.ToJ(), invInertia);
            jb.AngularVelocity += change;
        }

        w.SpinVelocity = after;
        w.SpinAngle = (w.SpinAngle + after * dt) % (2f * MathF.PI);
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody jb, Vector3 point)
    {
        var rel = point - jb.Position.ToNumerics();
        return jb.Velocity.ToNumerics() + Vector3.Cross(jb.AngularVelocity.ToNumerics(), rel);
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody jb, Vector3 point, Vector3 direction)
    {
        ref var data = ref jb.Data;
        var rel = point - jb.Position.ToNumerics();
        var rn = Vector3.Cross(rel, direction).ToJ();
        var irn = JVector.Transform(rn, data.InverseInertiaWorld);
        var inv = data.InverseMassVector;
        float k = direction.X * direction.X * inv.X + direction.Y * direction.Y * inv.Y + direction.Z * direction.Z * inv.Z + JVector.Dot(irn, rn);
        return k > 1e-9f ? 1f / k : 0f;
    }
}
