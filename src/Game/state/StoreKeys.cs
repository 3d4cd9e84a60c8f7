namespace PedalBridge.Game.state;

/// <summary>Keys of the stored progress; every value is a 32-bit integer and an absent key reads 0.</summary>
public static class StoreKeys
{
    public const string Coins = "coins";
    public const string LevelIndex = "level_index";
    public const string SelectedCar = "selected_car";
    public const string SpeedLevel = "speed_level";
    public const string HandleLevel = "handle_level";
    public const string NitroLevel = "nitro_level";
    public const string HighScore = "HighScore";
    public const string Token = "Token";
    public const string Audio = "Audio";

    /// <summary>The player's music volume in percent (absent: <see cref="SoundSettings.DefaultMusic"/>).</summary>
    public const string MusicVolume = "music_volume";

    /// <summary>The player's volume for effects and the world's sounds, in percent (absent: <see cref="SoundSettings.DefaultEffects"/>).</summary>
    public const string EffectsVolume = "effects_volume";

    /// <summary>Non-zero silences the whole game; the runner's own switch ("Audio") is apart from it.</summary>
    public const string SoundMuted = "sound_muted";

    /// <summary>The ownership key of bike <paramref name="index"/>: its index in decimal and "_purchased".</summary>
    public static string Purchased(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_purchased";
}
