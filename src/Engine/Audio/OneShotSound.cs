using System.Numerics;
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Audio;

/// <summary>How a one-shot sound plays. Pitch 1, Doppler 1 and flat (non-positional) unless set. A value, so asking for a sound allocates nothing.</summary>
public readonly record struct OneShotOptions
{
    public static readonly OneShotOptions Default = new();

    public OneShotOptions()
    {
    }

    public float Pitch { get; init; } = 1f;

    public float DopplerLevel { get; init; } = 1f;

    public float SpatialBlend { get; init; }

    public Vector3 Position { get; init; }

    public AudioCategory Category { get; init; }
}

/// <summary>
/// A temporary object with a sound emitter: it gets a clip, a volume and options, starts at once and
/// ends after <c>lifetime</c> game seconds, which also cuts a longer clip. The objects are the scene's
/// to reuse: one that has ended is switched off at the moment a destroy would have removed it and is
/// set up as new for a later sound, so pickups in a race build nothing.
/// </summary>
public static class OneShotSound
{
    /// <summary>The name every one-shot sound's object carries.</summary>
    public const string ObjectName = "One shot audio";

    public static AudioSource Play(Scene scene, AudioClip? clip, float volume, float lifetime, OneShotOptions? options = null)
    {
        var o = options ?? OneShotOptions.Default;
        var pool = PoolOf(scene);
        GameObject go;
        AudioSource source;
        if (pool.TryTake(out var spare))
        {
            go = spare.Root;
            source = go.GetComponent<AudioSource>()!;
            Reset(go, source, o.Position);
            go.SetActive(true);
        }
        else
        {
            go = scene.CreateObject(ObjectName, o.Position);
            source = go.AddComponent<AudioSource>();
        }
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = o.Pitch;
        source.DopplerLevel = o.DopplerLevel;
        source.SpatialBlend = o.SpatialBlend;
        source.Category = o.Category;
        source.Play();
        scene.Retire(go, lifetime, pool);
        return source;
    }

    /// <summary>
    /// Makes <paramref name="count"/> sound objects ahead (at scene build) for sounds that come in
    /// bursts: a gate's blocks each sound as they are stacked.
    /// </summary>
    public static void Prewarm(Scene scene, int count)
    {
        var pool = PoolOf(scene);
        for (int i = 0; i < count; i++)
        {
            var go = scene.CreateObject(ObjectName);
            var source = go.AddComponent<AudioSource>();
            go.SetActive(false);
            pool.Add(go, null, null);
            if (i == 0)
            {
                // Their first wake, mid-race, must not grow the scene's lists; a burst of them also ends together.
                scene.ReserveFor([source], count);
                scene.ReserveDestroys(count);
                scene.World.Audio.Reserve(count);
            }
        }
    }

    /// <summary>The sound objects waiting for reuse in <paramref name="scene"/>.</summary>
    public static int Spares(Scene scene) => PoolOf(scene).Count;

    private static ObjectPool PoolOf(Scene scene) => scene.Pool(typeof(OneShotSound));

    /// <summary>Puts a used object back as a fresh one stands: at the place, unturned, unscaled, at the top of the scene, with an emitter at its defaults.</summary>
    private static void Reset(GameObject go, AudioSource source, Vector3 position)
    {
        go.Transform.SetParent(null, false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        go.Name = ObjectName;
        go.Tag = "Untagged";
        source.Enabled = true;
        source.Loop = false;
        source.PlayOnAwake = false;
        source.Volume = 1f;
        source.Pitch = 1f;
        source.DopplerLevel = 1f;
        source.SpatialBlend = 0f;
        source.Category = default;
        source.Clip = null;
    }
}
