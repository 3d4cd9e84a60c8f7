namespace PedalBridge.Game.platform;

/// <summary>What a path query does with a distance beyond the path's length (or below zero).</summary>
public enum EndOfPathRule
{
    /// <summary>Wraps back to the start.</summary>
    Loop = 0,

    /// <summary>Runs back and forth along the path.</summary>
    Reverse = 1,

    /// <summary>Stays at the end (or at the start, below zero).</summary>
    Stop = 2,
}
