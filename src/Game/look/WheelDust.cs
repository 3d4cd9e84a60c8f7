using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.platform;

namespace PedalBridge.Game.look;

/// <summary>
/// Dust kicked up behind a bike's rear wheel while it rolls fast on the ground: more the faster it
/// goes, none in the air or below <see cref="MinSpeed"/>. Reads the bike, never moves it.
/// </summary>
public sealed class WheelDust : Component
{
    /// <summary>Units per second below which no dust rises.</summary>
    public const float MinSpeed = 8f;

    /// <summary>Particles per second at <see cref="FullSpeed"/> and above.</summary>
    public const float MaxRate = 40f;

    public const float FullSpeed = 22f;

    public KitBike? Bike;
    public ParticleEffect? Dust;

    private float lastX;
    private bool primed;

    /// <summary>This frame's speed along the course, units per second.</summary>
    public float Speed { get; private set; }

    protected override void LateUpdate()
    {
        if (Dust is null || Bike is null)
        {
            return;
        }
        float x = Transform.Position.X;
        float dt = Clock.FrameDeltaTime;
        if (dt > 0)
        {
            Speed = primed ? MathF.Abs(x - lastX) / dt : 0;
            primed = true;
        }
        lastX = x;
        bool rolling = Bike.RearWheel is { IsGrounded: true } && !Bike.Crashed && Speed > MinSpeed;
        if (!rolling)
        {
            if (Dust.IsEmitting)
            {
                Dust.Stop();
            }
            return;
        }
        Dust.EmissionRate = MaxRate * Math.Clamp((Speed - MinSpeed) / (FullSpeed - MinSpeed), 0.15f, 1f);
        if (!Dust.IsEmitting)
        {
            Dust.Play();
        }
    }
}
