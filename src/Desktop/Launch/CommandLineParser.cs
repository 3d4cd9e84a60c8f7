/*
 * Turns the argument list into one ParsedCommandLine: text to show (help or version), a one-line
 * failure, or a filled LaunchOptions to run. Parse declares the options, lets System.CommandLine
 * read the arguments, and then leaves at the first case that applies: help, a syntax error,
 * version, a stray file, or a problem found by Check, which ends in CheckReplay. Both checks
 * return the first problem as text and null when there is none, so their order decides which
 * message a command line with several mistakes gets.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;

namespace PedalBridge.Desktop.Launch;

/// <summary>
/// Reads the game's command line with System.CommandLine. Everything it refuses comes back as one line
/// (the host prints it on stderr and exits with status 2); files are checked here too, so a bad path
/// fails before any window opens.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Bad input is reported through the returned value, so the caller has one result to act on.
    /// Values are read only after the error test, because an option that failed to parse has no
    /// value to give.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on fixed 1/60 s frames as fast as possible; without --frames it runs until Ctrl+C (or SIGTERM)." };
        // The 1 here only feeds the message for a negative number too long for an int. "--frames
        // 0" parses and is refused by Check.
        var frames = WholeNumber("--frames", "Quit after N frames.", least: 1);
        var scene = new Option<string?>("--scene") { Description = SceneHelp, HelpName = "NAME|NUMBER" };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file.", HelpName = "PATH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the progress store in this folder.", HelpName = "DIR" };
        // Every int is a valid seed, so Check has no range test for it. The value stays null when
        // the option is absent, which CheckReplay relies on to tell "--seed 0" from no seed.
        var seed = WholeNumber("--seed", "Seed of the game's random numbers (default: 1 headless and for --check-levels, drawn from the clock in the window; a replay keeps its own).", least: int.MinValue);
        // The value may be left out, so a bare "--autoplay" parses with a null policy. Whether the
        // option was given must therefore be asked of GetResult, not of the value.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the scripted player play: good (the default) lays what each gap needs, careless never holds, wasteful lays far more than each gap needs.",
            HelpName = string.Join("|", Game.scenes.Autoplay.PolicyNames),
            Arity = ArgumentArity.ZeroOrOne,
        };
        // One "--check-levels" can take several files in a row, as in "--check-levels a b", and
        // none at all is valid too.
        var checkLevels = new Option<string[]>("--check-levels")
        {
            Description = "Race every shipped level (or the level files named) with the good and the careless scripted player; print one JSON line per level; exit 1 if any fails.",
            HelpName = "FILE",
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = true,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as a PNG file (window only).", HelpName = "FILE" };
        var quality = new Option<string?>("--quality") { Description = "Shadows and particles: low or high (default: automatic, starting high, stepping down while frames stay slow and back up while they stay fast).", HelpName = "low|high" };
        var report = new Option<bool>("--report") { Description = "Print one JSON line on stdout at exit: the scene the run stopped in, the outcome, place and scene (outcome_scene) of the last race that ended, every race, and with --replay its verdict." };
        var record = new Option<string?>("--record") { Description = "Write the run's first race to a replay file.", HelpName = "FILE" };
        var renderIcon = new Option<string?>("--render-icon") { Description = "Draw the game's icon in a window and write it into this folder as pedal-bridge.png, .ico and .icns (for packaging).", HelpName = "DIR" };
        // Shares its name with the option RootCommand adds by itself, so that one has to be
        // removed before parsing.
        var version = new Option<bool>("--version") { Description = "Print the game's version and exit." };
        var daily = new Option<string?>("--daily") { Description = "Race the daily level of this date (YYYY-MM-DD); with --check-levels, prove it and print its line.", HelpName = "DATE" };
        var ghost = new Option<string?>("--ghost") { Description = "Race against a friend's run: a replay (or ghost) file rides as a ghost in its own level. Files in the data folder's ghosts/import/ ride too.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a replay file, headless or in the window, and check that it ends as recorded (exit 1 names the first frame where it parts).", HelpName = "FILE" };

        // Level files after another option (--check-levels --seed 7 FILE) are --check-levels' too.
        var files = new Argument<string[]>("FILE") { Arity = ArgumentArity.ZeroOrMore, Hidden = true };

        // An option must be in this list to be recognised; declaring it above is not enough.
        var root = new RootCommand("Pedal Bridge: a bicycle race where you lay your own bridges.")
        {
            headless, frames, scene, levelFile, dataDir, seed, autoplay, screenshot, quality, report, record, replay, ghost, daily, checkLevels, renderIcon, version,
        };
        // This catch-all also collects words no option claims, so a mistyped option can arrive
        // here as a "file" and get the stray message below.
        root.Arguments.Add(files);

        // The built-in --version prints the host process's version (a test runner's, under test): the game prints its own.
        for (int i = root.Options.Count - 1; i >= 0; i--)
        {
            // The type test tells the two apart: the game's own --version is an Option<bool>, not
            // a VersionOption.
            if (root.Options[i] is VersionOption)
            {
                // Removing shifts later entries down by one, which is harmless because the loop
                // runs from the end and has already visited them.
                root.Options.RemoveAt(i);
            }
        }

        var result = root.Parse(args);
        // Tested before the errors, so a request for help is answered even when the rest of the
        // line is wrong.
        if (result.Action is HelpAction)
        {
            var help = new StringWriter();
            // Both writers are redirected into the string, so the library prints nothing itself
            // and the caller decides where the text goes.
            result.Invoke(new InvocationConfiguration { Output = help, Error = help });
            return ParsedCommandLine.ShowHelp(help.ToString());
        }
        if (result.Errors.Count > 0)
        {
            // Only the first error is kept, to hold to one line of output. A message from
            // WholeNumber's parser arrives by this same route.
            return ParsedCommandLine.Fail(OneLine(result.Errors[0].Message));
        }
        // Comes after the error test, so "--version --frames x" fails instead of printing the
        // version.
        if (result.GetValue(version))
        {
            return ParsedCommandLine.ShowHelp(GameVersion.Number + Environment.NewLine);
        }

        var strays = result.GetValue(files) ?? [];
        // A null result means --check-levels was absent. Given without files it still has a
        // result, so files that follow a later option are accepted.
        if (strays.Length > 0 && result.GetResult(checkLevels) is null)
        {
            return ParsedCommandLine.Fail($"{strays[0]}: not an option; only --check-levels takes files");
        }
        // An option not given stays null, or false for a switch, and the checks depend on that.
        // CheckLevels has three states: null is no check asked for, empty is every shipped level,
        // otherwise the option's own files followed by the strays.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            LevelFile = result.GetValue(levelFile),
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Autoplay = result.GetResult(autoplay) is not null,
            AutoplayPolicy = result.GetValue(autoplay),
            CheckLevels = result.GetResult(checkLevels) is not null ? [.. result.GetValue(checkLevels) ?? [], .. strays] : null,
            Screenshot = result.GetValue(screenshot),
            Quality = result.GetValue(quality),
            Report = result.GetValue(report),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Ghost = result.GetValue(ghost),
            RenderIcon = result.GetValue(renderIcon),
            Daily = result.GetValue(daily),
        };
        var problem = Check(options);
        return problem is null ? ParsedCommandLine.Run(options) : ParsedCommandLine.Fail(problem);
    }

    /// <summary>
    /// A whole-number option. <paramref name="least"/> is the smallest value the option accepts, named when a
    /// negative number overflows; values within int but below it are refused later, by <see cref="Check"/>.
    /// </summary>
    private static Option<int?> WholeNumber(string name, string description, int least) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = argument =>
        {
            // The last token is the one read. With no token the text is empty, which ends up as
            // "not a whole number".
            var text = argument.Tokens.Count > 0 ? argument.Tokens[^1].Value : "";
            // Only a leading sign and digits are allowed, in the invariant culture, so "1.5",
            // "1,000" and "1e3" are refused whatever the machine's language settings.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }
            var unsigned = text.TrimStart('-', '+');
            // Digits that int.TryParse refused point to overflow rather than a typing mistake:
            // "3000000000" becomes "too big (at most 2147483647)", "-3000000000" becomes "too
            // small", and "12x" is not a number.
            bool digits = unsigned.Length > 0 && unsigned.All(char.IsAsciiDigit);
            string problem = !digits ? "not a whole number"
                : text.StartsWith('-') ? $"too small (at least {least.ToString(CultureInfo.InvariantCulture)})"
                : $"too big (at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)})";
            // The error makes Parse return a failure before it reads any value, so the null
            // returned next is never taken for "not given".
            argument.AddError($"{name} {text}: {problem}");
            return null;
        },
    };

    private static string SceneHelp =>
        "Start in this scene instead of the loading screen: "
        + string.Join(", ", PedalBridge.Game.scenes.GameSetup.SceneNames)
        + $" ({PedalBridge.Game.state.Names.OffroadScene} is the buggy), or a number: 0 the loading screen, 1 to {PedalBridge.Game.scenes.LevelCatalog.LevelCount} the levels."
        + " The main menu's captions work too (\"shape runner\", \"buggy\", \"play\").";

    /// <summary>
    /// The host prints one line, but a library message may hold line breaks: "a", a break and "b"
    /// become "a b".
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>What System.CommandLine cannot know: ranges, combinations and the files named.</summary>
    private static string? Check(LaunchOptions o)
    {
        // A null Frames does not match this pattern, so leaving the option out passes.
        if (o.Frames is <= 0)
        {
            return $"--frames {o.Frames}: give a whole number of frames above 0";
        }
        if (o.Scene is { Length: 0 } || o.Scene is not null && string.IsNullOrWhiteSpace(o.Scene))
        {
            return "--scene: give a scene name or build number";
        }
        // Only text that reads as a number is tested here; a name such as "buggy" passes on
        // unchecked.
        if (o.Scene is not null && int.TryParse(o.Scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
            && (number < 0 || number > Game.scenes.LevelCatalog.LevelCount))
        {
            return $"--scene {o.Scene}: the numbers are 0 (loading) and 1 to {Game.scenes.LevelCatalog.LevelCount} (the levels); name any other scene";
        }
        if (o.CheckLevels is not null)
        {
            // The checker races each level with its own scripted players, from a store in memory, for as long as a race takes.
            var ignored = o.Frames is not null ? "--frames" : o.Autoplay ? "--autoplay" : o.Scene is not null ? "--scene" : o.LevelFile is not null ? "--level-file"
                : o.Record is not null ? "--record" : o.Replay is not null ? "--replay" : o.Ghost is not null ? "--ghost" : o.Screenshot is not null ? "--screenshot" : null;
            // Names just the first clashing option. --seed and --daily are not in the list because
            // they work together with --check-levels.
            if (ignored is not null)
            {
                return $"--check-levels races each level with its own scripted players; leave out {ignored}";
            }
        }
        // The match is exact, capitals included, so "Good" is refused. A bare --autoplay has a
        // null policy and passes.
        if (o.AutoplayPolicy is not null && Array.IndexOf(Game.scenes.Autoplay.PolicyNames, o.AutoplayPolicy) < 0)
        {
            return $"--autoplay {o.AutoplayPolicy}: use one of {string.Join(", ", Game.scenes.Autoplay.PolicyNames)}";
        }
        foreach (var file in o.CheckLevels ?? [])
        {
            // Folders are tested first because File.Exists is false for them, and the message
            // would wrongly say there is no such file. The other path checks keep the same order.
            if (Directory.Exists(file))
            {
                return $"--check-levels {file}: is a folder, not a level file";
            }
            if (!File.Exists(file))
            {
                return $"--check-levels {file}: no such file";
            }
        }
        if (o.Quality is not null && o.Quality is not ("low" or "high"))
        {
            return $"--quality {o.Quality}: use low or high";
        }
        // A folder that does not exist yet passes; only an empty name or an existing file is
        // refused.
        if (o.RenderIcon is not null && (o.RenderIcon.Length == 0 || File.Exists(o.RenderIcon)))
        {
            return $"--render-icon {o.RenderIcon}: give a folder";
        }
        if (o.Headless && o.Screenshot is not null)
        {
            return "--screenshot needs the window; leave out --headless";
        }
        if (o.LevelFile is not null)
        {
            if (Directory.Exists(o.LevelFile))
            {
                return $"--level-file {o.LevelFile}: is a folder, not a level file";
            }
            if (!File.Exists(o.LevelFile))
            {
                return $"--level-file {o.LevelFile}: no such file";
            }
        }
        if (o.DataDir is not null)
        {
            // Like --render-icon, a folder that is missing is accepted here.
            if (o.DataDir.Length == 0)
            {
                return "--data-dir: give a folder";
            }
            if (File.Exists(o.DataDir))
            {
                return $"--data-dir {o.DataDir}: is a file, not a folder";
            }
        }
        if (o.Screenshot is not null)
        {
            // The empty name has to be caught before Path.GetFullPath below, which throws on an
            // empty string.
            if (o.Screenshot.Length == 0 || Directory.Exists(o.Screenshot))
            {
                return $"--screenshot {o.Screenshot}: give a PNG file name";
            }
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"--screenshot {o.Screenshot}: the file name must end in .png";
            }
            // Made absolute first because "shot.png" alone has an empty folder part, which
            // Directory.Exists would reject; this way it resolves to the current directory. The
            // result is null only for a root path.
            var folder = Path.GetDirectoryName(Path.GetFullPath(o.Screenshot));
            if (folder is not null && !Directory.Exists(folder))
            {
                return $"--screenshot {o.Screenshot}: no folder {folder}";
            }
        }
        return CheckReplay(o);
    }

    /// <summary>
    /// Runs last, once everything in Check has passed. Besides --replay it covers --record, --daily
    /// and --ghost, each tested whether or not a replay is given.
    /// </summary>
    private static string? CheckReplay(LaunchOptions o)
    {
        if (o.Record is not null)
        {
            if (o.Record.Length == 0 || Directory.Exists(o.Record))
            {
                return $"--record {o.Record}: give a file name";
            }
            // A missing file or a regular one is accepted, so an existing replay may be written
            // over. The variable kind is for the message and is set only when the path is
            // something else.
            if (FileKinds.Of(o.Record) is not (FileKind.Missing or FileKind.Regular) and var kind)
            {
                return $"--record {o.Record}: {FileKinds.Describe(kind)}, not a file to write a replay over";
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(o.Record));
            if (folder is not null && !Directory.Exists(folder))
            {
                return $"--record {o.Record}: no folder {folder}";
            }
        }
        if (o.Daily is not null)
        {
            // The parsed date serves only as a test here; LaunchOptions keeps the text as typed.
            if (Game.scenes.DailyLevel.Parse(o.Daily) is null)
            {
                return $"--daily {o.Daily}: give a date as YYYY-MM-DD";
            }
            if (o.LevelFile is not null)
            {
                return "--daily races the daily level; leave out --level-file";
            }
        }
        if (o.Ghost is not null)
        {
            if (Directory.Exists(o.Ghost))
            {
                return $"--ghost {o.Ghost}: is a folder, not a replay or ghost file";
            }
            if (!File.Exists(o.Ghost))
            {
                return $"--ghost {o.Ghost}: no such file";
            }
        }
        // Everything below applies only to a replay, so a check meant for other runs has to go
        // above this return.
        if (o.Replay is null)
        {
            return null;
        }
        if (Directory.Exists(o.Replay))
        {
            return $"--replay {o.Replay}: is a folder, not a replay file";
        }
        if (!File.Exists(o.Replay))
        {
            return $"--replay {o.Replay}: no such file";
        }
        // A replay brings its own level, seed, input and length.
        var clash = o.Autoplay ? "--autoplay" : o.Scene is not null ? "--scene" : o.LevelFile is not null ? "--level-file" : o.Record is not null ? "--record" : o.Frames is not null ? "--frames"
            : o.Ghost is not null ? "--ghost" : o.Seed is not null ? "--seed" : null;
        // The clash tests look at whether an option was given, not at its value, so even "--seed
        // 0" is refused beside --replay. Options outside the list, such as --headless and
        // --quality, may be combined with it.
        return clash is null ? null : $"--replay plays the recorded race as it was; leave out {clash}";
    }
}
