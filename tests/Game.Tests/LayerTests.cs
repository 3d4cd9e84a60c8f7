using System.Reflection;
using System.Text.RegularExpressions;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests;

/// <summary>
/// The layers inside the game (docs/architecture.md), read from the compiled assembly and the sources:
/// which folder's types use which other folder's. The folders that share the race's state (the game's
/// own: level, rider, blocks, race, shop, runner) may use each other; below them the state, the platform
/// kit and the content use no other folder; above them the looks, then the scene builders, then the
/// replay, which nothing uses. And the Raylib rule: only the desktop host references Raylib.
/// </summary>
public class LayerTests
{
    private static readonly string[] bottom = ["state", "platform", "content"];
    private static readonly string[] sharedState = ["level", "rider", "blocks", "race", "shop", "runner"];

    /// <summary>What each folder may use besides itself.</summary>
    private static IEnumerable<string> MayUse(string folder) => folder switch
    {
        _ when bottom.Contains(folder) => [],
        _ when sharedState.Contains(folder) => [.. bottom, .. sharedState],
        "look" => [.. bottom, .. sharedState],
        "scenes" => [.. bottom, .. sharedState, "look"],
        // Playback installs the whole game and a ghost is built like a bike: the replay sits on the builders.
        "replay" => [.. bottom, .. sharedState, "look", "scenes"],
        _ => [],
    };

    private static string? Folder(Type type)
    {
        const string prefix = "PedalBridge.Game.";
        var ns = type.Namespace;
        if (ns is null || !ns.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = ns[prefix.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Every (user folder, used folder) pair with what makes it: from the compiled assembly
    /// <paramref name="game"/>, and from the <c>using</c> lines and qualified names of the sources, which
    /// also show a use the compiler leaves no trace of (a constant).
    /// </summary>
    internal static Dictionary<(string From, string To), List<string>> Uses(Assembly game)
    {
        var result = new Dictionary<(string, string), List<string>>();
        void Add(string from, string to, string example)
        {
            if (!result.TryGetValue((from, to), out var examples))
            {
                result[(from, to)] = examples = [];
            }
            if (!examples.Contains(example))
            {
                examples.Add(example);
            }
        }
        var sources = Path.Combine(Repository.Root, "src", "Game");
        foreach (var file in Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sources, file).Split(Path.DirectorySeparatorChar);
            if (relative.Length < 2 || relative[0] is "bin" or "obj")
            {
                continue;
            }
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"\bPedalBridge\.Game\.([a-z_]+)\b"))
            {
                if (m.Groups[1].Value != relative[0])
                {
                    Add(relative[0], m.Groups[1].Value, $"src/Game/{string.Join('/', relative)} names {m.Value}");
                }
            }
        }
        foreach (var type in game.GetTypes())
        {
            if (Folder(type) is not { } from)
            {
                continue;
            }
            foreach (var used in TypeUses.Of(type))
            {
                if (used.Assembly == game && Folder(used) is { } to && to != from)
                {
                    Add(from, to, $"{type.FullName} uses {used.FullName}");
                }
            }
        }
        return result;
    }

    [Fact]
    public void GameFolders_UseOnlyTheLayersTheyMay()
    {
        var game = typeof(RaceState).Assembly;
        var folders = game.GetTypes().Select(Folder).OfType<string>().Distinct().ToList();
        Assert.All(folders, f => Assert.True(MayUse(f).Any() || bottom.Contains(f), $"the folder {f} has no place in the layers; give it one in this test and in docs/architecture.md"));

        var wrong = Uses(game).Where(u => !MayUse(u.Key.From).Contains(u.Key.To)).SelectMany(u => u.Value.Select(e => $"{u.Key.From} -> {u.Key.To}: {e}")).ToList();

        Assert.True(wrong.Count == 0, "uses across the layers:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("PedalBridge.Engine")]
    [InlineData("PedalBridge.Game")]
    public void OnlyTheDesktopHost_ReferencesRaylib(string assembly)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.DoesNotContain(references, r => r!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("PedalBridge.Desktop", references);
        if (assembly == "PedalBridge.Engine")
        {
            Assert.DoesNotContain("PedalBridge.Game", references);
        }
    }
}
