namespace PedalBridge.Engine.Audio;

/// <summary>
/// Where sound goes: the window's device, or nowhere. A source tells the backend when it starts,
/// pauses, resumes or stops, and <see cref="Update"/> once a frame carries volume, pitch and position.
/// </summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>End of each frame: every playing source, with the listener's world position.</summary>
    void Update(IReadOnlyList<AudioSource> playing, System.Numerics.Vector3 listener);
}

/// <summary>No device: sources still keep time, so "is playing" works.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Update(IReadOnlyList<AudioSource> playing, System.Numerics.Vector3 listener)
    {
    }
}
