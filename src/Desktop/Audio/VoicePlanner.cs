using PedalBridge.Engine.Audio;

namespace PedalBridge.Desktop.Audio;

/// <summary>
/// Decides when one-shot voices of a clip may sound. At most <see cref="MaxPerClip"/> voices of a clip
/// sound at once; a new one takes the place of the oldest. Starts of one clip are spread at least
/// <see cref="BurstSpacing"/> apart, so forty pickups in one physics step play as a quick rush instead
/// of one deafening click; a burst longer than <see cref="MaxWaiting"/> loses its tail. Pure
/// bookkeeping, no device: the backend asks it each frame what to start and what to stop.
/// </summary>
public sealed class VoicePlanner<T>
    where T : class
{
    private readonly Dictionary<AudioClip, ClipVoices> clips = [];

    public int MaxPerClip { get; init; } = 4;

    /// <summary>Seconds between the starts of two voices of one clip.</summary>
    public double BurstSpacing { get; init; } = 0.022;

    /// <summary>Voices of one clip that may wait for their turn.</summary>
    public int MaxWaiting { get; init; } = 24;

    /// <summary>Voices of <paramref name="clip"/> now sounding, oldest first.</summary>
    public IReadOnlyList<T> Sounding(AudioClip clip) => clips.TryGetValue(clip, out var c) ? c.Sounding : [];

    /// <summary>Voices of <paramref name="clip"/> waiting for their start.</summary>
    public int Waiting(AudioClip clip) => clips.TryGetValue(clip, out var c) ? c.Waiting.Count : 0;

    /// <summary>Asks for a voice to start; false when the clip's queue is full and the voice is dropped.</summary>
    public bool Request(AudioClip clip, T voice, double now)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            c = new ClipVoices();
            clips[clip] = c;
        }
        if (c.Waiting.Count >= MaxWaiting)
        {
            return false;
        }
        double at = Math.Max(now, c.NextStart);
        c.Waiting.Add((voice, at));
        c.NextStart = at + BurstSpacing;
        return true;
    }

    /// <summary>
    /// Moves the voices whose turn has come to sounding: each goes into <paramref name="start"/>, and a
    /// voice it displaces into <paramref name="steal"/>.
    /// </summary>
    public void Advance(double now, List<T> start, List<T> steal)
    {
        foreach (var c in clips.Values)
        {
            while (c.Waiting.Count > 0 && c.Waiting[0].At <= now)
            {
                var voice = c.Waiting[0].Voice;
                c.Waiting.RemoveAt(0);
                if (c.Sounding.Count >= MaxPerClip)
                {
                    steal.Add(c.Sounding[0]);
                    c.Sounding.RemoveAt(0);
                }
                c.Sounding.Add(voice);
                start.Add(voice);
            }
        }
    }

    /// <summary>The voice has finished or was stopped: it no longer counts, and will not start if it still waited.</summary>
    public void Ended(AudioClip clip, T voice)
    {
        if (!clips.TryGetValue(clip, out var c))
        {
            return;
        }
        c.Sounding.Remove(voice);
        // A loop, not RemoveAll with a lambda: this runs for every one-shot that ends, and a lambda
        // holding the voice would be a new allocation each time.
        for (int i = c.Waiting.Count - 1; i >= 0; i--)
        {
            if (c.Waiting[i].Voice == voice)
            {
                c.Waiting.RemoveAt(i);
            }
        }
    }

    public void Clear() => clips.Clear();

    private sealed class ClipVoices
    {
        public List<T> Sounding { get; } = [];

        public List<(T Voice, double At)> Waiting { get; } = [];

        public double NextStart { get; set; } = double.NegativeInfinity;
    }
}
