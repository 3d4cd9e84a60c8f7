using PedalBridge.Engine.Core;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.blocks;
using Xunit.Abstractions;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>Many races in one process, through the game's own buttons and scene switches, with nothing piling up.</summary>
public class SoakTests(ITestOutputHelper output)
{
    private const int Races = 200;
    private const int WarmupRaces = 10;

    [Fact]
    public void TwoHundredRaces_NextRetryShopAndBack_KeepMemoryAndLiveScenesBounded()
    {
        var game = new GameFixture(startScene: null, autoplay: true);
        var player = (Autoplay)game.World.InputSource;
        var closed = new List<WeakReference<Scene>>();
        int races = 0, wins = 0, deaths = 0, shopVisits = 0;
        long memoryAtStart = 0;
        bool inRace = false;
        game.World.Scenes.SceneClosed += scene =>
        {
            closed.Add(new WeakReference<Scene>(scene));
            if (inRace && (GameLogic.level_succeded || PlayerMovement.playerDied))
            {
                races++;
                wins += GameLogic.level_succeded && GameLogic.won && !PlayerMovement.playerDied ? 1 : 0;
                deaths += PlayerMovement.playerDied ? 1 : 0;
            }
        };
        game.World.Scenes.SceneOpened += scene =>
        {
            inRace = scene.FindObjectOfType<LevelInfo>() is not null;
            // Every fourth race is ridden without a bridge, so it ends in the water and the retry button.
            player.LaysBridges = races % 4 != 3;
        };

        // A race is at most a couple of minutes of game time; the bound only stops a stuck run.
        long frameLimit = (long)Races * 150 * 60;
        for (long frame = 0; races < Races; frame++)
        {
            Assert.True(frame < frameLimit, $"stuck after {races} races in scene {game.Scene.Name}");
            game.World.Frame(GameFixture.Frame);
            // Every tenth race leaves through the shop, whose back button leads through the menu to the next race.
            if (races % 10 == 9 && GameLogic.level_succeded && game.Scene.FindObjectOfType<LevelInfo>() is not null)
            {
                game.Logic.open_shop();
                game.World.Frame(GameFixture.Frame);
                shopVisits++;
            }
            if (races == WarmupRaces && memoryAtStart == 0)
            {
                memoryAtStart = SettledMemory();
            }
        }
        long memoryAtEnd = SettledMemory();

        int liveScenes = closed.Count(w => w.TryGetTarget(out _));
        output.WriteLine($"{races} races ({wins} won, {deaths} died, {shopVisits} through the shop), {closed.Count} scenes left, {liveScenes} still alive; "
            + $"managed memory after {WarmupRaces} races {memoryAtStart / 1e6:F1} MB, after {Races} races {memoryAtEnd / 1e6:F1} MB; {HeldBlocks()} blocks in the block lists");
        // Every way out of a race was taken many times: next after a win, retry after a death, the shop.
        Assert.True(wins >= Races / 10, $"{wins} wins");
        Assert.True(deaths >= Races / 10, $"{deaths} deaths");
        Assert.True(shopVisits >= Races / 40, $"{shopVisits} shop visits");
        // Of every scene left, only the last one or two may still be referenced (by the scripted player).
        Assert.True(liveScenes <= 2, $"{liveScenes} of {closed.Count} left scenes are still alive");
        Assert.True(HeldBlocks() < 600, $"{HeldBlocks()} blocks held in the block lists");
        // Before the lists let go, each race kept about 0.75 MB: 190 races would add some 140 MB.
        Assert.True(memoryAtEnd - memoryAtStart < 24 << 20, $"managed memory grew from {memoryAtStart >> 20} MB to {memoryAtEnd >> 20} MB");
    }

    private static int HeldBlocks() => CubeManager.CubeList.Count + generateTiles.pathList.Count;

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
