namespace PedalBridge.Game.Tests;

/// <summary>The repository the tests run from, for the tests that hold its documents and sources to the code.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "PedalBridge.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the tests");
        }
        return root;
    }
}
