namespace PedalBridge.Game.scenes;

/// <summary>Where a raced level comes from; only a campaign level's races bank coins and move the stored level.</summary>
public enum LevelKind
{
    /// <summary>One of the shipped levels, by its number.</summary>
    Campaign,

    /// <summary>A level file: from the data folder's levels/ or --level-file.</summary>
    File,

    /// <summary>The level generated from a date.</summary>
    Daily,
}
