using System.Numerics;
using PedalBridge.Engine.Audio;
using Raylib_cs;

namespace PedalBridge.Desktop.Audio;

/// <summary>
/// Plays the engine's sources on the sound device. Each clip is turned into a 16-bit Raylib sound
/// once; each playing source gets its own alias of it, so one clip can sound several times at once
/// (a burst of one-shots). Volume, pitch and looping are carried over every frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> spare = [];
    private readonly List<Sound> aliases = [];
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>How far in units a fully spatial source carries before it is at half volume.</summary>
    public float HalfVolumeDistance { get; set; } = 15f;

    /// <summary>Opens the device, or returns null when there is none (the caller then stays silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!AudioDeviceProbe.Worth())
        {
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }
        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source)
    {
        if (disposed || source.Clip is null || source.Clip.Samples.Length == 0)
        {
            return;
        }
        var voice = source.BackendHandle as Voice;
        if (voice is not null && voice.Clip != source.Clip)
        {
            Release(voice);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice(source.Clip, Acquire(source.Clip));
            source.BackendHandle = voice;
        }
        Apply(source, voice, Vector3.Zero, spatial: false);
        voice.Paused = false;
        Raylib.PlaySound(voice.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (source.BackendHandle is Voice v)
        {
            v.Paused = true;
            Raylib.PauseSound(v.Sound);
        }
    }

    public void Resume(AudioSource source)
    {
        if (source.BackendHandle is Voice v)
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Sound);
        }
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendHandle is Voice v)
        {
            Raylib.StopSound(v.Sound);
            Release(v);
            source.BackendHandle = null;
        }
    }

    public void Update(IReadOnlyList<AudioSource> playing, Vector3 listener)
    {
        if (disposed)
        {
            return;
        }
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (s.BackendHandle is not Voice v)
            {
                continue;
            }
            Apply(s, v, listener, spatial: true);
            // Raylib sounds play once; a looping source starts again as soon as the device has run out.
            if (s.Loop && !v.Paused && !s.IsPaused && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var a in aliases)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        aliases.Clear();
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        sounds.Clear();
        spare.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Volume of a source heard at <paramref name="distance"/> units, blended by its spatial blend.</summary>
    public static float VolumeAt(float volume, float master, float spatialBlend, float distance, float halfDistance)
    {
        float falloff = halfDistance <= 0 ? 1f : 1f / (1f + MathF.Max(0f, distance) / halfDistance);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        return Math.Clamp(volume * master * (1f - blend + blend * falloff), 0f, 1f);
    }

    private void Apply(AudioSource s, Voice v, Vector3 listener, bool spatial)
    {
        float distance = spatial && s.SpatialBlend > 0 ? Vector3.Distance(s.Transform.Position, listener) : 0f;
        Raylib.SetSoundVolume(v.Sound, VolumeAt(s.Volume, s.Audio.MasterVolume, s.SpatialBlend, distance, HalfVolumeDistance));
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(s.Pitch, 0.05f, 4f));
    }

    private Sound Acquire(AudioClip clip)
    {
        if (spare.TryGetValue(clip, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        aliases.Add(alias);
        return alias;
    }

    private void Release(Voice v)
    {
        if (!spare.TryGetValue(v.Clip, out var stack))
        {
            stack = new Stack<Sound>();
            spare[v.Clip] = stack;
        }
        stack.Push(v.Sound);
    }

    private static Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        Pcm.ToInt16(clip.Samples, pcm);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into the device's own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public bool Paused { get; set; }
    }
}
