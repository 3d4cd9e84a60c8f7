using System.Diagnostics;
using System.Numerics;
using PedalBridge.Engine.Audio;
using Raylib_cs;

namespace PedalBridge.Desktop.Audio;

/// <summary>
/// Plays the engine's sources on the sound device. Each clip is turned into a 16-bit Raylib sound
/// once; each voice gets its own alias of it. Loops start at once and follow their source every
/// frame; one-shots go through the <see cref="VoicePlanner{T}"/>, which caps the voices of a clip and
/// spreads a burst, and play out even when the engine has already let go of their source. The whole
/// mix then passes the bus's limiter on the device's thread.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // The limiter as Raylib-cs holds it for the device's thread; Dispose hands the same one back to detach it.
    private readonly AudioCallback<float> processor;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> spare = [];
    private readonly List<Sound> aliases = [];
    private readonly VoicePlanner<Voice> planner = new();
    private readonly List<Voice> sounding = [];
    private readonly List<Voice> toStart = [];
    private readonly List<Voice> toSteal = [];
    private readonly long openedAt = Stopwatch.GetTimestamp();
    private Vector3 listener;
    private bool disposed;

    private RaylibAudioBackend()
    {
        Bus = new MixBus();
        processor = Bus.Limiter.Process;
        Raylib.AttachAudioMixedProcessor(processor);
    }

    /// <summary>How far in units a fully spatial source carries before it is at half volume.</summary>
    public float HalfVolumeDistance { get; set; } = 15f;

    public MixBus Bus { get; }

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

    private double Now => Stopwatch.GetElapsedTime(openedAt).TotalSeconds;

    public void Play(AudioSource source)
    {
        if (disposed || source.Clip is null || source.Clip.Samples.Length == 0)
        {
            return;
        }
        Detach(source, stop: true);
        var voice = new Voice(this, source.Clip, source.Loop) { Source = source };
        source.BackendHandle = voice;
        Apply(source, voice);
        if (voice.Loop)
        {
            Begin(voice);
        }
        else if (!planner.Request(voice.Clip, voice, Now))
        {
            source.BackendHandle = null;
        }
    }

    /// <summary>A voice still waiting for its turn is marked too, so it starts paused rather than sounding.</summary>
    public void Pause(AudioSource source)
    {
        if (VoiceOf(source) is { } v)
        {
            v.Paused = true;
            if (v.Sound is { } sound)
            {
                Raylib.PauseSound(sound);
            }
        }
    }

    public void Resume(AudioSource source)
    {
        if (VoiceOf(source) is { } v)
        {
            v.Paused = false;
            if (v.Sound is { } sound)
            {
                Raylib.ResumeSound(sound);
            }
        }
    }

    /// <summary>
    /// A source stopped on purpose (its <c>Stop</c>, or its object switched off) silences its voice. A
    /// one-shot the engine drops because its time is up (it still counts as started, so its play time
    /// is above 0) keeps sounding or waiting: a voice the planner has held back plays out in full.
    /// </summary>
    public void Stop(AudioSource source)
    {
        bool ranOut = source.Elapsed > 0 && !source.Loop;
        Detach(source, stop: !ranOut);
    }

    public void Update(IReadOnlyList<AudioSource> playing, Vector3 listenerPosition)
    {
        if (disposed)
        {
            return;
        }
        listener = listenerPosition;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            if (VoiceOf(s) is not { } v)
            {
                continue;
            }
            Apply(s, v);
            // Raylib sounds play once; a looping source starts again as soon as the device has run out.
            if (v.Loop && v.Sound is { } sound && !v.Paused && !s.IsPaused && !Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }

        toStart.Clear();
        toSteal.Clear();
        planner.Advance(Now, toStart, toSteal);
        foreach (var v in toSteal)
        {
            End(v);
        }
        foreach (var v in toStart)
        {
            Begin(v);
        }
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var v = sounding[i];
            if (!v.Loop && !v.Paused && v.Sound is { } sound && !Raylib.IsSoundPlaying(sound))
            {
                planner.Ended(v.Clip, v);
                End(v);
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
        // The world outlives this device (a window closed and opened again): its sources must not keep
        // voices whose sounds are unloaded below.
        foreach (var v in sounding)
        {
            if (v.Source is { } s && s.BackendHandle == v)
            {
                s.BackendHandle = null;
            }
        }
        Raylib.DetachAudioMixedProcessor(processor);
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
        sounding.Clear();
        planner.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Volume of a source heard at <paramref name="distance"/> units, blended by its spatial blend.</summary>
    public static float VolumeAt(float volume, float master, float spatialBlend, float distance, float halfDistance)
    {
        // A source at no finite place (a rider flung out of all reason) is as far as can be: a volume
        // that is not a number would spoil the whole mix.
        float falloff = halfDistance <= 0 ? 1f : float.IsNaN(distance) ? 0f : 1f / (1f + MathF.Max(0f, distance) / halfDistance);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        return Math.Clamp(volume * master * (1f - blend + blend * falloff), 0f, 1f);
    }

    private void Apply(AudioSource s, Voice v)
    {
        float distance = s.SpatialBlend > 0 ? Vector3.Distance(s.Transform.Position, listener) : 0f;
        v.Volume = VolumeAt(s.Volume, Bus.GainOf(s.Audio, s.Category), s.SpatialBlend, distance, HalfVolumeDistance);
        v.Pitch = Math.Clamp(s.Pitch, 0.05f, 4f);
        if (v.Sound is { } sound)
        {
            Raylib.SetSoundVolume(sound, v.Volume);
            Raylib.SetSoundPitch(sound, v.Pitch);
        }
    }

    private void Begin(Voice v)
    {
        var sound = Acquire(v.Clip);
        v.Sound = sound;
        Raylib.SetSoundVolume(sound, v.Volume);
        Raylib.SetSoundPitch(sound, v.Pitch);
        Raylib.PlaySound(sound);
        if (v.Paused)
        {
            Raylib.PauseSound(sound);
        }
        sounding.Add(v);
    }

    /// <summary>Silences a voice that sounds, gives its alias back and lets go of its source.</summary>
    private void End(Voice v)
    {
        if (v.Sound is { } sound)
        {
            Raylib.StopSound(sound);
            Release(v.Clip, sound);
            v.Sound = null;
        }
        sounding.Remove(v);
        if (v.Source is { } s && s.BackendHandle == v)
        {
            s.BackendHandle = null;
        }
        v.Source = null;
    }

    private void Detach(AudioSource source, bool stop)
    {
        if (VoiceOf(source) is not { } v)
        {
            return;
        }
        source.BackendHandle = null;
        v.Source = null;
        if (stop || v.Loop)
        {
            planner.Ended(v.Clip, v);
            End(v);
        }
    }

    /// <summary>The source's voice when it is one of this backend's: a voice of a closed device names sounds already unloaded.</summary>
    private Voice? VoiceOf(AudioSource source) => source.BackendHandle is Voice v && v.Owner == this ? v : null;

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

    private void Release(AudioClip clip, Sound sound)
    {
        if (!spare.TryGetValue(clip, out var stack))
        {
            stack = new Stack<Sound>();
            spare[clip] = stack;
        }
        stack.Push(sound);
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

    private sealed class Voice(RaylibAudioBackend owner, AudioClip clip, bool loop)
    {
        public RaylibAudioBackend Owner { get; } = owner;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        /// <summary>The engine's source while it still holds this voice; null once the voice plays out on its own.</summary>
        public AudioSource? Source { get; set; }

        /// <summary>The device alias while the voice sounds; null while it waits for its turn.</summary>
        public Sound? Sound { get; set; }

        public bool Paused { get; set; }

        public float Volume { get; set; }

        public float Pitch { get; set; } = 1f;
    }
}
