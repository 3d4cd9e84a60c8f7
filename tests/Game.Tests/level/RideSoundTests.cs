/*
 * Checks the engine's pitch, the truck horn's timing, the spectators' random idle clip and the
 * tyre loop's samples. The behaviour tests add objects to a HazardFixture, run a first frame so
 * the components are up, then move time or the player and read the AudioSource or Animator. The
 * horn tests share BuildHorn, and their waits add up on the same running clock. The tyre loop test
 * needs no scene: it measures the sample array directly, with Rms giving the level of each slice.
 */
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.Tests.blocks;

namespace PedalBridge.Game.Tests.level;

public class RideSoundTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(35, 0.5)]
    [InlineData(70, 1)]
    [InlineData(105, 1.5)]
    public void EnginePitch_IsSpeedInKmhOverTopSpeed_Unclamped(float kmh, float pitch)
    {
        // The rows put pitch 1 at 70 km/h, so 35 gives 0.5 and 105 gives 1.5; the last row would
        // fail if the pitch were capped at 1.
        var fx = new HazardFixture();
        engine_sound engine = null!;
        Rigidbody rb = null!;
        fx.Add("car", Vector3.Zero, g =>
        {
            g.AddComponent(new BoxCollider());
            rb = g.AddComponent(new Rigidbody { UseGravity = false });
            var source = g.AddComponent(new AudioSource { Clip = SoundBank.EngineHum, Loop = true });
            engine = g.AddComponent(new engine_sound { engine_AudioSrc = source, rb = rb });
        });
        fx.Frames(1);

        // Sideways as well as along: the pitch follows the speed, not one component of the velocity.
        float v = kmh / 3.6f;
        // The factors 0.6 and 0.8 keep the length at v, since 0.36 + 0.64 = 1, while neither
        // component alone equals the speed.
        rb.Velocity = new Vector3(v * 0.6f, 0, v * 0.8f);
        fx.Pause();
        fx.Frames(1);

        Assert.Equal(pitch, engine.engine_AudioSrc.Pitch, 4);
    }

    /// <summary>
    /// Builds a truck at x 0 with the player 50 units behind it on X, well short of the point where
    /// the horn falls silent. One frame has already run when the pair is returned, so the horn's
    /// clock has started.
    /// </summary>
    private static (HazardFixture Fx, horn Horn) BuildHorn()
    {
        var fx = new HazardFixture();
        horn h = null!;
        fx.Add("truck", new Vector3(0, 0, -8), g =>
        {
            var source = g.AddComponent(new AudioSource());
            h = g.AddComponent(new horn { ads = source, horns = SoundBank.Horns });
        });
        fx.Player.Transform.Position = new Vector3(-50, 0, 0);
        fx.Frames(1);
        return (fx, h);
    }

    [Fact]
    public void Horn_SoundsTwoSecondsIn_ThenEveryThreeSeconds_WithOneOfItsClips()
    {
        var (fx, h) = BuildHorn();
        // The waits add up: silent at 1.9 s, sounding at 2.1 s after the blast at 2, silent at 4.6
        // s, and sounding again at 5.1 s after the blast at 5.
        fx.Seconds(1.9f);
        Assert.False(h.ads.IsPlaying);

        fx.Seconds(0.2f);
        Assert.True(h.ads.IsPlaying);
        Assert.Contains(h.ads.Clip, SoundBank.Horns);

        // Both clips are shorter than the period, so silence before the next blast shows it is a new one.
        fx.Seconds(2.5f);
        Assert.False(h.ads.IsPlaying);
        fx.Seconds(0.5f);
        Assert.True(h.ads.IsPlaying);
    }

    /// <summary>
    /// The limit is strict: exactly 10 units ahead still leaves the horn sounding, and 10.5
    /// silences it.
    /// </summary>
    [Theory]
    [InlineData(9.5f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(200f, true)]
    public void Horn_FallsSilentOnlyOnceThePlayerIsMoreThanTenUnitsPast(float ahead, bool silent)
    {
        var (fx, h) = BuildHorn();
        fx.Seconds(2.1f);
        Assert.True(h.ads.IsPlaying);

        fx.Player.Transform.Position = new Vector3(ahead, 0, 0);
        fx.Frames(1);
        Assert.Equal(silent, h.stopAudio);
        Assert.Equal(silent, h.ads.IsPaused);

        // It stays silent through later blasts for as long as the player stays ahead.
        fx.Seconds(6.5f);
        Assert.Equal(silent, !h.ads.IsPlaying && h.ads.IsPaused);
    }

    [Fact]
    public void Horn_SoundsAgainWhenThePlayerIsBackWithinTenUnits()
    {
        var (fx, h) = BuildHorn();
        // The player is already ahead before the first blast at 2 s, so that blast must be
        // withheld. After the move back to 5 units, the further 3 s reach 5.5 s and take in the
        // blast due at 5.
        fx.Player.Transform.Position = new Vector3(30, 0, 0);
        fx.Seconds(2.5f);
        Assert.False(h.ads.IsPlaying);

        fx.Player.Transform.Position = new Vector3(5, 0, 0);
        fx.Seconds(3);
        Assert.False(h.stopAudio);
        Assert.True(h.ads.IsPlaying);
    }

    [Fact]
    public void RandomAnim_PicksEachOfTheThreeIdleClips_AndTheAnimatorPlaysIt()
    {
        var clips = new[] { Props.Cheer, Props.Wave, Props.Sway };
        var seen = new HashSet<int>();
        // One seed shows only one pick, so forty fixtures with different seeds are run and the
        // picks gathered in a set, which must end up holding 0, 1 and 2.
        for (int seed = 1; seed <= 40; seed++)
        {
            var fx = new HazardFixture(seed);
            Animator anim = null!;
            fx.Add("spectator", Vector3.Zero, g =>
            {
                anim = g.AddComponent(new Animator()).AddState(Props.Cheer, "rnd", 0).AddState(Props.Wave, "rnd", 1).AddState(Props.Sway, "rnd", 2);
                g.AddComponent(new randomAnim());
            });
            fx.Frames(1);

            int rnd = anim.GetInteger(randomAnim.Parameter);
            Assert.InRange(rnd, 0, 2);
            // The array order matches the values the states were added with, so clips[rnd] is the
            // state the animator must have entered for that number.
            Assert.Equal(clips[rnd].Name, anim.CurrentState);
            seen.Add(rnd);
        }
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The tyres' loop, heard under the whole ride, holds one level through its length (no beat once
    /// a second as it repeats) and runs from its last sample into its first with no step.
    /// </summary>
    [Fact]
    public void TyreLoop_HoldsItsLevel_AndJoinsWithoutAStep()
    {
        var s = SoundBank.TyreRoll.Samples;
        const int parts = 10;
        // Integer division leaves up to nine samples at the end out of the slices; the seam check
        // below still reads the very last one.
        int part = s.Length / parts;
        var rms = Enumerable.Range(0, parts).Select(p => Rms(s.AsSpan(p * part, part))).ToArray();
        // The largest jump between neighbouring samples is the yardstick for the seam: going from
        // the last sample to the first may not jump further than the clip does within itself.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(rms.Min() / rms.Max() > 0.75f, $"tenths of the loop range from {rms.Min():0.000} to {rms.Max():0.000} rms: {string.Join(" ", rms.Select(r => r.ToString("0.000")))}");
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"the seam steps {MathF.Abs(s[0] - s[^1])}, the clip at most {largestStep}");
    }

    /// <summary>
    /// Root mean square of a slice, summed in double so that many small squares don't lose
    /// precision. An empty slice would give NaN from 0 / 0, so the clip must hold at least ten
    /// samples.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float x in samples)
        {
            sum += x * x;
        }
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
