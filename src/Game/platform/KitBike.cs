using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.platform;

/// <summary>
/// The bike kit's bike, on an object with a <see cref="Rigidbody"/> and a body collider. It stands on
/// two wheel colliders (made at start when the scene gives none) and pedals through the rear one:
/// pedal input from the <see cref="ControlHub"/> × <see cref="PedalPower"/>, at any speed, against a
/// riding drag that grows with the square of the speed while a wheel is on the ground, so the bike
/// cruises where the two meet and harder pedalling rides faster. While not crashed it keeps the bike
/// upright and eases its pitch to the line through the two wheel contacts (the body's rotation stays
/// frozen); once crashed the rotation is released and the bike topples. <see cref="Reset"/> stands it
/// up again.
/// </summary>
public sealed class KitBike : Component
{
    private Rigidbody? body;
    private bool crashed;
    private bool toppled;
    private Vector3 along;
    private uint alongYawBits;
    private bool hasAlong;

    /// <summary>Force scale of the pedalling: the drive under full input, in newtons, at any speed.</summary>
    public float PedalPower { get; set; } = 25f;

    /// <summary>
    /// Resistance of road and drive in newtons per (unit/s)² of forward speed, felt only while a wheel
    /// is on the ground, so a flight off a ramp keeps its speed. With the player bike's pedal power and
    /// push it holds the cruise at about 20 units/s under full input and 19.3 under nine tenths.
    /// </summary>
    public float RideDrag { get; set; } = 0.175f;

    /// <summary>Share of the gap to the ground's pitch closed in each physics step.</summary>
    public float PitchEase { get; set; } = 0.35f;

    /// <summary>Distance between the two wheel hubs along the bike.</summary>
    public float WheelBase { get; set; } = 1.2f;

    /// <summary>How far below the body's centre the wheel hubs sit.</summary>
    public float HubDrop { get; set; } = 0.25f;

    public float WheelRadius { get; set; } = 0.35f;

    public float SuspensionDistance { get; set; } = 0.35f;

    /// <summary>Suspension spring per wheel; a softer one bottoms out at a ramp's foot and snags the body.</summary>
    public float Spring { get; set; } = 400f;

    public float Damper { get; set; } = 50f;

    /// <summary>
    /// Largest drive as a multiple of the rear wheel's load. High, so pedalling on the ground is never
    /// held back by grip, not even under nitro, which halves the bike's mass while it pedals four
    /// times as hard.
    /// </summary>
    public float DriveGrip { get; set; } = 20f;

    /// <summary>The front wheel; made at start when the scene leaves it empty.</summary>
    public WheelCollider? FrontWheel { get; set; }

    /// <summary>The driven rear wheel; made at start when the scene leaves it empty.</summary>
    public WheelCollider? RearWheel { get; set; }

    /// <summary>The hub the pedal input comes from: the one on "gameScenario", found at start.</summary>
    public ControlHub? Hub { get; set; }

    /// <summary>Current pitch in degrees about the bike's right axis, positive nose down.</summary>
    public float Pitch { get; private set; }

    /// <summary>
    /// A crashed bike no longer rides: its rotation is released and it topples with its rider. Cleared
    /// by <see cref="Reset"/>.
    /// </summary>
    public bool Crashed
    {
        get => crashed;
        set
        {
            crashed = value;
            if (crashed && !toppled && body is not null)
            {
                Topple();
            }
        }
    }

    /// <summary>Height of the body's centre above the ground with the suspension fully out.</summary>
    public float RideHeight => HubDrop + SuspensionDistance + WheelRadius;

    /// <summary>
    /// Builds a kit bike facing along the course (+x) with its centre at <paramref name="position"/>:
    /// a 5 kg body box kept off the ground, rotation and sideways movement frozen, kept awake.
    /// </summary>
    public static KitBike CreateBike(Scene scene, string name, Vector3 position)
    {
        var go = scene.CreateObject(name, position);
        go.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 0.6f, 1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.CanSleep = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        return go.AddComponent<KitBike>();
    }

    /// <summary>
    /// Stands the bike upright where it is, raised a little above the ground under it, facing +x
    /// (yaw 90), at rest and no longer crashed; it rides on under the hub's pedal input.
    /// </summary>
    public void Reset()
    {
        crashed = false;
        toppled = false;
        Pitch = 0;
        var rb = body ?? GetComponent<Rigidbody>();
        if (rb is null)
        {
            return;
        }
        rb.Constraints |= RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        var position = rb.Position;
        float height = position.Y + 0.25f;
        if (Physics.Raycast(position + new Vector3(0, 3, 0), -Vector3.UnitY, 10, out var ground, rb, false))
        {
            height = MathF.Max(height, ground.Point.Y + RideHeight + 0.1f);
        }
        rb.Position = new Vector3(position.X, height, position.Z);
        rb.Rotation = Rotations.FromEuler(0, 90, 0);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        SetWheels(true);
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        Hub = ControlHub.Find(Scene) ?? Hub;
        FrontWheel ??= MakeWheel("FrontWheel", WheelBase / 2);
        RearWheel ??= MakeWheel("RearWheel", -WheelBase / 2);
        if (crashed && !toppled && body is not null)
        {
            Topple();
        }
    }

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb is null || crashed || RearWheel is null || FrontWheel is null)
        {
            return;
        }

        float input = Math.Clamp(Hub?.Forward ?? 0f, 0f, 1f);
        RearWheel.MotorTorque = input * PedalPower * RearWheel.Radius;
        if (RideDrag > 0 && (FrontWheel.IsGrounded || RearWheel.IsGrounded))
        {
            var heading = Transform.Forward;
            float speed = Vector3.Dot(rb.Velocity, heading);
            rb.AddForce(heading * (-RideDrag * speed * MathF.Abs(speed)));
        }

        // Balance: no roll, heading kept, pitch eased towards the ground under the two wheels.
        float yaw = Rotations.ToEuler(rb.Rotation).Y;
        if (TryGroundPitch(yaw, out float target))
        {
            Pitch += (target - Pitch) * PitchEase;
        }
        rb.Rotation = Rotations.FromEuler(Pitch, yaw, 0);
    }

    /// <summary>The pitch of the line from the rear contact to the front one; false in the air or on a wall.</summary>
    private bool TryGroundPitch(float yaw, out float pitch)
    {
        pitch = 0;
        var front = FrontWheel!;
        var rear = RearWheel!;
        var along = AlongAt(yaw);
        // A far gap edge's vertical face would otherwise tip the bike onto its nose.
        bool frontOnGround = front.IsGrounded && front.ContactNormal.Y >= 0.5f;
        bool rearOnGround = rear.IsGrounded && rear.ContactNormal.Y >= 0.5f;
        if (frontOnGround != rearOnGround)
        {
            // One wheel down (landing nose up off a ramp): follow the slope under that wheel, or the
            // bike would bounce on one wheel for ever, never seeing both contacts.
            var n = (frontOnGround ? front : rear).ContactNormal;
            pitch = MathF.Atan2(Vector3.Dot(n, along), n.Y) * Rotations.Rad2Deg;
            return true;
        }
        if (!frontOnGround)
        {
            return false;
        }
        var d = front.ContactPoint - rear.ContactPoint;
        float run = Vector3.Dot(d, along);
        if (run <= 1e-3f)
        {
            return false;
        }
        pitch = -MathF.Atan2(d.Y, run) * Rotations.Rad2Deg;
        return true;
    }

    /// <summary>The level direction the bike faces at <paramref name="yaw"/>; worked out again only when the yaw changes, which a kept heading rarely does.</summary>
    private Vector3 AlongAt(float yaw)
    {
        uint bits = BitConverter.SingleToUInt32Bits(yaw);
        if (!hasAlong || bits != alongYawBits)
        {
            hasAlong = true;
            alongYawBits = bits;
            along = Vector3.Transform(Rotations.Forward, Rotations.FromEuler(0, yaw, 0));
        }
        return along;
    }

    private void Topple()
    {
        var rb = body!;
        toppled = true;
        SetWheels(false);
        rb.Constraints &= ~RigidbodyConstraints.FreezeRotation;
        // A nudge about the heading so the bike falls onto its side rather than balancing on.
        rb.AngularVelocity += Transform.Forward * 2f;
    }

    private void SetWheels(bool on)
    {
        SetWheel(FrontWheel, on);
        SetWheel(RearWheel, on);
    }

    private static void SetWheel(WheelCollider? wheel, bool on)
    {
        if (wheel is not null)
        {
            wheel.MotorTorque = 0;
            wheel.Enabled = on;
        }
    }

    private WheelCollider MakeWheel(string name, float along)
    {
        var go = GameObject.CreateChild(name, new Vector3(0, -HubDrop, along));
        var wheel = go.AddComponent<WheelCollider>();
        wheel.Radius = WheelRadius;
        wheel.SuspensionDistance = SuspensionDistance;
        wheel.Spring = Spring;
        wheel.Damper = Damper;
        wheel.ForwardGrip = DriveGrip;
        return wheel;
    }
}
