namespace PedalBridge.Engine.Audio;

/// <summary>Which bus of the mix a source plays on; each bus has its own volume.</summary>
public enum AudioCategory
{
    /// <summary>Short sounds of the game's events: pickups, coins, crashes, bangs, buttons.</summary>
    Effects,

    /// <summary>Background tunes.</summary>
    Music,

    /// <summary>Loops and sounds of the world around the rider: wind, hum, tyres, trains, crowds.</summary>
    Ambience,
}
