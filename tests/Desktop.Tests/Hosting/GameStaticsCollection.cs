namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>
/// Test classes that open a <see cref="Desktop.Hosting.GameSession"/>: opening one resets the game's
/// process-wide race state, so they take turns rather than reset each other's races mid-run.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection
{
    public const string Name = "game statics";
}
