using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.level;

/// <summary>An engine note whose pitch follows a body's speed: pitch 1 at <see cref="topSpeed"/> km/h, 0 at rest, not clamped.</summary>
public sealed class engine_sound : Component
{
    public AudioSource engine_AudioSrc = null!;
    public Rigidbody rb = null!;
    public float topSpeed = 70;

    /// <summary>After every update, so the pitch follows this frame's physics.</summary>
    protected override void LateUpdate() => engine_AudioSrc.Pitch = rb.Velocity.Length() * 3.6f / topSpeed;
}
