using System.Globalization;

namespace PedalBridge.Game.scenes;

/// <summary>
/// One level a player can race: a shipped level by its number, a level file, or the daily level of a
/// date. <see cref="Key"/> names its records in the store; <see cref="Hash"/> names its version (its
/// ghost and replays follow it).
/// </summary>
public sealed record LevelEntry(LevelKind Kind, LevelFile Level, string Source, string Hash)
{
    /// <summary>The shipped level's number (1 to 15), or 0.</summary>
    public int Number { get; init; }

    /// <summary>The daily level's date, or null.</summary>
    public DateOnly? Date { get; init; }

    /// <summary>The level's par times: its file's, else those of the good scripted player's run; null when neither is known.</summary>
    public ParTimes? Par { get; init; }

    /// <summary>Campaign levels bank coins and move the stored level; the others leave both alone.</summary>
    public bool IsCampaign => Kind == LevelKind.Campaign;

    /// <summary>The prefix of the level's keys in the store: "level_3", "file_0a1b…", "daily_2027-01-03".</summary>
    public string Key => Kind switch
    {
        LevelKind.Campaign => "level_" + Number.ToString(CultureInfo.InvariantCulture),
        LevelKind.Daily => "daily_" + DateText,
        _ => "file_" + Hash,
    };

    /// <summary>The date as "2027-01-03".</summary>
    public string DateText => Date?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "";

    /// <summary>What the level is called on its card and panels: its file's name, else the file or the date.</summary>
    public string Title => Level.Name.Trim() is { Length: > 0 } name ? name
        : Kind switch
        {
            LevelKind.Daily => "Daily " + DateText,
            LevelKind.File => Path.GetFileNameWithoutExtension(Source),
            _ => "Level " + Number.ToString(CultureInfo.InvariantCulture),
        };

    /// <summary>How the run's report names a race of it: the scene of a shipped level, the level file as given, or "daily DATE".</summary>
    public string RaceName(string scene) => Kind switch
    {
        LevelKind.File => Source,
        LevelKind.Daily => "daily " + DateText,
        _ => scene,
    };
}
