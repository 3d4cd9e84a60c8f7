using System.Numerics;

namespace PedalBridge.Engine.Audio;

/// <summary>The world's sound: the backend, the sources now playing, and the listener's position.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> playing = [];
    private readonly Func<double> realTime;

    internal AudioSystem(Func<double> realTime)
    {
        this.realTime = realTime;
    }

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Where the listener stands; the host sets it from the main camera.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>Scales every source; 0 mutes the game.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Silences everything without losing the volumes.</summary>
    public bool Muted { get; set; }

    // One volume per bus, sized by the enum so a new category cannot fall off the end.
    private readonly float[] categoryVolumes = Enumerable.Repeat(1f, Enum.GetValues<AudioCategory>().Length).ToArray();

    public IReadOnlyList<AudioSource> Playing => playing;

    /// <summary>The player's volume for one bus, 0 to 1.</summary>
    public float VolumeOf(AudioCategory category) => categoryVolumes[(int)category];

    public void SetVolume(AudioCategory category, float volume) =>
        categoryVolumes[(int)category] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>What a source of <paramref name="category"/> is scaled by: master, bus and mute together.</summary>
    public float GainOf(AudioCategory category) => Muted ? 0f : MasterVolume * VolumeOf(category);

    internal double Now => realTime();

    internal void Started(AudioSource s)
    {
        if (!playing.Contains(s))
        {
            playing.Add(s);
        }
    }

    internal void Ended(AudioSource s) => playing.Remove(s);

    /// <summary>Room for <paramref name="count"/> more sources playing at once (a burst of pickups), so starting them grows nothing.</summary>
    internal void Reserve(int count) => playing.EnsureCapacity(playing.Count + count);

    /// <summary>End of the frame: drops finished sources and hands the rest to the backend.</summary>
    internal void EndFrame()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (!s.IsPlaying && !s.IsPaused)
            {
                playing.RemoveAt(i);
                Backend.Stop(s);
            }
        }
        Backend.Update(playing, ListenerPosition);
    }
}
