using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Audio;

/// <summary>
/// A sound emitter. It keeps its own play time in real seconds (sound is not slowed by the time
/// scale), so <see cref="IsPlaying"/> turns false when a clip that does not loop has run out,
/// with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    private double startedAt;
    private double pausedAt;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>How strongly motion shifts the pitch; 0 turns the effect off.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>0 plays the sound flat (non-positional), 1 fully in the world.</summary>
    public float SpatialBlend { get; set; }

    public bool Loop { get; set; }

    /// <summary>The bus of the mix this source plays on.</summary>
    public AudioCategory Category { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Backend's own data for this source (a device voice).</summary>
    public object? BackendHandle { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip is null)
            {
                return false;
            }
            if (IsPaused || Loop)
            {
                return !IsPaused;
            }
            return Elapsed < Clip.Length / Math.Max(0.01f, Pitch);
        }
    }

    /// <summary>Real seconds since the clip started, less time paused.</summary>
    public double Elapsed => !playing ? 0 : (IsPaused ? pausedAt : Audio.Now) - startedAt;

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (playing)
        {
            Audio.Backend.Stop(this);
        }
        playing = true;
        IsPaused = false;
        startedAt = Audio.Now;
        Audio.Started(this);
        Audio.Backend.Play(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPaused = true;
        pausedAt = Audio.Now;
        Audio.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        startedAt += Audio.Now - pausedAt;
        Audio.Backend.Resume(this);
    }

    public void Stop()
    {
        if (!playing)
        {
            return;
        }
        playing = false;
        IsPaused = false;
        Audio.Ended(this);
        Audio.Backend.Stop(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
