/*
 * Checks how a particle effect throws, moves, ages and drops its particles. The constructor places
 * one effect in a fresh world and gives it a lifetime of 1 s and a speed of 2 units a second, and
 * the expected numbers build on those. Some tests step the effect directly with Simulate, which
 * needs no clock, while others run whole world frames to cover the clock and the idle state. Burst
 * builds separate effects for comparing random sequences by object name.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class ParticleEffectTests
{
    private readonly GameWorld world = new();
    private readonly ParticleEffect effect;

    public ParticleEffectTests()
    {
        ParticleEffect? made = null;
        // The position has three different coordinates, so particles born at the world origin or
        // with swapped axes would be noticed.
        world.Scenes.OpenNew("particles", s => made = s.CreateObject("fx", new Vector3(1, 2, 3)).AddComponent<ParticleEffect>());
        effect = made!;
        effect.StartLifetime = 1f;
        effect.StartSpeed = 2f;
    }

    /// <summary>
    /// The count is read straight after Play, with no frame between, so the burst must not wait for
    /// the next update. A request for 500 is cut to 256.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(0, 0)]
    [InlineData(500, 256)]
    public void Play_Burst_ThrowsItsCountAtOnce_UpToTheMaximum(int burst, int alive)
    {
        effect.BurstCount = burst;

        effect.Play();

        Assert.Equal(alive, effect.ParticleCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
    }

    [Theory]
    // Played after idling for a while, burst alone or emitting too: its particles move every frame again.
    [InlineData(false)]
    [InlineData(true)]
    public void PlayedAfterIdling_MovesItsParticlesEveryFrameAgain(bool burstOnly)
    {
        effect.BurstCount = 4;
        effect.EmissionRate = burstOnly ? 0 : 30;
        effect.Looping = !burstOnly;
        // Without gravity the flight is a straight line at constant speed, so the distance from
        // the start is simply speed times time.
        effect.Gravity = Vector3.Zero;
        world.Frames(30);

        if (burstOnly)
        {
            effect.Emit(4);
        }
        else
        {
            effect.Play();
        }
        // Both branches create particles at once, so index 0 exists before the next frame. The run
        // of 0.25 s is shorter than the 1 s lifetime, so index 0 is still the same particle
        // afterwards.
        var start = effect.Particles[0].Position;
        world.Frames(15);

        // 2 units a second for a quarter of a second.
        Assert.Equal(0.5f, Vector3.Distance(start, effect.Particles[0].Position), 2);
        Assert.Equal(0.25f, effect.Particles[0].Age, 2);
    }

    [Theory]
    // The random numbers are seeded from the object's name as it is at the first particle, however
    // the object was named when the effect was enabled.
    [InlineData("fx_a", null, "fx_a")]
    [InlineData("fx_a", "fx_b", "fx_b")]
    [InlineData("fx_b", "fx_a", "fx_a")]
    public void Play_Particles_FollowTheNameAtTheFirstParticle(string createdAs, string? renamedTo, string sameAs)
    {
        var played = Burst(createdAs, renamedTo);
        var reference = Burst(sameAs, null);

        Assert.Equal(reference, played);
        // The other name must give different particles. Without this check a fixed seed shared by
        // all effects would pass too.
        Assert.NotEqual(Burst(sameAs == "fx_a" ? "fx_b" : "fx_a", null), played);
    }

    /// <summary>
    /// Creates an effect, optionally renames its object, and returns the particles of its first
    /// burst. The rename falls between AddComponent and Play, so the component already exists under
    /// the old name when the first particle is made under the new one.
    /// </summary>
    private Particle[] Burst(string name, string? renamedTo)
    {
        ParticleEffect? made = null;
        world.Scenes.OpenNew("particles_" + name, s => made = s.CreateObject(name).AddComponent(new ParticleEffect { BurstCount = 8, ConeAngle = 180 }));
        if (renamedTo is not null)
        {
            made!.GameObject.Name = renamedTo;
        }
        made!.Play();
        return made.Particles.ToArray();
    }

    [Fact]
    public void Play_Burst_IsGoneOnceItsLifetimeHasPassed()
    {
        effect.BurstCount = 10;
        effect.Play();

        effect.Simulate(0.5f);
        Assert.True(effect.IsPlaying);
        // The two steps add up to 1.01 s, just past the lifetime of 1 s.
        effect.Simulate(0.51f);

        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    /// <summary>
    /// The count is rate times seconds: 60 * 0.5 = 30 and 90 * 0.2 = 18. In the second case each of
    /// the ten steps is worth 1.8 particles, so the fraction must carry over; cutting it at each
    /// step would give only 10.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(90f, 0.2f, 18)]
    public void Looping_Flame_EmitsItsRateForAsLongAsItPlays(float rate, float seconds, int expected)
    {
        effect.BurstCount = 0;
        effect.EmissionRate = rate;
        effect.Looping = true;
        // Longer than the whole run, so no particle dies and the live count equals the number
        // emitted.
        effect.StartLifetime = 10f;
        effect.Play();

        for (int i = 0; i < 10; i++)
        {
            effect.Simulate(seconds / 10);
        }

        // One fewer is accepted, because ten added float steps can end just short of the last
        // whole particle.
        Assert.InRange(effect.ParticleCount, expected - 1, expected);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void Stop_EndsEmission_AndLiveParticlesFinish()
    {
        effect.BurstCount = 5;
        effect.EmissionRate = 100;
        effect.Looping = true;
        effect.Play();
        effect.Stop();

        // At 100 a second this step would add 10 particles if emission were still on. Only the 5
        // from the burst remain, and they live out their time.
        effect.Simulate(0.1f);
        Assert.Equal(5, effect.ParticleCount);
        effect.Simulate(1.1f);

        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Simulate_Gravity_BendsTheFlightAndSpeedMovesIt()
    {
        effect.BurstCount = 1;
        // A cone of zero degrees leaves no random spread, so the particle starts straight up at
        // (0, 2, 0).
        effect.ConeAngle = 0;
        effect.Gravity = new Vector3(0, -10, 0);
        effect.Play();

        effect.Simulate(0.1f);

        var p = effect.Particles[0];
        Assert.Equal(new Vector3(0, 2 - 1f, 0), p.Velocity);
        // Gravity changes the velocity before the move: 2 - 10 * 0.1 = 1, then 2 + 1 * 0.1 = 2.1.
        // Moving first would give 2.2.
        Assert.Equal(2f + 0.1f, p.Position.Y, 4);
    }

    [Fact]
    public void Frame_AtTimeScaleZero_ParticlesStandStill()
    {
        effect.BurstCount = 3;
        effect.Play();
        world.Clock.TimeScale = 0;

        world.Frames(30);

        Assert.Equal(3, effect.ParticleCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void ColorAndSize_BlendFromBirthToDeath()
    {
        effect.StartColor = new Color(200, 100, 0, 255);
        effect.EndColor = new Color(0, 100, 200, 0);
        effect.StartSize = 1f;
        effect.EndSize = 0f;
        var half = new Particle { Age = 0.5f, Lifetime = 1f };

        // Halfway, alpha is 127.5 and the fraction is dropped, giving 127.
        Assert.Equal(new Color(100, 100, 100, 127), effect.ColorOf(half));
        Assert.Equal(0.5f, effect.SizeOf(half));
    }
}
