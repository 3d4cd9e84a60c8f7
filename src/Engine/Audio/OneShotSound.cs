using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Audio;

/// <summary>How a one-shot sound plays. Pitch 1, Doppler 1 and flat (non-positional) unless set.</summary>
public sealed record OneShotOptions
{
    public static readonly OneShotOptions Default = new();

    public float Pitch { get; init; } = 1f;

    public float DopplerLevel { get; init; } = 1f;

    public float SpatialBlend { get; init; }

    public Vector3 Position { get; init; }

    public AudioCategory Category { get; init; }
}

/// <summary>
/// A fresh temporary object with a sound emitter: it gets a clip, a volume and options, starts at
/// once and is destroyed after <c>lifetime</c> game seconds, which also cuts a longer clip.
/// </summary>
public static class OneShotSound
{
    public static AudioSource Play(Scene scene, AudioClip? clip, float volume, float lifetime, OneShotOptions? options = null)
    {
        options ??= OneShotOptions.Default;
        var go = scene.CreateObject("One shot audio", options.Position);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = options.Pitch;
        source.DopplerLevel = options.DopplerLevel;
        source.SpatialBlend = options.SpatialBlend;
        source.Category = options.Category;
        source.Play();
        scene.Destroy(go, lifetime);
        return source;
    }
}
