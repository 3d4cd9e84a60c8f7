using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using PedalBridge.Engine.Audio;
using Raylib_cs;

namespace PedalBridge.Desktop.Audio;

/// <summary>
/// Plays the engine's sources on the sound device. A one-shot's clip is turned into a 16-bit Raylib
/// sound once, and each voice gets its own alias of it; one-shots go through the
/// <see cref="VoicePlanner{T}"/>, which caps the voices of a clip and spreads a burst, and play out
/// even when the engine has already let go of their source. A loop is a music stream over the clip's
/// WAV image, so the device's decoder wraps round to the start inside its own buffer: a sound
/// restarted once the frame saw it end left a gap of up to a frame at every turn (10 ms a second of
/// tyre noise). Loops start at once and follow their source every frame. The whole mix then passes the
/// bus's limiter on the device's thread.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // The limiter as Raylib-cs holds it for the device's thread; Dispose hands the same one back to detach it.
    private readonly AudioCallback<float> processor;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, Stack<Sound>> spare = [];
    private readonly List<Sound> aliases = [];
    private readonly Dictionary<AudioClip, WavImage> wavs = [];
    private readonly Dictionary<AudioClip, Stack<Music>> spareStreams = [];
    private readonly List<Music> streams = [];
    private readonly VoicePlanner<Voice> planner = new();
    private readonly List<Voice> sounding = [];
    private readonly List<Voice> toStart = [];
    private readonly List<Voice> toSteal = [];
    private readonly long openedAt = Stopwatch.GetTimestamp();
    private Vector3 listener;
    private bool disposed;

    // Frames of the clip's rate in each half of a loop's stream buffer: the stream is topped up once a
    // frame, so a half must outlast a slow frame (4096 at 22 050 Hz is 0.19 s, pitch 1).
    private const int StreamHalfFrames = 4096;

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
        if (!AudioDeviceProbe.ShouldTryDevice())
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
            if (v.Stream is { } stream)
            {
                Raylib.PauseMusicStream(stream);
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
            if (v.Stream is { } stream)
            {
                Raylib.ResumeMusicStream(stream);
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
        }
        for (int i = 0; i < sounding.Count; i++)
        {
            if (sounding[i].Stream is { } stream)
            {
                Raylib.UpdateMusicStream(stream);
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
        foreach (var m in streams)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        streams.Clear();
        spareStreams.Clear();
        // The streams read their clips' images in place: those go only once every stream is unloaded.
        foreach (var w in wavs.Values)
        {
            w.Dispose();
        }
        wavs.Clear();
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
        if (v.Stream is { } stream)
        {
            Raylib.SetMusicVolume(stream, v.Volume);
            Raylib.SetMusicPitch(stream, v.Pitch);
        }
    }

    private void Begin(Voice v)
    {
        if (v.Loop)
        {
            BeginLoop(v);
            return;
        }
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

    private void BeginLoop(Voice v)
    {
        var stream = AcquireStream(v.Clip);
        v.Stream = stream;
        Raylib.SetMusicVolume(stream, v.Volume);
        Raylib.SetMusicPitch(stream, v.Pitch);
        Raylib.PlayMusicStream(stream);
        // Both halves of the buffer filled now, or the loop's first frame would be silence.
        Raylib.UpdateMusicStream(stream);
        if (v.Paused)
        {
            Raylib.PauseMusicStream(stream);
        }
        sounding.Add(v);
    }

    /// <summary>Silences a voice that sounds, gives its alias or stream back and lets go of its source.</summary>
    private void End(Voice v)
    {
        if (v.Sound is { } sound)
        {
            Raylib.StopSound(sound);
            Release(v.Clip, sound);
            v.Sound = null;
        }
        if (v.Stream is { } stream)
        {
            // Stopping rewinds it: the next loop of this clip starts from the top.
            Raylib.StopMusicStream(stream);
            Pool(spareStreams, v.Clip).Push(stream);
            v.Stream = null;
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

    private void Release(AudioClip clip, Sound sound) => Pool(spare, clip).Push(sound);

    private static Stack<T> Pool<T>(Dictionary<AudioClip, Stack<T>> pools, AudioClip clip)
    {
        if (!pools.TryGetValue(clip, out var stack))
        {
            stack = new Stack<T>();
            pools[clip] = stack;
        }
        return stack;
    }

    private Music AcquireStream(AudioClip clip)
    {
        if (spareStreams.TryGetValue(clip, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }
        if (!wavs.TryGetValue(clip, out var wav))
        {
            wav = new WavImage(Pcm.ToWav(clip.Samples, clip.SampleRate));
            wavs[clip] = wav;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamHalfFrames);
        Music stream;
        fixed (byte* type = ".wav"u8)
        {
            stream = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        }
        stream.Looping = true;
        streams.Add(stream);
        return stream;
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

    /// <summary>A clip's WAV file in memory the collector never moves: a music stream reads it where it lies for as long as it lives.</summary>
    private sealed class WavImage : IDisposable
    {
        public WavImage(byte[] wav)
        {
            Length = wav.Length;
            Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(Data, wav.Length));
        }

        public byte* Data { get; private set; }

        public int Length { get; }

        public void Dispose()
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    private sealed class Voice(RaylibAudioBackend owner, AudioClip clip, bool loop)
    {
        public RaylibAudioBackend Owner { get; } = owner;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        /// <summary>The engine's source while it still holds this voice; null once the voice plays out on its own.</summary>
        public AudioSource? Source { get; set; }

        /// <summary>A one-shot's device alias while it sounds; null while it waits for its turn.</summary>
        public Sound? Sound { get; set; }

        /// <summary>A loop's music stream while it sounds.</summary>
        public Music? Stream { get; set; }

        public bool Paused { get; set; }

        public float Volume { get; set; }

        public float Pitch { get; set; } = 1f;
    }
}
