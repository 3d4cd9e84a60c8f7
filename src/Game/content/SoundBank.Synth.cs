namespace PedalBridge.Game.content;

public static partial class SoundBank
{
    private enum Envelope
    {
        Pluck,
        Flat,
    }

    private static float[] Tone(float seconds, Func<float, float> frequency, float volume, Envelope envelope)
    {
        var samples = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)samples.Length;
            phase += 2 * Math.PI * frequency(t) / Rate;
            float env = envelope == Envelope.Pluck ? MathF.Exp(-5 * t) * MathF.Min(1, i / 40f) : 1;
            samples[i] = (float)(Math.Sin(phase) * 0.7 + Math.Sin(2 * phase) * 0.3) * env * volume;
        }
        return samples;
    }

    private static float[] Chord(float seconds, float[] notes, float volume)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float env = MathF.Exp(-9 * time) * MathF.Min(1, i / 30f);
            float s = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                // The second note enters a little late, like a two-tone bell.
                float start = n * 0.06f;
                if (time >= start)
                {
                    s += MathF.Sin(2 * MathF.PI * notes[n] * (time - start)) * MathF.Exp(-9 * (time - start));
                }
            }
            samples[i] = s / notes.Length * volume * (env > 0 ? 1 : 0);
        }
        return samples;
    }

    private static float[] Bell(float seconds, float[] notes, float volume)
    {
        var samples = new float[(int)(seconds * Rate)];
        int half = samples.Length / 2;
        for (int i = 0; i < samples.Length; i++)
        {
            // Each half of the clip is one strike that has died away before the next.
            int k = i % half;
            float time = k / (float)Rate;
            float env = MathF.Exp(-10 * time) * MathF.Min(1, k / 30f);
            float s = 0;
            foreach (var hz in notes)
            {
                s += MathF.Sin(2 * MathF.PI * hz * time);
            }
            samples[i] = s / notes.Length * env * volume;
        }
        return samples;
    }

    private static float[] Arpeggio(float[] notes, float noteSeconds, float volume)
    {
        int per = (int)(noteSeconds * Rate);
        var samples = new float[per * notes.Length + Rate / 2];
        for (int n = 0; n < notes.Length; n++)
        {
            for (int i = 0; i < samples.Length - n * per; i++)
            {
                float time = i / (float)Rate;
                float env = MathF.Exp(-4 * time) * MathF.Min(1, i / 60f);
                samples[n * per + i] += (MathF.Sin(2 * MathF.PI * notes[n] * time) + 0.3f * MathF.Sin(4 * MathF.PI * notes[n] * time)) * env * volume / 2;
            }
        }
        return samples;
    }

    /// <summary>
    /// A looping tune: four bars, one chord each (degrees of a major scale), a plucked bass on the
    /// beats and an arpeggio in eighths over it, played twice.
    /// </summary>
    private static float[] Tune(int[] chords, int bpm)
    {
        float[] scale = [0, 2, 4, 5, 7, 9, 11];
        const float root = 196f; // G3
        float beat = 60f / bpm;
        int bars = chords.Length * 2;
        var samples = new float[(int)(bars * 4 * beat * Rate)];
        static float Note(float baseHz, float semitones) => baseHz * MathF.Pow(2, semitones / 12f);
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = chords[bar % chords.Length];
            float[] triad = [scale[degree % 7], scale[(degree + 2) % 7] + (degree + 2 >= 7 ? 12 : 0), scale[(degree + 4) % 7] + (degree + 4 >= 7 ? 12 : 0)];
            for (int step = 0; step < 8; step++)
            {
                float start = (bar * 4 + step * 0.5f) * beat;
                AddNote(samples, start, beat * 0.45f, Note(root * 2, triad[step % 3] + (step >= 4 ? 12 : 0)), 0.12f, 7f);
                if (step % 2 == 0)
                {
                    AddNote(samples, start, beat * 0.9f, Note(root / 2, triad[0]), 0.24f, 3f);
                }
            }
        }
        return samples;
    }

    private static void AddNote(float[] samples, float start, float length, float hz, float volume, float decay)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), samples.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            // Soft square-ish tone: two odd harmonics, a quick attack, an exponential fall and a short release.
            float tone = MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(6 * MathF.PI * hz * t);
            float env = MathF.Min(1, i / 60f) * MathF.Exp(-decay * t) * MathF.Min(1, (count - i) / 200f);
            samples[from + i] += tone * env * volume;
        }
    }

    /// <summary>Low-passed noise: a decaying burst, or with <paramref name="loopable"/> a swell that fades in and out, or with <paramref name="flat"/> one steady level.</summary>
    private static float[] Noise(float seconds, float volume, int seed, float cutoff, bool loopable = false, bool flat = false)
    {
        var samples = new float[(int)(seconds * Rate)];
        uint state = (uint)(seed * 2654435761u) | 1;
        float low = 0;
        float alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2 - 1;
            low += alpha * (white - low);
            float t = i / (float)samples.Length;
            float env = flat ? 1 : loopable ? MathF.Sin(MathF.PI * t) * 0.5f + 0.5f : MathF.Exp(-6 * t) * MathF.Min(1, i / 20f);
            samples[i] = low * env * volume * 2.5f;
        }
        return samples;
    }

    /// <summary>A struck body: a click of noise, then a few partials (frequency, level, decay per second) dying away.</summary>
    private static float[] Knock(float seconds, (float Hz, float Level, float Decay)[] modes, float clickLevel, float volume)
    {
        var samples = new float[(int)(seconds * Rate)];
        var click = Noise(seconds, 1f, 9, 4000);
        float total = 0;
        foreach (var m in modes)
        {
            total += m.Level;
        }
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float s = 0;
            foreach (var m in modes)
            {
                s += MathF.Sin(2 * MathF.PI * m.Hz * time) * m.Level * MathF.Exp(-m.Decay * time);
            }
            float attack = MathF.Min(1, i / 12f);
            float tail = MathF.Min(1, (samples.Length - i) / 200f);
            samples[i] = (s / total + click[i] * clickLevel * MathF.Exp(-120 * time)) * attack * tail * volume;
        }
        return samples;
    }

    private static float[] MakeSplash()
    {
        var samples = new float[(int)(0.9f * Rate)];
        var spray = Noise(0.9f, 1f, 12, 5000);
        var body = Noise(0.9f, 1f, 13, 500);
        float low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            // High-passing the spray (noise less its own low part) gives the hiss of water thrown up.
            low += 0.2f * (spray[i] - low);
            float hiss = (spray[i] - low) * MathF.Exp(-5 * time) * MathF.Min(1, time / 0.02f);
            float thump = body[i] * MathF.Exp(-14 * time);
            float bubbles = 0;
            for (int b = 0; b < 4; b++)
            {
                float at = 0.12f + b * 0.11f;
                if (time > at)
                {
                    float dt = time - at;
                    // Each bubble rises in pitch as it shrinks.
                    bubbles += MathF.Sin(2 * MathF.PI * (500 + b * 170) * dt * (1 + 6 * dt)) * MathF.Exp(-30 * dt) * 0.25f;
                }
            }
            samples[i] = Math.Clamp(hiss * 1.1f + thump * 0.9f + bubbles, -1f, 1f) * 0.7f;
        }
        return samples;
    }

    /// <summary>
    /// A crowd: a dozen voices, each a buzzy tone through two vowel formants with its own pitch, swell
    /// and wobble, over a bed of breathy noise and scattered claps.
    /// </summary>
    private static float[] MakeCheer(float seconds, int seed)
    {
        var samples = new float[(int)(seconds * Rate)];
        var breath = Noise(seconds, 1f, seed, 1800);
        var clapNoise = Noise(seconds, 1f, seed + 1, 6000);
        uint state = (uint)(seed * 747796405u) | 1;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue;
        }
        const int voices = 12;
        var hz = new float[voices];
        var start = new float[voices];
        var wobble = new float[voices];
        var phase = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            hz[v] = 170 + Next() * 260;
            start[v] = Next() * 0.35f;
            wobble[v] = 3 + Next() * 4;
        }
        var claps = new float[(int)(seconds * 14)];
        for (int c = 0; c < claps.Length; c++)
        {
            claps[c] = Next() * seconds * 0.85f;
        }
        // Two-pole resonators at an "ah" vowel's first two formants.
        var f1 = new Resonator(750, 120);
        var f2 = new Resonator(1200, 150);
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float swell = MathF.Min(1, time / 0.25f) * MathF.Min(1, (seconds - time) / 0.9f);
            float buzz = 0;
            for (int v = 0; v < voices; v++)
            {
                if (time < start[v])
                {
                    continue;
                }
                float glide = 1 + 0.15f * MathF.Sin(2 * MathF.PI * wobble[v] * 0.25f * time + v);
                phase[v] += 2 * Math.PI * hz[v] * glide / Rate;
                float saw = (float)(phase[v] / (2 * Math.PI) % 1.0) * 2 - 1;
                float level = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * wobble[v] * time + v * 1.7f);
                buzz += saw * level * MathF.Min(1, (time - start[v]) / 0.08f);
            }
            float voiced = f1.Next(buzz / voices) * 0.9f + f2.Next(buzz / voices) * 0.5f;
            float clap = 0;
            foreach (float at in claps)
            {
                float dt = time - at;
                if (dt >= 0 && dt < 0.03f)
                {
                    clap += clapNoise[i] * MathF.Exp(-160 * dt);
                }
            }
            samples[i] = Math.Clamp((voiced * 2.2f + breath[i] * 0.12f + clap * 0.35f) * swell, -1f, 1f) * 0.8f;
        }
        return samples;
    }

    private static float[] MakeTrainHorn()
    {
        const float seconds = 1.6f;
        var samples = new float[(int)(seconds * Rate)];
        // A diesel horn's chord: three reeds a minor triad apart, each a bright buzz, sagging a little at the end.
        ReadOnlySpan<float> notes = [277.2f, 329.6f, 415.3f];
        var phase = new double[notes.Length];
        var body = new Resonator(900, 400);
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float sag = 1 - 0.03f * MathF.Max(0, time - 1.2f);
            float s = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                phase[n] += 2 * Math.PI * notes[n] * sag / Rate;
                float saw = (float)(phase[n] / (2 * Math.PI) % 1.0) * 2 - 1;
                s += saw;
            }
            float env = MathF.Min(1, time / 0.06f) * MathF.Min(1, (seconds - time) / 0.25f);
            samples[i] = Math.Clamp((s / notes.Length * 0.5f + body.Next(s / notes.Length) * 0.6f) * env, -1f, 1f) * 0.7f;
        }
        return samples;
    }

    /// <summary>Low-passed noise whose end is cross-faded into its start, so it loops with no seam and no swell.</summary>
    private static float[] LoopedNoise(float seconds, int seed, float cutoff, float volume, float grain)
    {
        int n = (int)(seconds * Rate);
        int fade = Rate / 10;
        var raw = Noise((n + fade) / (float)Rate + 0.01f, 1f, seed, cutoff, flat: true);
        var speckle = Noise((n + fade) / (float)Rate + 0.01f, 1f, seed + 1, 3000, flat: true);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = raw[i] + speckle[i] * grain;
            if (i < fade)
            {
                // The first tenth blends in the noise that followed the end, which is what the loop plays
                // before it; the two are unrelated, so equal-power weights keep the level through the blend.
                float w = i / (float)fade;
                a = a * MathF.Sqrt(w) + (raw[n + i] + speckle[n + i] * grain) * MathF.Sqrt(1 - w);
            }
            samples[i] = a * volume;
        }
        return samples;
    }

    private static float[] MakeFreewheel()
    {
        var samples = new float[Rate];
        const int ticks = 12;
        int per = Rate / ticks;
        var click = Noise(0.02f, 1f, 17, 7000);
        for (int t = 0; t < ticks; t++)
        {
            for (int i = 0; i < click.Length && t * per + i < samples.Length; i++)
            {
                float time = i / (float)Rate;
                // A pawl snapping on the ratchet: a bright ping with a scrap of noise, over in a few milliseconds.
                float ping = MathF.Sin(2 * MathF.PI * 3400 * time) * MathF.Exp(-700 * time);
                samples[t * per + i] += (ping * 0.8f + click[i] * MathF.Exp(-900 * time)) * 0.55f;
            }
        }
        return samples;
    }

    /// <summary>A two-pole band-pass filter at <c>hz</c> with the given bandwidth, for vowels and bodies.</summary>
    private sealed class Resonator
    {
        private readonly float a1;
        private readonly float a2;
        private readonly float gain;
        private float y1;
        private float y2;

        public Resonator(float hz, float bandwidth)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / Rate);
            a1 = 2 * r * MathF.Cos(2 * MathF.PI * hz / Rate);
            a2 = -r * r;
            gain = 1 - r;
        }

        public float Next(float x)
        {
            float y = gain * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    private static float[] Blast()
    {
        var samples = new float[(int)(0.9f * Rate)];
        var crackle = Noise(0.9f, 0.9f, 5, 2500);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            // The boom sinks from 110 to 35 Hz as it fades, which is what makes it read as far and heavy.
            phase += 2 * Math.PI * (35 + 75 * MathF.Exp(-6 * time)) / Rate;
            float boom = (float)Math.Sin(phase) * MathF.Exp(-4 * time) * MathF.Min(1, i / 30f);
            samples[i] = Math.Clamp(boom * 0.8f + crackle[i] * 0.6f, -1f, 1f);
        }
        return samples;
    }

    private static float[] Horn(float seconds, float low, float high)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float s = 0;
            // Two reedy notes a third apart, each with its odd harmonics, like an air horn's pair of trumpets.
            foreach (float hz in (ReadOnlySpan<float>)[low, high])
            {
                s += MathF.Sin(2 * MathF.PI * hz * time) + 0.45f * MathF.Sin(6 * MathF.PI * hz * time) + 0.2f * MathF.Sin(10 * MathF.PI * hz * time);
            }
            float env = MathF.Min(1, i / 400f) * MathF.Min(1, (samples.Length - i) / 800f);
            samples[i] = s * 0.2f * env;
        }
        return samples;
    }

    private static float[] Engine()
    {
        // Whole cycles of 90 Hz and of the 6 Hz throb fit the second, so the loop has no seam.
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)Rate;
            float throb = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 6 * time);
            float s = MathF.Sin(2 * MathF.PI * 90 * time) + 0.5f * MathF.Sin(2 * MathF.PI * 180 * time) + 0.25f * MathF.Sin(2 * MathF.PI * 270 * time);
            samples[i] = s * throb * 0.45f;
        }
        return samples;
    }
}
