using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.race;

/// <summary>
/// Drives a vehicle on wheel colliders: each physics step every wheel gets a motor torque that fades
/// from <see cref="MotorPower"/> at rest to zero at <see cref="MaxSpeed"/>, and the body's centre of mass
/// is kept on a marker. No steering, no brakes.
/// </summary>
public sealed class OffroadCarController : Component
{
    public Offroad_Wheel[] Wheels = [];

    /// <summary>Motor torque per wheel at standstill.</summary>
    public float MotorPower;

    /// <summary>Speed in units per second at which the torque reaches zero; must be positive.</summary>
    public float MaxSpeed;

    public Transform? CenterOfMass;

    private Rigidbody? m_rigidbody;

    protected override void Start()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (Wheels[i]?.wheelCollider is null)
            {
                SomethingIsWrong("Some of wheels miss wheel collider");
            }
        }
        if (m_rigidbody is null)
        {
            SomethingIsWrong("Assign rigidbody to the car");
        }
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody is null)
        {
            return;
        }
        SetCenterOfMass();
        float torque = (1 - Math.Clamp(m_rigidbody.Velocity.Length() / MaxSpeed, 0f, 1f)) * MotorPower;
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (Wheels[i]?.wheelCollider is { } wheel)
            {
                wheel.MotorTorque = torque;
            }
        }
    }

    private void SetCenterOfMass()
    {
        if (CenterOfMass is null || m_rigidbody is null)
        {
            return;
        }
        var local = Transform.InverseTransformPoint(CenterOfMass.Position);
        if (local != m_rigidbody.CenterOfMass)
        {
            m_rigidbody.CenterOfMass = local;
        }
    }

    // The reason is for whoever sets the scene up; the game shows nothing.
    private void SomethingIsWrong(string WhatExactly)
    {
        _ = WhatExactly;
        Enabled = false;
    }
}
