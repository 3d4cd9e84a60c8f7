/*
 * Checks how the loading scene fills its bar, chooses a level scene from the stored number and
 * counts sessions in the analytics. Each test builds its own GameFixture and, where the level
 * matters, seeds the store before the loading scene starts. It then steps frames and reads the
 * outcome from the scene, the store or LocalAnalytics.
 */
using PedalBridge.Game.level;
using PedalBridge.Game.platform;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class LoadingScreenTests
{
    [Fact]
    public void Progress045_ShowsHalfBarAndFiftyPercent_ThenOpensTheLevel()
    {
        var game = new GameFixture(startScene: "loading");
        // The frame counts below hang on this value: with a load of two frames, frame 2 shows
        // half, frame 3 shows 100% and frame 4 has level_1 open.
        game.World.Scenes.BackgroundLoadFrames = 2;
        var loader = game.Scene.FindObjectOfType<scene_loader>()!;

        game.Frames(2);

        Assert.Equal(0.5f, loader.sl.Fill, 4);
        Assert.StartsWith("50", loader.number_txt.Text);
        Assert.EndsWith("%", loader.number_txt.Text);
        // Parsing lets rounding digits after the 50 pass, as long as the number agrees to three
        // decimals.
        Assert.Equal(50f, float.Parse(loader.number_txt.Text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 3);
        game.Frames(1);
        Assert.Equal(1f, loader.sl.Fill);
        Assert.Equal("100%", loader.number_txt.Text);
        game.Frames(1);
        Assert.Equal("level_1", game.Scene.Name);
        Assert.Equal(1, ((LocalAnalytics)game.World.Analytics).Initializations);
    }

    /// <summary>
    /// Stored 0 and -4 are written back as 1 and open scene 1, while 3 and 12 stay as stored and
    /// may open any scene from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 1 })]
    [InlineData(2, 2, new[] { 2 })]
    [InlineData(3, 3, new[] { 1, 2, 3, 4 })]
    [InlineData(12, 12, new[] { 1, 2, 3, 4 })]
    [InlineData(-4, 1, new[] { 1 })]
    public void StoredLevel_ChoosesTheScene(int stored, int storedAfter, int[] allowed)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, stored), startScene: "loading");
        game.RunUntil(() => game.Scene.Name != "loading", 5);

        Assert.Contains(game.Scene.BuildIndex, allowed);
        Assert.Equal(storedAfter, game.Store.GetInt(StoreKeys.LevelIndex));
    }

    [Fact]
    public void LevelAfterLoading_StillShowsStoredNumber()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, 7), startScene: "loading");
        game.RunUntil(() => game.Scene.Name != "loading", 5);
        game.Frames(1);
        Assert.Equal("LEVEL 7", game.Logic.levelcount_text.Text);
    }

    [Fact]
    public void LevelSessions_StartAndEndWithTheLevel()
    {
        var game = new GameFixture();
        var analytics = (LocalAnalytics)game.World.Analytics;
        Assert.Equal(1, analytics.SessionsStarted);
        // A retry ends the running session and begins another, so two have started but only one
        // has ended.
        game.Logic.retry_btn();
        game.Frames(1);
        Assert.Equal(2, analytics.SessionsStarted);
        Assert.Equal(1, analytics.SessionsEnded);
    }
}
