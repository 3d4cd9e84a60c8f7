using PedalBridge.Engine.Core;

namespace PedalBridge.Game.scenes;

/// <summary>
/// Every level a world can race, and which one its level-file scene plays next: the shipped levels,
/// the data folder's own level files (proven by the checker when the game starts; the refused ones
/// listed with their reason) and the daily level. One per world.
/// </summary>
public sealed class LevelLibrary
{
    private readonly LevelEntry?[] campaign = new LevelEntry?[LevelCatalog.LevelCount + 1];
    private readonly List<LevelEntry> custom = [];
    private readonly List<string> refused = [];

    public static LevelLibrary Of(GameWorld world) => world.Service(static () => new LevelLibrary());

    /// <summary>The page the level select opens on: 0 the campaign, 1 and on the player's own levels.</summary>
    public int SelectPage { get; set; }

    /// <summary>The folder the player's own level files are read from, once read.</summary>
    public string? Folder { get; private set; }

    /// <summary>True once the launch's levels have been read (<see cref="GameSetup.Prepare"/>).</summary>
    public bool Prepared { get; set; }

    /// <summary>
    /// The entry of the level whose version is <paramref name="hash"/> among those this world can race:
    /// the shipped levels, the data folder's, the level file it was launched with; null when none is.
    /// </summary>
    public LevelEntry? WithHash(string hash)
    {
        if (hash.Length == 0)
        {
            return null;
        }
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            if (Campaign(n).Hash == hash)
            {
                return Campaign(n);
            }
        }
        return custom.FirstOrDefault(e => e.Hash == hash) ?? (Chosen?.Hash == hash ? Chosen : null);
    }

    /// <summary>The level the level-file and daily scenes build when they open.</summary>
    public LevelEntry? Chosen { get; set; }

    /// <summary>The data folder's level files that passed the checker, in the order of their file names.</summary>
    public IReadOnlyList<LevelEntry> Custom => custom;

    /// <summary>One line for each level file of the data folder that was refused: the file and why.</summary>
    public IReadOnlyList<string> Refused => refused;

    private readonly Dictionary<DateOnly, DailyLevel.Result> daily = [];

    /// <summary>Today's date as the host's clock gives it, for the level select's daily level; null offers none.</summary>
    public Func<DateOnly>? Today { get; set; }

    /// <summary>
    /// The daily level of <paramref name="date"/>, drawn and proven by the checker the first time it is
    /// asked for (a few headless races, kept aside from the run's own record).
    /// </summary>
    public DailyLevel.Result Daily(DateOnly date)
    {
        if (!daily.TryGetValue(date, out var result))
        {
            result = state.RaceState.Aside(() => DailyLevel.Make(date));
            daily[date] = result;
        }
        return result;
    }

    /// <summary>Whether a ghost is kept for a level's hash; null when the world keeps no ghosts (tests, the checker).</summary>
    public Func<string, bool>? HasGhost { get; set; }

    /// <summary>Set by RACE GHOST: the next race shows the level's ghost even while ghosts are switched off.</summary>
    public bool GhostRequested { get; set; }

    /// <summary>Shipped level <paramref name="number"/> (1 to 15).</summary>
    public LevelEntry Campaign(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, LevelCatalog.LevelCount);
        return campaign[number] ??= Shipped(number);
    }

    /// <summary>The entry of a shipped level's resource played as level <paramref name="number"/>.</summary>
    public static LevelEntry Shipped(int number)
    {
        var resource = LevelCatalog.ResourceFor(number);
        var level = LevelCatalog.Get(resource);
        return new LevelEntry(LevelKind.Campaign, level, resource, LevelHash.Of(resource, isFile: false) ?? "") { Number = number, Par = level.Par };
    }

    /// <summary>
    /// A level file off the campaign, read and named by <paramref name="path"/>; its par times are its
    /// own, else those of <paramref name="goodRun"/> seconds (the good scripted player's time).
    /// </summary>
    public static LevelEntry FromFile(LevelFile level, string path, double? goodRun) =>
        new(LevelKind.File, level, path, LevelHash.Of(path, isFile: true) ?? "")
        {
            Par = level.Par ?? (goodRun is double t ? ParTimes.FromGoodRun(t) : null),
        };

    /// <summary>
    /// Reads every *.json file of <paramref name="folder"/> and proves it with the checker: those that
    /// pass join <see cref="Custom"/>, the others <see cref="Refused"/>. A folder that does not exist
    /// holds no levels. At most <see cref="MaxCustomLevels"/> files are read.
    /// </summary>
    public void LoadFolder(string folder, int seed = 1)
    {
        custom.Clear();
        refused.Clear();
        Folder = folder;
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused.Add($"{folder}: cannot be read ({e.Message})");
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files.Take(MaxCustomLevels))
        {
            try
            {
                var level = LevelFile.Load(file);
                var check = LevelChecker.Check(level, file, null, seed);
                if (check.Ok)
                {
                    custom.Add(FromFile(level, file, check.Good.TimeS));
                }
                else
                {
                    refused.Add($"{file}: {check.Why}");
                }
            }
            catch (LevelFileException e)
            {
                refused.Add(e.Message);
            }
        }
        if (files.Length > MaxCustomLevels)
        {
            refused.Add($"{folder}: holds {files.Length} level files; only the first {MaxCustomLevels} by name are read");
        }
    }

    /// <summary>Level files of the data folder that are read; each is raced twice by the checker as the game starts.</summary>
    public const int MaxCustomLevels = 30;
}
