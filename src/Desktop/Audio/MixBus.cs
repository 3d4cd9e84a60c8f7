using PedalBridge.Engine.Audio;

namespace PedalBridge.Desktop.Audio;

/// <summary>
/// The desktop's master bus: a fixed level for each category of sound (how the game is mixed), under
/// the player's own volumes, and the limiter that keeps the sum of everything under full scale.
/// </summary>
public sealed class MixBus
{
    private readonly float[] levels = new float[Enum.GetValues<AudioCategory>().Length];

    public MixBus(int sampleRate = 48000)
    {
        // The clips are made at their relative levels (music well under the effects); the world's loops sit a little lower.
        SetLevel(AudioCategory.Effects, 1f);
        SetLevel(AudioCategory.Music, 1f);
        SetLevel(AudioCategory.Ambience, 0.8f);
        Limiter = new Limiter(channels: 2, sampleRate: sampleRate) { MakeUp = 2.2f };
    }

    public Limiter Limiter { get; }

    public float LevelOf(AudioCategory category) => levels[(int)category];

    public void SetLevel(AudioCategory category, float level) => levels[(int)category] = Math.Max(0f, level);

    /// <summary>
    /// The device volume for a source of <paramref name="category"/> before distance: the game's gain
    /// (master, the player's volume for the bus, mute) times this bus's level.
    /// </summary>
    public float GainOf(AudioSystem audio, AudioCategory category) => audio.GainOf(category) * LevelOf(category);
}
