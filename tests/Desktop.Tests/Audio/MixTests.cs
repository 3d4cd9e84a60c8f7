/*
 * Renders sound mixes offline and checks how loud they get, using the real MixBus, VoicePlanner
 * and Limiter without an audio device. The burst and bang tests queue clips on the nested
 * OfflineMix, whose Render steps game time, lets the planner choose which voices start or are
 * displaced, sums the voices and limits each buffer. The planner and limiter tests drive those
 * classes directly with hand-made input. Buffers are interleaved stereo, so a frame is two floats
 * and index 2 * f is its left sample.
 */
using PedalBridge.Desktop.Audio;
using PedalBridge.Engine.Audio;
using PedalBridge.Game.content;

namespace PedalBridge.Desktop.Tests.Audio;

/// <summary>
/// The mix as the device makes it, played offline: voices of clips at their gains and pitches summed
/// into stereo device buffers, the planner asked once per game frame what starts and what is
/// displaced, and the bus's limiter over each buffer.
/// </summary>
public sealed class MixTests
{
    /// <summary>
    /// At 48000 frames a second, a buffer of 480 frames lasts 10 ms. That is shorter than a game
    /// frame of 16.7 ms, so some buffers in Render see no game step.
    /// </summary>
    private const int DeviceRate = 48000;
    private const int FramesPerBuffer = 480;

    /// <summary>
    /// Sixty equal sounds due at the same moment must be thinned out and spread by the planner,
    /// while the limiter holds the sum down. The seed is fixed, so the pitches, from 0.9 up to 1.2,
    /// repeat from run to run.
    /// </summary>
    [Fact]
    public void GateBurst_SixtyPickupsInOneStep_StaysUnderFullScale_AndStillSoundsAsARush()
    {
        var bus = new MixBus(DeviceRate);
        var mix = new OfflineMix(bus.Limiter, new VoicePlanner<OfflineMix.Voice>());
        var random = new Random(7);
        float gain = bus.LevelOf(AudioCategory.Effects);
        // Music underneath, as in a race.
        mix.Loop(SoundBank.Music[0], 0.35f * bus.LevelOf(AudioCategory.Music));
        for (int i = 0; i < 60; i++)
        {
            // This only queues the voice. The planner first hears of it in Render, at the first
            // game frame whose time has reached 0.2 s.
            mix.Request(SoundBank.Pickup, 0.5f * gain, 0.9f + 0.3f * (float)random.NextDouble(), at: 0.2);
        }

        var output = mix.Render(seconds: 2);

        // The ceiling is compared with a tolerance of 1e-6 for float rounding; the next check,
        // against full scale, has none.
        Assert.True(OfflineMix.Peak(output) <= bus.Limiter.Ceiling + 1e-6f, $"peak {OfflineMix.Peak(output)}");
        Assert.True(OfflineMix.Peak(output) < 1f);
        Assert.True(mix.MostSoundingAtOnce <= 4, $"{mix.MostSoundingAtOnce} pickups sounded at once");
        // A rush: many separate knocks spread over a good part of a second, not one click.
        Assert.True(mix.Started.Count >= 20, $"{mix.Started.Count} pickups started");
        // Start times are those of game frames, so the measured span moves in steps of 1/60 s.
        Assert.InRange(mix.Started[^1] - mix.Started[0], 0.3, 0.8);
    }

    /// <summary>
    /// A counter-test: it shows that the burst really is loud enough to clip, without which the
    /// test above could pass on harmless input.
    /// </summary>
    [Fact]
    public void GateBurst_WithNoCapAndNoCeiling_WouldClip()
    {
        // The same burst as the bus had it before: every voice at once, nothing held back, no ceiling.
        var bus = new MixBus(DeviceRate);
        // No sum reaches a ceiling of float.MaxValue, so the gain is not pulled down. The make-up
        // gain is copied from the bus to keep the two mixes comparable.
        var open = new Limiter(2, DeviceRate) { MakeUp = bus.Limiter.MakeUp, Ceiling = float.MaxValue };
        // Both limits lie far above the 60 requests, so no voice is refused or displaced, and zero
        // spacing lets them start in the same step.
        var mix = new OfflineMix(open, new VoicePlanner<OfflineMix.Voice> { MaxPerClip = 1000, MaxWaiting = 1000, BurstSpacing = 0 });
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            mix.Request(SoundBank.Pickup, 0.5f, 0.9f + 0.3f * (float)random.NextDouble(), at: 0.2);
        }

        Assert.True(OfflineMix.Peak(mix.Render(seconds: 1)) > 1f);
    }

    [Fact]
    public void Bang_IsTheLoudestMomentOfARace_YetUnderTheCeiling()
    {
        // A race's bed (music, tyres, air), a gate's burst of pickups, then an explosive, at the game's own volumes.
        var bus = new MixBus(DeviceRate);
        var mix = new OfflineMix(bus.Limiter, new VoicePlanner<OfflineMix.Voice>());
        float effects = bus.LevelOf(AudioCategory.Effects);
        float ambience = bus.LevelOf(AudioCategory.Ambience);
        mix.Loop(SoundBank.Music[0], 0.35f * 0.8f * bus.LevelOf(AudioCategory.Music));
        mix.Loop(SoundBank.TyreRoll, 0.27f * ambience);
        mix.Loop(SoundBank.Wind, 0.25f * ambience);
        for (int i = 0; i < 40; i++)
        {
            mix.Request(SoundBank.Pickup, 0.5f * effects, 1f, at: 0.2);
        }
        mix.Request(SoundBank.Explosion, 0.6f * effects, 1f, at: 1.5);

        var output = mix.Render(seconds: 3);

        // A tenth of a second in floats: 48000 / 10 frames times 2 channels is 9600. Three seconds
        // of output therefore split into 30 whole windows.
        int window = DeviceRate / 10 * 2;
        // Loudness is taken as the root mean square over a window, since a single peak says little
        // about how loud a moment sounds once a limiter has evened the peaks out.
        double Rms(int from)
        {
            double sum = 0;
            for (int i = from; i < from + window; i++)
            {
                sum += output[i] * output[i];
            }
            return Math.Sqrt(sum / window);
        }
        var loudest = Enumerable.Range(0, output.Length / window).MaxBy(w => Rms(w * window));
        // Turns the window's number back into seconds: window 15 starts at float 144000, which is
        // frame 72000, or 1.5 s. The range below thus accepts windows starting from the bang's
        // request to half a second after it, and rejects the pickup burst at 0.2 s.
        double at = loudest * window / 2.0 / DeviceRate;
        Assert.InRange(at, 1.5, 2.0);
        Assert.True(OfflineMix.Peak(output) <= bus.Limiter.Ceiling + 1e-6f);
    }

    /// <summary>
    /// Up to 24 requests may wait, so of 60 asked for 36 are refused. The 24 accepted all start in
    /// one late Advance; with a cap of 4 the last 4 remain and 20 are displaced, with a cap of 1 it
    /// is 23.
    /// </summary>
    [Theory]
    // voices asked for at once, cap, expected sounding at the end, expected displaced
    [InlineData(1, 4, 1, 0)]
    [InlineData(4, 4, 4, 0)]
    [InlineData(10, 4, 4, 6)]
    [InlineData(60, 4, 4, 20)]
    [InlineData(60, 1, 1, 23)]
    public void Planner_CapsVoicesOfAClip_StealingTheOldest_AndDropsTheTailOfALongBurst(int asked, int cap, int sounding, int displaced)
    {
        var planner = new VoicePlanner<object> { MaxPerClip = cap, MaxWaiting = 24, BurstSpacing = 0.02 };
        var clip = SoundBank.Pickup;
        var voices = Enumerable.Range(0, asked).Select(_ => new object()).ToList();
        // Request answers whether the voice was accepted. Count runs through the list once, so
        // each voice is requested once and in order.
        int accepted = voices.Count(v => planner.Request(clip, v, now: 0));
        var start = new List<object>();
        var steal = new List<object>();

        // Time 10 lies far beyond the burst's last slot, about 23 * 0.02 = 0.46 s, so one call
        // releases all that waits. A voice is listed in start even when the same call displaces
        // it.
        planner.Advance(10, start, steal);

        Assert.Equal(Math.Min(asked, 24), accepted);
        Assert.Equal(accepted, start.Count);
        Assert.Equal(sounding, planner.Sounding(clip).Count);
        Assert.Equal(displaced, steal.Count);
        // The survivors are the newest, in order; the displaced ones are the oldest.
        Assert.Equal(start.TakeLast(sounding), planner.Sounding(clip));
        Assert.Equal(start.Take(displaced), steal);
    }

    /// <summary>
    /// Three requests at the same instant: the first starts at once and the others wait for their
    /// slots. Ending b while it still waits must take it out of the queue.
    /// </summary>
    [Fact]
    public void Planner_SpreadsABurst_AndAStoppedVoiceNeverStarts()
    {
        var planner = new VoicePlanner<object> { BurstSpacing = 0.02 };
        var clip = SoundBank.Pickup;
        var a = new object();
        var b = new object();
        var c = new object();
        planner.Request(clip, a, 1.0);
        planner.Request(clip, b, 1.0);
        planner.Request(clip, c, 1.0);
        planner.Ended(clip, b);
        var start = new List<object>();
        var steal = new List<object>();

        planner.Advance(1.0, start, steal);
        Assert.Equal([a], start);
        // Advance appends to the lists it is given, so start still holds a from the first call. At
        // 1.05 s c is due, whether or not the removed b had used up a slot.
        planner.Advance(1.05, start, steal);

        Assert.Equal([a, c], start);
        Assert.Equal(0, planner.Waiting(clip));
    }

    /// <summary>
    /// The rows cover input under the ceiling, input over it, input that only the make-up gain
    /// lifts over it (0.6 * 2.2 = 1.32) and a gross overload. The spike triples the amplitude, so
    /// even the first row reaches 1.5.
    /// </summary>
    [Theory]
    // amplitude of a sine into the limiter, make-up gain
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.6f, 2.2f)]
    [InlineData(40f, 1f)]
    public void Limiter_NeverLetsASampleOverTheCeiling(float amplitude, float makeUp)
    {
        var limiter = new Limiter(2, DeviceRate) { MakeUp = makeUp };
        var buffer = new float[FramesPerBuffer * 2];
        float peak = 0;
        for (int b = 0; b < 50; b++)
        {
            for (int f = 0; f < FramesPerBuffer; f++)
            {
                // The phase counts on over the buffers, so the sine has no jump at their borders
                // and the spike is the only sudden step.
                float x = amplitude * MathF.Sin(2 * MathF.PI * 220 * (b * FramesPerBuffer + f) / DeviceRate);
                buffer[2 * f] = x;
                buffer[2 * f + 1] = -x;
            }
            // A lone spike, as a bang's first sample would be.
            buffer[100] = amplitude * 3;
            limiter.Process(buffer);
            // The worst peak of all 50 buffers is kept, so an overshoot at the very start or after
            // a buffer border also fails the test.
            peak = Math.Max(peak, OfflineMix.Peak(buffer));
        }

        Assert.True(peak <= limiter.Ceiling + 1e-6f, $"peak {peak}");
    }

    [Fact]
    public void Limiter_LeavesAQuietMixAsItIs_OnlyLate_AndTurnsNaNIntoSilence()
    {
        var limiter = new Limiter(2, DeviceRate, lookAheadSeconds: 0.001f);
        // The look-ahead of 0.001 s at 48000 Hz is 48 frames, which is 96 floats in the
        // interleaved buffer.
        int delay = 48;
        var input = new float[FramesPerBuffer * 2];
        for (int i = 0; i < input.Length; i++)
        {
            input[i] = 0.4f * MathF.Sin(i * 0.01f);
        }
        input[500] = float.NaN;
        var buffer = (float[])input.Clone();

        limiter.Process(buffer);

        // Starts after the first 96 floats, which come out before any input does. The NaN put in
        // at 500 is expected as 0 at 596, with its neighbours untouched.
        for (int i = delay * 2; i < buffer.Length; i++)
        {
            float expected = i - delay * 2 == 500 ? 0f : input[i - delay * 2];
            Assert.Equal(expected, buffer[i], 6);
        }
        // A gain of exactly 1 shows that neither the quiet signal nor the NaN left the limiter
        // turning the sound down.
        Assert.Equal(1f, limiter.Gain);
    }

    /// <summary>Voices summed the way the device sums sound aliases: linear resampling by pitch, one gain each.</summary>
    private sealed class OfflineMix(Limiter limiter, VoicePlanner<OfflineMix.Voice> planner)
    {
        /// <summary>
        /// Voices being mixed now: loops from the moment they are added, one-shots once the planner
        /// has started them.
        /// </summary>
        private readonly List<Voice> sounding = [];
        private readonly List<(Voice Voice, double At)> requests = [];

        /// <summary>
        /// Counts one-shots only, taken once per buffer after the planner's decisions; loops are
        /// left out because the planner does not manage them.
        /// </summary>
        public int MostSoundingAtOnce { get; private set; }

        /// <summary>Seconds at which each one-shot voice began to sound.</summary>
        public List<double> Started { get; } = [];

        /// <summary>
        /// Goes straight into the mix, past the planner, so a loop is neither capped nor displaced.
        /// </summary>
        public void Loop(AudioClip clip, float gain) => sounding.Add(new Voice(clip, gain, 1f, loop: true));

        public void Request(AudioClip clip, float gain, float pitch, double at) => requests.Add((new Voice(clip, gain, pitch, loop: false), at));

        /// <summary>
        /// Queue the sounds first and render once per instance: time starts again at 0 on each
        /// call, while voices keep their positions. A length that is not a whole number of 10 ms
        /// buffers is cut down to one.
        /// </summary>
        public float[] Render(float seconds)
        {
            int buffers = (int)(seconds * DeviceRate / FramesPerBuffer);
            var output = new float[buffers * FramesPerBuffer * 2];
            var start = new List<Voice>();
            var steal = new List<Voice>();
            double nextFrame = 0;
            for (int b = 0; b < buffers; b++)
            {
                double now = b * FramesPerBuffer / (double)DeviceRate;
                // The game's frames run at 60 per second and hand their requests over at the frame's end.
                while (nextFrame <= now)
                {
                    // The due requests are copied with ToList because the loop removes them from
                    // the list it was filtered from.
                    foreach (var r in requests.Where(r => r.At <= nextFrame).ToList())
                    {
                        // The answer is ignored, so a request the planner refuses is lost and not
                        // asked again.
                        planner.Request(r.Voice.Clip, r.Voice, nextFrame);
                        requests.Remove(r);
                    }
                    start.Clear();
                    steal.Clear();
                    planner.Advance(nextFrame, start, steal);
                    sounding.RemoveAll(steal.Contains);
                    foreach (var v in start)
                    {
                        sounding.Add(v);
                        Started.Add(nextFrame);
                    }
                    // Game time runs apart from buffer time: the frame at 0.0167 s is handled with
                    // the buffer that starts at 0.02 s, so a voice can begin up to one buffer
                    // late.
                    nextFrame += 1 / 60.0;
                }
                MostSoundingAtOnce = Math.Max(MostSoundingAtOnce, sounding.Count(v => !v.Loop));
                var span = output.AsSpan(b * FramesPerBuffer * 2, FramesPerBuffer * 2);
                foreach (var v in sounding)
                {
                    v.MixInto(span);
                }
                foreach (var v in sounding.Where(v => v.Done).ToList())
                {
                    // Reporting the end frees the voice's place under the clip's cap; without it,
                    // finished voices would go on counting as sounding.
                    planner.Ended(v.Clip, v);
                    sounding.Remove(v);
                }
                // Runs after the voices are summed, since the ceiling applies to the whole mix.
                // The same limiter sees the buffers in order and carries its delay and gain from
                // one to the next.
                limiter.Process(span);
            }
            return output;
        }

        /// <summary>
        /// The largest absolute sample, 0 for an empty span. Math.Max passes NaN on, so a NaN
        /// anywhere in the output makes the peak NaN and the callers' comparisons fail.
        /// </summary>
        public static float Peak(ReadOnlySpan<float> samples)
        {
            float peak = 0;
            foreach (float s in samples)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
            return peak;
        }

        public sealed class Voice(AudioClip clip, float gain, float pitch, bool loop)
        {
            /// <summary>
            /// The place in the clip, in samples with a fraction, kept between buffers so that
            /// playing goes on where it stopped.
            /// </summary>
            private double position;

            public AudioClip Clip { get; } = clip;

            public bool Loop { get; } = loop;

            /// <summary>
            /// The last sample serves only as the right-hand neighbour in the interpolation, so a
            /// one-shot ends one sample before the clip's length.
            /// </summary>
            public bool Done => !Loop && position >= Clip.Samples.Length - 1;

            public void MixInto(Span<float> stereo)
            {
                // Clip samples per device frame: a 22050 Hz clip at pitch 1 advances about 0.46,
                // and a higher pitch reads faster and ends sooner.
                double step = pitch * Clip.SampleRate / DeviceRate;
                var s = Clip.Samples;
                for (int f = 0; f < stereo.Length / 2; f++)
                {
                    if (Loop && position >= s.Length - 1)
                    {
                        // Subtracting the length instead of resetting to 0 keeps the fraction, so
                        // the loop does not drift: with 5 samples, 4.25 becomes 0.25.
                        position -= s.Length - 1;
                    }
                    // Reached by a one-shot at its end, and by a loop of a single sample.
                    // Returning here keeps s[i + 1] within the array and leaves the rest of the
                    // buffer to the other voices.
                    if (position >= s.Length - 1)
                    {
                        return;
                    }
                    int i = (int)position;
                    float t = (float)(position - i);
                    // Weighs the two neighbouring samples by distance: position 10.25 gives 0.75
                    // of sample 10 and 0.25 of sample 11.
                    float x = (s[i] * (1 - t) + s[i + 1] * t) * gain;
                    stereo[2 * f] += x;
                    stereo[2 * f + 1] += x;
                    position += step;
                }
            }
        }
    }
}
