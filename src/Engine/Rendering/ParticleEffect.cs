using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Rendering;

/// <summary>
/// A particle effect: <see cref="Play"/> throws a burst of <see cref="BurstCount"/> particles and then
/// emits <see cref="EmissionRate"/> per second for <see cref="Duration"/> seconds, or for as long as it
/// plays when <see cref="Looping"/> (a continuous flame). Particles live in world space, so a moving
/// emitter leaves a trail; they age on the game clock in the per-frame step and stand still at time
/// scale 0. Its own random numbers keep the world's sequence untouched by how many particles fly.
/// </summary>
public sealed class ParticleEffect : Component
{
    // Sized with the effect, when its scene is built: an effect that wakes for the first time mid-race
    // (a nitro burst on a switched-off object) then allocates nothing.
    private Particle[] particles = new Particle[DefaultMaxParticles];
    private int maxParticles = DefaultMaxParticles;
    private int count;
    private bool emitting;
    private float elapsed;
    private float emitDebt;
    private GameRandom? random;

    // Made when the effect is enabled, so that its first play in a race allocates nothing; taken at the
    // first draw only if the object still has the name it was seeded from.
    private GameRandom? readyRandom;
    private string? readyRandomName;

    private const int DefaultMaxParticles = 256;

    /// <summary>Most particles alive at once; extra ones are not born.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            EnsureBuffer();
        }
    }

    /// <summary>Particles thrown at once when the effect starts playing.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while emitting; 0 for a burst only.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Game seconds of emission per play, unless <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Speed at birth in units per second, along a direction within <see cref="ConeAngle"/> of the object's up axis.</summary>
    public float StartSpeed { get; set; } = 4f;

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 throws them every way.</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Particles are born within this many units of the object's position.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Edge length of a particle in units, at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour at birth and at death; alpha fades with it.</summary>
    public Color StartColor { get; set; } = new(255, 220, 80);

    public Color EndColor { get; set; } = new(255, 60, 0, 0);

    /// <summary>Acceleration on every particle in units per second squared (flames rise with a positive y).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Drawn with light-adding blending, as fire and sparks glow.</summary>
    public bool Additive { get; set; } = true;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting (from the beginning when already playing) and throws the burst at once.</summary>
    public void Play()
    {
        emitting = true;
        elapsed = 0;
        emitDebt = 0;
        ResumeUpdates();
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles already alive live out their time.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        emitting = false;
        count = 0;
    }

    /// <summary>Throws <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        if (amount <= 0 || GameObject is null)
        {
            return;
        }
        EnsureBuffer();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Rotations.Deg2Rad);
        for (int i = 0; i < amount && count < particles.Length; i++)
        {
            var dir = Vector3.Transform(ConeDirection(cosMax), rotation);
            var offset = ShapeRadius > 0 ? RandomInBall() * ShapeRadius : Vector3.Zero;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * StartSpeed,
                Age = 0,
                Lifetime = MathF.Max(0.01f, StartLifetime * Rng.Range(0.75f, 1f)),
            };
        }
        ResumeUpdates();
    }

    /// <summary>Edge length of a particle at its age.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => StartColor.Lerp(EndColor, p.Progress);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> game seconds; the per-frame step calls it with Δt.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        if (emitting)
        {
            elapsed += dt;
            emitDebt += EmissionRate * dt;
            int due = (int)emitDebt;
            emitDebt -= due;
            Emit(due);
            if (!Looping && elapsed >= Duration)
            {
                emitting = false;
            }
        }
        var g = Gravity;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order does not matter for additive sprites.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
    }

    // The random numbers are made as the effect joins its object rather than at the first particle:
    // an effect that first plays mid-race (a splash, a burst of nitro on an object switched on for
    // it) then costs the frame nothing. Enabling makes them again if the object was renamed since.
    protected internal override void OnAttached() => PrepareRandom();

    protected internal override void OnEnable()
    {
        if (GameObject is not null)
        {
            EnsureBuffer();
            PrepareRandom();
        }
        if (PlayOnAwake && !emitting)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (!IsPlaying)
        {
            // Nothing to move until the next play or burst: out of the frame's walk meanwhile.
            StopUpdates();
            return;
        }
        Simulate(Clock.DeltaTime);
    }

    private void PrepareRandom()
    {
        if (random is null && (readyRandom is null || readyRandomName != GameObject.Name))
        {
            readyRandomName = GameObject.Name;
            readyRandom = new GameRandom(SeedFrom(readyRandomName));
        }
    }

    private GameRandom Rng => random ??= TakeRandom();

    /// <summary>The effect's random numbers, seeded from its object's name as it is at the first draw.</summary>
    private GameRandom TakeRandom()
    {
        string name = GameObject?.Name ?? "";
        var ready = readyRandom;
        readyRandom = null;
        return ready is not null && readyRandomName == name ? ready : new GameRandom(SeedFrom(name));
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(1, MaxParticles);
        if (particles.Length != size)
        {
            var grown = new Particle[size];
            count = Math.Min(count, size);
            Array.Copy(particles, grown, count);
            particles = grown;
        }
    }

    /// <summary>Uniform over the spherical cap around +y whose rim is at <paramref name="cosMax"/>.</summary>
    private Vector3 ConeDirection(float cosMax)
    {
        float y = Rng.Range(cosMax, 1f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = Rng.Range(0f, MathF.Tau);
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    private Vector3 RandomInBall()
    {
        while (true)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private static int SeedFrom(string name)
    {
        // FNV-1a: string.GetHashCode differs between runs, and effects should look the same each run.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }
        return (int)(h & 0x7fffffff);
    }
}
