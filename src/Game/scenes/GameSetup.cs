using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;

namespace PedalBridge.Game.scenes;

/// <summary>How the host starts the game: which scene first, which level file, scripted play, the random seed.</summary>
public sealed record GameLaunch(string? StartScene = null, string? LevelFile = null, bool Autoplay = false, int Seed = 1);

/// <summary>A launch the game cannot carry out (an unknown scene, a bad level file); its message is one line.</summary>
public sealed class LaunchException(string message) : Exception(message);

/// <summary>The seam between a host (window, headless run, tests, benchmark) and the game's content.</summary>
public static class GameSetup
{
    /// <summary>
    /// Fills the world's build list, installs the game's services and opens the first scene.
    /// Throws <see cref="LaunchException"/> for a launch that cannot run.
    /// </summary>
    public static void Install(GameWorld world, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(launch);
        world.Random.Reseed(launch.Seed);
        if (world.Scenes.BuildList.Count == 0)
        {
            world.Scenes.Add("loading", static _ => { });
        }
        var start = launch.StartScene ?? world.Scenes.BuildList[0].Name;
        if (int.TryParse(start, out var number))
        {
            if (number < 0 || number >= world.Scenes.BuildList.Count)
            {
                throw new LaunchException($"--scene {start}: the build list has scenes 0 to {world.Scenes.BuildList.Count - 1}");
            }
            world.Scenes.OpenNow(number);
        }
        else if (world.Scenes.IndexOf(start) >= 0)
        {
            world.Scenes.OpenNow(start);
        }
        else
        {
            throw new LaunchException($"--scene {start}: no scene of that name");
        }
    }

    /// <summary>The scripted player for --autoplay, or null when the game has none for this launch.</summary>
    public static IInputSource? CreateAutoplay(GameWorld world) => null;

    /// <summary>The game's part of the --report line: outcome, place, level_index, coins.</summary>
    public static IReadOnlyDictionary<string, object> Report(GameWorld world) => new Dictionary<string, object>
    {
        ["outcome"] = "none",
        ["place"] = 0,
        ["level_index"] = world.Store.GetInt("level_index"),
        ["coins"] = world.Store.GetInt("coins"),
    };
}
