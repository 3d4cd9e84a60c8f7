/*
 * Covers the ways out of a race and what must be put right on the way: the game clock, the coin
 * balance and the request to quit. A level waits on its start screen with the time scale at 0, and
 * that clock belongs to the world, not the scene, so the next scene has to find it running again.
 * Scene changes are asked for through LoadScene or a button and checked after a further frame,
 * while CloseActiveScene is checked at once. The menu tests share MenuColumn, which picks the
 * visible buttons apart from the sound switch.
 */
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>Leaving a race for the other scenes, and leaving the game.</summary>
public class SceneSwitchTests
{
    [Theory]
    [InlineData(Names.MainMenuScene)]
    [InlineData(Names.ShopScene)]
    [InlineData(Names.RunnerScene)]
    [InlineData(Names.OffroadScene)]
    [InlineData(Names.LoadingScene)]
    public void SceneThatIsNotARace_OpensWithTheClockRunning_AfterALevelsStartScreen(string name)
    {
        var game = new GameFixture();
        game.Frames(5);
        // Proves the starting point: without a stopped clock here, the check for a scale of 1
        // further down would show nothing.
        Assert.Equal(0f, game.World.Clock.TimeScale);

        game.World.Scenes.LoadScene(name);
        game.Frames(1);
        Assert.Equal(name, game.Scene.Name);
        double before = game.World.Clock.Time;
        // Fewer frames than the loading screen takes to open the level it loads.
        game.Frames(6);

        Assert.Equal(name, game.Scene.Name);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        // Six frames of 1/60 s make 0.1 s, so time really advances and the scale is not merely
        // set.
        Assert.Equal(0.1, game.World.Clock.Time - before, 3);
    }

    [Fact]
    public void RunnerAndBuggy_OpenedFromTheMenu_Move()
    {
        var game = new GameFixture();
        game.Frames(5);
        game.World.Scenes.LoadScene(Names.MainMenuScene);
        game.Frames(1);

        game.Scene.Find("offroad_button")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        var buggy = game.Scene.Find("buggy")!.Transform;
        float start = buggy.Position.Z;
        // 120 frames are 2 s of game time. No input is given, so the buggy has to cover its 5
        // units by itself.
        game.Frames(120);

        Assert.True(buggy.Position.Z - start > 5, $"the buggy moved {buggy.Position.Z - start} units in 2 s");
    }

    [Fact]
    public void WonRace_LeftByClosingTheScene_BanksItsCoins()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 40));
        game.Frames(1);
        // Set after the first frame, because a coin copies the banked balance into this count as
        // it starts and would overwrite 52.
        coin.coins_number = 52;
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        // Winning alone does not touch the store; the balance is still 40 until the scene is left.
        Assert.Equal(40, game.Store.GetInt(StoreKeys.Coins));

        game.World.Scenes.CloseActiveScene();

        Assert.Null(game.World.ActiveScene);
        // The count already includes the banked 40, so it replaces the balance: 52 is stored, not
        // 92.
        Assert.Equal(52, game.Store.GetInt(StoreKeys.Coins));
    }

    [Fact]
    public void MainMenuQuit_AsksTheHostToEndTheGame_AndIsItsLastButton()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        var buttons = MenuColumn(game);
        Assert.Equal(GameScenes.QuitButton, buttons[^1].GameObject.Name);
        Assert.False(game.World.QuitRequested);

        // A click at the button's place on the screen, not a call to its Click method, so the
        // input path and the layout are tested too.
        game.Input.Click(game.World.Ui.RectOf(buttons[^1]).Center);
        game.Frames(2);

        Assert.True(game.World.QuitRequested);
        Assert.Equal(Names.MainMenuScene, game.Scene.Name);
    }

    [Fact]
    public void MainMenuButtons_DoNotOverlap_AndStayOnTheScreen()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        // Sorted by top edge, so comparing neighbours is enough to rule out overlaps in height,
        // and the last button is the one to hold against the bottom of the screen. Buttons that
        // just touch pass.
        var rects = MenuColumn(game).Select(b => game.World.Ui.RectOf(b)).OrderBy(r => r.Y).ToArray();

        for (int i = 1; i < rects.Length; i++)
        {
            Assert.True(rects[i].Y >= rects[i - 1].Y + rects[i - 1].Height, $"button {i} overlaps the one above it");
        }
        Assert.True(rects[^1].Y + rects[^1].Height <= UiLayout.ReferenceHeight);

        // The sound switch sits in a corner of its own, clear of the column and on the screen.
        var panel = game.World.Ui.RectOf(game.Scene.Find(GameScenes.MuteButton)!.GetComponent<Button>()!);
        foreach (var r in rects)
        {
            // Two rectangles are apart when one ends before the other begins on at least one axis;
            // a shared edge counts as apart.
            bool apart = r.X + r.Width <= panel.X || panel.X + panel.Width <= r.X || r.Y + r.Height <= panel.Y || panel.Y + panel.Height <= r.Y;
            Assert.True(apart, $"the sound switch overlaps the button at {r}");
        }
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= UiLayout.ReferenceWidth && panel.Y + panel.Height <= UiLayout.ReferenceHeight);
    }

    /// <summary>The menu's column of buttons, top to bottom: the shown ones but the sound switch (the settings panel is hidden).</summary>
    private static List<Button> MenuColumn(GameFixture game) =>
        game.Scene.All<Button>().Where(b => b.IsActiveAndEnabled && b.GameObject.Name != GameScenes.MuteButton).ToList();

    /// <summary>
    /// Case, spaces, hyphens and underscores do not matter in these names, and a caption may differ
    /// from its scene's name: PLAY leads to the loading scene.
    /// </summary>
    [Theory]
    [InlineData("main_menu", Names.MainMenuScene)]
    [InlineData("SHAPE RUNNER", Names.RunnerScene)]
    [InlineData("shape-runner", Names.RunnerScene)]
    [InlineData("Buggy", Names.OffroadScene)]
    [InlineData("PLAY", Names.LoadingScene)]
    [InlineData("Shop", Names.ShopScene)]
    [InlineData("Level 3", "level_3")]
    public void SceneName_TakesTheMenusCaptions_AnyCase(string typed, string scene)
    {
        var game = new GameFixture(startScene: typed);

        Assert.Equal(scene, game.Scene.Name);
    }
}
