using PedalBridge.Engine.Audio;

namespace PedalBridge.Demo;

/// <summary>Sounds made in code: sine tones and sweeps with a short attack and a smooth release, as float PCM.</summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A tone sweeping from <paramref name="startHz"/> to <paramref name="endHz"/> over
    /// <paramref name="seconds"/>, peaking at <paramref name="volume"/>; it starts and ends at silence, so it never clicks.
    /// </summary>
    public static AudioClip Sweep(string name, float startHz, float endHz, float seconds, float volume = 0.5f, int sampleRate = SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        int n = Math.Max(2, (int)MathF.Round(seconds * sampleRate));
        var samples = new float[n];
        int attack = Math.Max(1, Math.Min(n / 4, sampleRate / 200));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float hz = startHz + (endHz - startHz) * t;
            float envelope = i < attack ? i / (float)attack : MathF.Pow(1f - (i - attack) / (float)(n - 1 - attack), 2f);
            samples[i] = (float)Math.Sin(phase) * volume * envelope;
            // Integrating the frequency keeps the sweep free of phase jumps.
            phase += 2 * Math.PI * hz / sampleRate;
        }
        samples[^1] = 0f;
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A steady tone of <paramref name="hz"/>.</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float volume = 0.5f, int sampleRate = SampleRate) =>
        Sweep(name, hz, hz, seconds, volume, sampleRate);

    /// <summary>The demo button's click: a short rising chirp.</summary>
    public static AudioClip Click() => Sweep("click", 660f, 1320f, 0.12f, 0.6f);
}
