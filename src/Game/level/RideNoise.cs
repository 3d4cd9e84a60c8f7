using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.level;

/// <summary>
/// The bike's own sounds, all following its speed: tyres rolling while a wheel is on the ground, the
/// freewheel ticking while the rider does not pedal (in the air, or coasting after the finish), and
/// the rush of air, which rises with the square of the speed. Only sets volumes and pitches; it draws
/// no random numbers, so the race is the same with or without it.
/// </summary>
public sealed class RideNoise : Component
{
    /// <summary>Speed in units per second at which the sounds reach their full level.</summary>
    public const float FullSpeed = 24f;

    public AudioSource tyres = null!;
    public AudioSource freewheel = null!;
    public AudioSource air = null!;
    public Rigidbody body = null!;
    public KitBike kit = null!;
    public PlayerMovement rider = null!;

    /// <summary>How fast the levels follow the bike, per second; a landing swells in instead of clicking.</summary>
    public float Ease = 12f;

    protected override void LateUpdate()
    {
        float speed = body.Velocity.Length();
        float s = Math.Clamp(speed / FullSpeed, 0f, 1f);
        bool grounded = kit.FrontWheel?.IsGrounded == true || kit.RearWheel?.IsGrounded == true;
        bool pedalling = rider.Enabled && GameLogic.gameStarted && !PlayerMovement.playerDied;
        float k = 1f - MathF.Exp(-Ease * Math.Max(Clock.UnscaledDeltaTime, 1f / 240f));

        Follow(tyres, grounded ? 0.3f * MathF.Sqrt(s) : 0f, 0.55f + 0.6f * s, k);
        // The pawls tick at the rear wheel's turning rate: about 12 ticks a second at 8 units/s.
        Follow(freewheel, !pedalling || !grounded ? (speed > 0.5f ? 0.5f : 0f) : 0f, Math.Clamp(speed / 8f, 0.25f, 3.5f), k);
        Follow(air, 0.35f * s * s, 0.7f + 0.5f * s, k);
    }

    /// <summary>
    /// Eases a looping source towards a volume and sets its pitch. A loop starts the first time it is
    /// to be heard and then runs on, eased down to silence rather than stopped, so it swells back in.
    /// </summary>
    private static void Follow(AudioSource source, float volume, float pitch, float k)
    {
        source.Volume += (volume - source.Volume) * k;
        source.Pitch = pitch;
        if (volume > 0 && !source.IsPlaying)
        {
            source.Play();
        }
    }
}
