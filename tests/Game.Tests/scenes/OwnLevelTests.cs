/*
 * Writes level files into a temporary data folder, starts the game on the level select scene with
 * that folder, and follows the files through to play. LevelLibrary sorts them into Custom and
 * Refused; the test then clicks through the own levels list to the one good level and checks which
 * scene and level entry open.
 */
using PedalBridge.Engine.Ui;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>The data folder's own level files: proven by the checker at launch, the refused ones listed with why.</summary>
public sealed class OwnLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder of its own, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-own-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Levels => Directory.CreateDirectory(Path.Combine(dir, "levels")).FullName;

    [Fact]
    public void Folder_OffersTheLevelsThatPass_AndListsTheOthersWithTheirReason()
    {
        File.WriteAllText(Path.Combine(Levels, "a-good.json"), """
            { "name": "Harbour hop", "finish": 300, "ground": [ { "from": -20, "to": 120 }, { "from": 150, "to": 360 } ],
              "blocks": [ { "x": 15, "count": 12, "spacing": 1.5, "rows": 2 } ] }
            """);
        File.WriteAllText(Path.Combine(Levels, "b-broken.json"), "{ not json");
        // The same 30 unit gap, from 120 to 150, as in the good level but with no blocks to bridge
        // it, so it parses and is then refused by the checker.
        File.WriteAllText(Path.Combine(Levels, "c-short.json"), """{ "finish": 300, "ground": [ { "from": -20, "to": 120 }, { "from": 150, "to": 360 } ] }""");
        File.WriteAllText(Path.Combine(Levels, "notes.txt"), "not a level");

        // The stored level index starts at 2 so that the last assertion can show that opening an
        // own level leaves it alone.
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, 2), startScene: Names.LevelSelectScene, dataDir: null, launch: l => l with { DataFolder = dir });
        var library = LevelLibrary.Of(game.World);

        var own = Assert.Single(library.Custom);
        Assert.Equal("Harbour hop", own.Title);
        Assert.NotNull(own.Par);
        // Two, not three: notes.txt is neither offered nor refused. The refusals come in file name
        // order, which the indexes below rely on.
        Assert.Equal(2, library.Refused.Count);
        Assert.StartsWith(Path.Combine(Levels, "b-broken.json") + ": not a valid level file", library.Refused[0]);
        Assert.Contains("c-short.json: gap 1 (30 units) needs", library.Refused[1]);

        game.Scene.Find(LevelSelectBuilder.OwnLevelsButton)!.GetComponent<Button>()!.Click();
        game.Frames(1);
        var says = game.Scene.All<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains(says, t => t.StartsWith("REFUSED", StringComparison.Ordinal) && t.Contains("b-broken.json", StringComparison.Ordinal));
        game.Scene.Find("own_card_1")!.GetComponent<Button>()!.Click();
        game.Frames(1);

        Assert.Equal(Names.LevelFileScene, game.Scene.Name);
        Assert.Equal(LevelKind.File, game.Level.Entry.Kind);
        Assert.Equal(2, game.Store.GetInt(StoreKeys.LevelIndex));
    }
}
