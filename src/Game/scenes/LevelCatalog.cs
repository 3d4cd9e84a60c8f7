using System.Collections.Concurrent;

namespace PedalBridge.Game.scenes;

/// <summary>The race levels shipped inside the game, read and checked once each.</summary>
public static class LevelCatalog
{
    public const int LevelCount = 15;

    private static readonly ConcurrentDictionary<string, LevelFile> cache = new();

    /// <summary>The resource of race level <paramref name="number"/> (1 to 15); levels without their own file replay the ones before.</summary>
    public static string ResourceFor(int number)
    {
        var names = ShippedLevels();
        if (names.Count == 0)
        {
            throw new InvalidOperationException("The game ships no level files.");
        }
        var own = $"levels/level{number:00}.json";
        return names.Contains(own) ? own : names[(number - 1) % names.Count];
    }

    public static LevelFile Get(string resource) => cache.GetOrAdd(resource, static r =>
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(r)
            ?? throw new LevelFileException(r, "not shipped with the game");
        using var reader = new StreamReader(stream);
        return LevelFile.Parse(reader.ReadToEnd(), r);
    });

    public static IReadOnlyList<string> ShippedLevels() =>
        typeof(LevelCatalog).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("levels/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
}
