using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Game.platform;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// How the host starts the game: which scene first, which level file (raced off the campaign), scripted
/// play, the random seed, and the data folder whose levels/ the level select offers.
/// </summary>
public sealed record GameLaunch(string? StartScene = null, string? LevelFile = null, bool Autoplay = false, int Seed = 1)
{
    /// <summary>The data folder; its levels/ folder is read and checked at launch. Null reads none.</summary>
    public string? DataFolder { get; init; }

    /// <summary>--daily: race this date's daily level (the first scene is its race).</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>Today's date on the host's clock, whose daily level the level select offers; null offers none.</summary>
    public Func<DateOnly>? Today { get; init; }
}

/// <summary>A launch the game cannot carry out (an unknown scene, a bad level file); its message is one line.</summary>
public sealed class LaunchException(string message) : Exception(message);

/// <summary>The seam between a host (window, headless run, tests, benchmark) and the game's content.</summary>
public static class GameSetup
{
    /// <summary>
    /// Fills the world's build list, installs the game's services and opens the first scene: the
    /// loading screen, or the first race level when a level file is given. Throws
    /// <see cref="LaunchException"/> for a launch that cannot run.
    /// </summary>
    public static void Install(GameWorld world, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(launch);
        var library = Prepare(world, launch);
        var custom = launch.LevelFile is null && launch.Daily is null ? null : library.Chosen;
        RaceState.Reset();
        world.Random.Reseed(launch.Seed);
        SoundSettings.Apply(world);
        DisplaySettings.Apply(world);
        // A replay puts its own stored settings back before its level opens: its buttons are laid out at its scale.
        world.Scenes.SceneActivating += _ => DisplaySettings.Apply(world);
        world.Analytics = new LocalAnalytics();
        if (world.Scenes.BuildList.Count == 0)
        {
            GameScenes.Register(world.Scenes);
        }

        var own = custom?.Kind == LevelKind.Daily ? Names.DailyScene : Names.LevelFileScene;
        var start = launch.StartScene ?? (custom is not null ? own : Names.LoadingScene);
        if (custom is not null && IsRaceLevel(start))
        {
            // A level file (or the daily level) is raced in its own scene, whichever race level was named for it.
            start = own;
        }
        try
        {
            if (int.TryParse(start, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                if (number >= world.Scenes.BuildList.Count)
                {
                    throw new LaunchException($"--scene {start}: the build list has scenes 0 to {world.Scenes.BuildList.Count - 1}");
                }
                world.Scenes.OpenNow(number);
            }
            else if (SceneName(start) is { } name && world.Scenes.IndexOf(name) >= 0)
            {
                world.Scenes.OpenNow(name);
            }
            else
            {
                throw new LaunchException($"--scene {start}: no scene of that name (the scenes: {string.Join(", ", SceneNames)})");
            }
        }
        catch (LevelFileException e)
        {
            throw new LaunchException(e.Message);
        }
    }

    /// <summary>
    /// Reads the levels a launch brings before any scene opens: the data folder's levels/ (each proven by
    /// the checker) and the level file. The checker races in worlds of its own and resets the race
    /// state, so this runs before the world's first scene; a host that traces ghosts from replays does
    /// so after this and before <see cref="Install"/>. Runs once; <see cref="Install"/> calls it too.
    /// </summary>
    public static LevelLibrary Prepare(GameWorld world, GameLaunch launch)
    {
        var library = LevelLibrary.Of(world);
        if (library.Prepared)
        {
            return library;
        }
        library.Prepared = true;
        library.Today = launch.Today;
        if (launch.DataFolder is not null)
        {
            library.LoadFolder(Path.Combine(launch.DataFolder, "levels"), launch.Seed);
        }
        if (launch.LevelFile is not null)
        {
            library.Chosen = ReadLevelFile(launch.LevelFile, launch.Seed);
        }
        if (launch.Daily is { } date)
        {
            var made = library.Daily(date);
            library.Chosen = made.Entry ?? throw new LaunchException($"--daily {DailyLevel.Text(date)}: {made.Why}");
        }
        return library;
    }

    /// <summary>Reads a level file to race off the campaign; without par times of its own, the good scripted player's run sets them.</summary>
    private static LevelEntry ReadLevelFile(string path, int seed)
    {
        try
        {
            var level = LevelFile.Load(path);
            double? goodRun = null;
            if (level.Par is null && LevelChecker.Race(level, path, AutoplayPolicy.Good, seed) is { Outcome: "won" } good)
            {
                goodRun = good.TimeS;
            }
            return LevelLibrary.FromFile(level, path, goodRun);
        }
        catch (LevelFileException e)
        {
            throw new LaunchException(e.Message);
        }
    }

    private static bool IsRaceLevel(string scene)
    {
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return number is >= 1 and <= LevelCatalog.LevelCount;
        }
        var name = SceneName(scene);
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            if (name == "level_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The scenes a launch can name, as --help lists them.</summary>
    public static IReadOnlyList<string> SceneNames { get; } =
    [
        Names.MainMenuScene, Names.LevelSelectScene, Names.ShopScene, Names.RunnerScene, Names.OffroadScene,
        $"level_1 … level_{LevelCatalog.LevelCount}", Names.LoadingScene,
    ];

    /// <summary>The captions of the main menu's buttons, as a player would type them, and the scenes they open.</summary>
    private static readonly Dictionary<string, string> menuCaptions = new()
    {
        ["play"] = Names.LoadingScene,
        ["shape_runner"] = Names.RunnerScene,
        ["buggy"] = Names.OffroadScene,
        ["menu"] = Names.MainMenuScene,
        ["levels"] = Names.LevelSelectScene,
    };

    /// <summary>
    /// A scene name as typed: any case, spaces or hyphens for underscores ("Level 3", "shape runner"),
    /// and the main menu's captions (PLAY, SHAPE RUNNER, BUGGY) for the scenes they open.
    /// </summary>
    public static string? SceneName(string typed)
    {
        var key = string.Join('_', typed.Trim().ToLowerInvariant().Split([' ', '-', '_'], StringSplitOptions.RemoveEmptyEntries));
        if (key.Length == 0)
        {
            return null;
        }
        return menuCaptions.TryGetValue(key, out var scene) ? scene : key;
    }

    /// <summary>The scripted player for --autoplay.</summary>
    public static IInputSource? CreateAutoplay(GameWorld world, AutoplayPolicy policy = AutoplayPolicy.Good) => Autoplay.For(world, policy);

    /// <summary>
    /// The game's part of the --report line: the outcome and place of the last race that ended with the
    /// scene it was raced in (the report's <c>scene</c> is where the run stopped, which may be another),
    /// level_index, coins, and every race that ended.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Report(GameWorld world) => new Dictionary<string, object?>
    {
        ["outcome"] = RaceOutcome.Last,
        ["place"] = RaceOutcome.Place,
        ["outcome_scene"] = RaceOutcome.Races.Count > 0 ? RaceOutcome.Races[^1].Scene : null,
        ["level_index"] = world.Store.GetInt(StoreKeys.LevelIndex),
        ["coins"] = world.Store.GetInt(StoreKeys.Coins),
        ["seed"] = world.Random.Seed,
        ["races"] = RaceOutcome.Races.Select(r => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>
        {
            ["scene"] = r.Scene,
            ["outcome"] = r.Outcome,
            ["place"] = r.Place,
            ["coins"] = r.Coins,
            ["time_s"] = r.TimeS,
        }).ToList(),
    };
}
