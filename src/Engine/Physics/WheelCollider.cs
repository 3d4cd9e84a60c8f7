using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a rigid body (on the body's object or a child): each physics step, before the
/// world steps, a ray of <see cref="SuspensionDistance"/> + <see cref="Radius"/> from the wheel's hub
/// along its own down axis finds the ground; the compressed spring and its damper push the body up,
/// the motor torque drives the contact point along the body's heading, and side friction takes out
/// sideways sliding. The wheel itself has no shape and reports no contacts.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Wheel radius in world units.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>Travel of the suspension in world units; the wheel hangs this far below the hub when nothing is under it.</summary>
    public float SuspensionDistance { get; set; } = 0.35f;

    /// <summary>Spring stiffness in newtons per unit of compression.</summary>
    public float Spring { get; set; } = 400f;

    /// <summary>Damper strength in newtons per unit per second of compression speed.</summary>
    public float Damper { get; set; } = 50f;

    /// <summary>Drive torque in newton-metres; the contact is pushed along the heading with torque / radius.</summary>
    public float MotorTorque { get; set; }

    /// <summary>How much of the sideways slip at the contact is taken out each step, 0 (ice) to 1 (rails).</summary>
    public float SideFriction { get; set; } = 1f;

    /// <summary>The largest drive force as a multiple of the wheel's load, so a wheel in the air or barely touching cannot drive.</summary>
    public float ForwardGrip { get; set; } = 2f;

    /// <summary>Whether the wheel touched ground in the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the wheel's ray met the ground in the last step (world space).</summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>Ground normal at <see cref="ContactPoint"/>.</summary>
    public Vector3 ContactNormal { get; private set; }

    /// <summary>The collider under the wheel, or null in the air.</summary>
    public Collider? ContactCollider { get; private set; }

    /// <summary>Distance from the hub to the ground along the wheel's down axis, or the full ray length in the air.</summary>
    public float HitDistance { get; private set; }

    /// <summary>Push of the spring and damper in the last step, in newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Spin of the wheel about its axle in degrees, for drawing.</summary>
    public float RotationAngle { get; private set; }

    public Rigidbody? AttachedRigidbody => body is { Body: not null } ? body : null;

    private Rigidbody? body;

    /// <summary>The wheel's centre (hub moved down to the ground, or hanging at full travel) and its turned rotation, for drawing.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var down = -Transform.Up;
        float drop = IsGrounded ? HitDistance - Radius : SuspensionDistance;
        position = Transform.Position + down * drop;
        rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Rotations.Right, RotationAngle * Rotations.Deg2Rad);
    }

    protected internal override void OnEnable()
    {
        body = GetComponentInParent<Rigidbody>();
        Physics.AddWheel(this);
    }

    protected internal override void OnDisable()
    {
        Physics.RemoveWheel(this);
        IsGrounded = false;
        ContactCollider = null;
        SuspensionForce = 0;
    }

    /// <summary>One physics step of the wheel, before the world steps; its pushes land on the body's pending velocity.</summary>
    internal void Simulate(PhysicsWorld physics)
    {
        if (!Aim(out var ray))
        {
            Drive(ray, false, default);
            return;
        }
        bool found = physics.Raycast(ray.Hub, -ray.Up, ray.Length, out var hit, ray.Body, false);
        Drive(ray, found, hit);
    }

    /// <summary>
    /// The ray this step would cast, from the hub down its own axis past the wheel's body; false when
    /// there is none (no body, or a kinematic one). Changes nothing on the wheel but its body reference,
    /// so the world may aim two wheels of one body before it drives either.
    /// </summary>
    internal bool Aim(out WheelRay ray)
    {
        if (body is not { Body: not null } || body.GameObject.IsDestroyed || !Transform.IsChildOf(body.Transform))
        {
            body = GetComponentInParent<Rigidbody>();
        }
        var rb = body;
        float length = SuspensionDistance + Radius;
        if (rb is null || rb.Body is null || rb.IsKinematic)
        {
            ray = new WheelRay(rb, Vector3.Zero, Vector3.UnitY, length);
            return false;
        }
        ray = new WheelRay(rb, Transform.Position, Transform.Up, length);
        return true;
    }

    /// <summary>The rest of the step once the wheel's ray has been cast: <paramref name="found"/> and <paramref name="hit"/> are what it met.</summary>
    internal void Drive(in WheelRay ray, bool found, in RaycastHit hit)
    {
        IsGrounded = false;
        ContactCollider = null;
        SuspensionForce = 0;
        HitDistance = ray.Length;
        if (!found || ray.Body is not { } rb)
        {
            return;
        }
        var hub = ray.Hub;
        var up = ray.Up;
        float length = ray.Length;
        IsGrounded = true;
        ContactPoint = hit.Point;
        ContactNormal = hit.Normal;
        ContactCollider = hit.Collider;
        HitDistance = hit.Distance;

        float dt = GameClock.FixedDeltaTime;
        var pointVelocity = rb.GetPointVelocity(hub);
        float compression = length - hit.Distance;
        float compressionSpeed = -Vector3.Dot(pointVelocity, up);
        float push = Math.Max(0f, Spring * compression + Damper * compressionSpeed);
        SuspensionForce = push;
        rb.AddForceAtPosition(up * push, hub);

        // Drive and side grip act in the ground's plane, along the body's heading.
        var heading = rb.Transform.Forward;
        var forward = heading - hit.Normal * Vector3.Dot(heading, hit.Normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            return;
        }
        forward = Vector3.Normalize(forward);
        float drive = Radius > 0 ? MotorTorque / Radius : 0;
        float grip = ForwardGrip * push;
        drive = Math.Clamp(drive, -grip, grip);
        if (drive != 0)
        {
            rb.AddForce(forward * drive);
        }

        var side = Vector3.Normalize(Vector3.Cross(hit.Normal, forward));
        float slip = Vector3.Dot(pointVelocity, side);
        float take = Math.Clamp(SideFriction, 0f, 1f);
        if (take > 0 && slip != 0)
        {
            rb.AddForce(-side * slip * take * 0.5f, ForceMode.VelocityChange);
        }

        float rolled = Vector3.Dot(pointVelocity, forward) * dt;
        if (Radius > 0)
        {
            RotationAngle = Rotations.Wrap(RotationAngle + rolled / Radius * Rotations.Rad2Deg);
        }
    }
}

/// <summary>A wheel's ray for one step: from its hub along minus its up axis, <see cref="Length"/> long, past <see cref="Body"/>.</summary>
internal readonly record struct WheelRay(Rigidbody? Body, Vector3 Hub, Vector3 Up, float Length);
