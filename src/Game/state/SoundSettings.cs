using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.state;

/// <summary>
/// The player's sound settings, kept in the progress store as whole percents: music volume, effects
/// volume (which also carries the world's ambience) and a mute. A missing key means the default; a
/// stored value out of range is read as the nearest allowed one.
/// </summary>
public static class SoundSettings
{
    public const int DefaultMusic = 80;
    public const int DefaultEffects = 100;

    /// <summary>One press of a volume button moves it this many percent.</summary>
    public const int Step = 10;

    public static int Music(ProgressStore store) => Percent(store, StoreKeys.MusicVolume, DefaultMusic);

    public static int Effects(ProgressStore store) => Percent(store, StoreKeys.EffectsVolume, DefaultEffects);

    public static bool Muted(ProgressStore store) => store.GetInt(StoreKeys.SoundMuted) != 0;

    /// <summary>Hands the stored settings to the world's sound; at game start and after every change.</summary>
    public static void Apply(GameWorld world)
    {
        var store = world.Store;
        world.Audio.SetVolume(AudioCategory.Music, Music(store) / 100f);
        world.Audio.SetVolume(AudioCategory.Effects, Effects(store) / 100f);
        world.Audio.SetVolume(AudioCategory.Ambience, Effects(store) / 100f);
        world.Audio.Muted = Muted(store);
    }

    /// <summary>Moves the music volume by <paramref name="steps"/> of <see cref="Step"/>, within 0 to 100, stores and applies it.</summary>
    public static int ChangeMusic(GameWorld world, int steps) => Change(world, StoreKeys.MusicVolume, Music(world.Store), steps);

    public static int ChangeEffects(GameWorld world, int steps) => Change(world, StoreKeys.EffectsVolume, Effects(world.Store), steps);

    public static bool ToggleMute(GameWorld world)
    {
        bool muted = !Muted(world.Store);
        world.Store.SetInt(StoreKeys.SoundMuted, muted ? 1 : 0);
        Apply(world);
        return muted;
    }

    private static int Change(GameWorld world, string key, int current, int steps)
    {
        int value = Math.Clamp(current + steps * Step, 0, 100);
        world.Store.SetInt(key, value);
        Apply(world);
        return value;
    }

    private static int Percent(ProgressStore store, string key, int fallback) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, 100) : fallback;
}
