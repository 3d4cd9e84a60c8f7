using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Physics;

/// <summary>
/// Makes its object a simulated body built of the colliders on the object and its children (down to
/// any child with a rigid body of its own). Dynamic bodies move under gravity, forces and contacts;
/// kinematic ones move only by their velocity and push dynamic ones aside. The pose is pulled back
/// into the transform after each physics step; a transform written by game code is pushed to the body
/// before the next one.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 centerOfMass;
    private bool customCenterOfMass;
    private float drag;
    private float angularDrag;
    private bool canSleep = true;

    /// <summary>Mass in kilograms; the colliders only decide how it is spread. Must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }
            if (mass == value)
            {
                return;
            }
            mass = value;
            if (Body is not null)
            {
                Physics.UpdateMass(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                // A sleeping body would otherwise hang in the air with gravity back on.
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts and moves only by its velocity or its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            ClearAround = null;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Motion along or about the world axes that the body may not make.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value)
            {
                return;
            }
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the solid colliders (triggers never
    /// count) until it is set; <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(SafeDivide(CenterOfMassInFrame.X, s.X), SafeDivide(CenterOfMassInFrame.Y, s.Y), SafeDivide(CenterOfMassInFrame.Z, s.Z));
        }
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            if (Body is not null)
            {
                Physics.UpdateMass(this);
            }
        }
    }

    /// <summary>Linear drag per second (0: none, the default).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second (0: none, the default).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest. Keep riders and moving hazards awake.</summary>
    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (Body is not null)
            {
                Body.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>When this body is swept against others; by default only while it moves fast.</summary>
    public ContinuousCollisionMode ContinuousCollision { get; set; }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>World position of the object; setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            PushPose();
        }
    }

    /// <summary>World rotation of the object; setting it turns the body at once, even with rotation frozen.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            PushPose();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(CenterOfMass) : (Vector3)Body.Position;

    internal RigidBody? Body { get; set; }

    /// <summary>
    /// Trigger colliders on the object's direct children stand in the physics world as one box that
    /// covers them all (a pile on a bike's back), while each still reports its own overlaps, hits and
    /// misses as before. Set it before the body is enabled.
    /// </summary>
    public bool GroupChildTriggers { get; set; }

    /// <summary>The grouped child triggers while the body is in the world and <see cref="GroupChildTriggers"/> is set.</summary>
    internal TriggerGroup? Group { get; set; }

    /// <summary>The centre of mass relative to the object, along its axes, in world units (scale applied).</summary>
    internal Vector3 CenterOfMassInFrame { get; set; }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    internal Vector3 CustomCenterOfMass => centerOfMass;

    // Made with the body, with room for a bike's two: its own collider and its pile's.
    internal List<Collider> Colliders { get; } = new(2);

    internal int SeenVersion { get; set; }

    /// <summary>For a kinematic body: room around it that held nothing static or kinematic at its last overlap query.</summary>
    internal Jitter2.LinearMath.JBoundingBox? ClearAround { get; set; }

    internal bool WasActive { get; set; }

    /// <summary>Not yet stepped since its Jitter2 body was made.</summary>
    internal bool Fresh { get; set; }

    internal Vector3 PendingVelocity { get; set; }

    internal Vector3 PendingAngularVelocity { get; set; }

    internal int Index { get; set; } = -1;

    /// <summary>
    /// Adds a force for the coming physics step, applied as a change of velocity just before the step
    /// (force and acceleration act over one step of 0.02 s; impulse and velocity change at once).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        PendingVelocity += LinearChange(force, mode);
    }

    /// <summary>Adds a force at a world point: the push of <see cref="AddForce"/> and the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        PendingVelocity += LinearChange(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque (world axes) for the coming physics step, in the same modes as <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        float dt = GameClock.FixedDeltaTime;
        Vector3 change = mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        PendingAngularVelocity += change;
    }

    /// <summary>Velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        if (Body is not null)
        {
            Physics.UpdateMass(this);
        }
    }

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    protected internal override void OnEnable() => Physics.AddBody(this);

    protected internal override void OnDisable() => Physics.RemoveBody(this);

    /// <summary>Sets up a freshly created Jitter2 body from this component's settings.</summary>
    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = ToMotionAxes(constraints);
        body.DeactivationTime = canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        ApplyDamping();
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>Remembers the Jitter2 body's motion before it is removed, for a later re-enable.</summary>
    internal void Release()
    {
        if (Body is null)
        {
            return;
        }
        velocity = Body.Velocity;
        angularVelocity = Body.AngularVelocity;
        Body = null;
    }

    /// <summary>Pose changes smaller than this (units, or about radians) are not worth a broadphase refit.</summary>
    private const float PoseEpsilon = 1e-5f;

    /// <summary>Moves the Jitter2 body to the transform, now.</summary>
    internal void PushPose()
    {
        if (Body is null)
        {
            return;
        }
        // Write only the half of the pose that really changed; a change below the epsilon is drift.
        var rotation = Transform.Rotation;
        var position = Transform.Position + Vector3.Transform(CenterOfMassInFrame, rotation);
        bool moves = Vector3.DistanceSquared(position, Body.Position) > PoseEpsilon * PoseEpsilon;
        bool turns = MathF.Abs(Quaternion.Dot(rotation, Body.Orientation)) < 1 - PoseEpsilon * PoseEpsilon;
        if (moves || turns)
        {
            BodyMover.Move(Body, moves ? position : Body.Position, turns ? rotation : Body.Orientation);
        }
        Physics.MarkPoseSeen(this);
    }

    /// <summary>Copies the Jitter2 body's pose into the transform.</summary>
    internal void PullPose()
    {
        Quaternion rotation = Body!.Orientation;
        Vector3 position = Body.Position;
        Transform.SetPositionAndRotation(position - Vector3.Transform(CenterOfMassInFrame, rotation), rotation);
    }

    /// <summary>Adds the changes of velocity gathered since the last step; false when there were none.</summary>
    internal bool ApplyPending()
    {
        if (PendingVelocity == Vector3.Zero && PendingAngularVelocity == Vector3.Zero)
        {
            return false;
        }
        var body = Body!;
        if (PendingVelocity != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + PendingVelocity;
        }
        if (PendingAngularVelocity != Vector3.Zero)
        {
            body.AngularVelocity = (Vector3)body.AngularVelocity + PendingAngularVelocity;
        }
        PendingVelocity = Vector3.Zero;
        PendingAngularVelocity = Vector3.Zero;
        return true;
    }

    private Vector3 LinearChange(Vector3 force, ForceMode mode)
    {
        float dt = GameClock.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Impulse => force / mass,
            ForceMode.Acceleration => force * dt,
            _ => force,
        };
    }

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body is null)
        {
            return torque / mass;
        }
        JVector t = torque;
        var inverse = Body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inverse);
    }

    private void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }
        float dt = GameClock.FixedDeltaTime;
        Body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;
}
