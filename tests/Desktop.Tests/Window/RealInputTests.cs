using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;
using Raylib_cs;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The window played through real X input events (xdotool), as a player's hands would, with nothing scripted inside the game.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RealInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-real-input-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [XdoToolFact]
    public void Tap_OnPlay_PressAndReleaseBetweenTwoFrames_OpensTheLoadingScreen()
    {
        var session = GameSession.Open(new LaunchOptions { Scene = Names.MainMenuScene, DataDir = dir }, TextWriter.Null);
        using var host = new WindowHost(session, frameRate: 0);
        Assert.True(MouseTaps.Hooked, "the quick-press callback is not in place");
        host.RunFrame();
        var play = session.World.ActiveScene!.Find("play_button")!.GetComponent<Button>()!;
        var centre = session.World.Ui.RectOf(play).Center;
        Raylib.SetMousePosition((int)centre.X, (int)centre.Y);
        host.RunFrame();

        // Both events reach the X server before the next poll: the whole click falls inside one frame.
        XdoTool.Run("click", "1");
        for (int i = 0; i < 4 && session.World.ActiveScene?.Name == Names.MainMenuScene; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(1, play.Clicks);
        Assert.Equal(Names.LoadingScene, session.World.ActiveScene?.Name);
    }

    [WindowFact]
    public void StoredWindowSize_IsTheWindowsSize_AndChangesWithTheSetting()
    {
        var session = GameSession.Open(new LaunchOptions { Scene = Names.MainMenuScene, DataDir = dir }, TextWriter.Null);
        session.World.Store.SetInt(DisplaySettings.WindowSizeKey, 0);
        using var host = new WindowHost(session, frameRate: 0);
        Frames(host, 3);
        Assert.Equal((960, 540), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        DisplaySettings.CycleWindowSize(session.World.Store);
        Frames(host, 3);
        Assert.Equal((1280, 720), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    /// <summary>A short race with one gap and no rivals: the first to the finish wins it.</summary>
    private const string ShortLevel = """
        { "name": "short", "start": 0, "finish": 210,
          "ground": [ { "from": -20, "to": 90 }, { "from": 118, "to": 260 } ],
          "blocks": [ { "x": 12, "count": 12, "spacing": 1.5, "rows": 2 } ] }
        """;

    [XdoToolFact]
    public void KeyboardOnly_FromTheMenu_WinsARace_ThenReachesTheShop_AndComesBack()
    {
        var level = Path.Combine(dir, "short.json");
        File.WriteAllText(level, ShortLevel);
        var session = GameSession.Open(new LaunchOptions { Scene = Names.MainMenuScene, LevelFile = level, DataDir = dir }, TextWriter.Null);
        // Real key presses from X, but frames of a fixed length: a loaded machine's long frames do not change the ride.
        using var host = new WindowHost(session) { FixedFrameTime = 1f / 60f };
        var world = session.World;
        host.RunFrame();
        // The pointer rests in a corner of the window (X sends keys to the window under it) and is never pressed.
        Raylib.SetMousePosition(4, 4);
        Frames(host, 2);

        // Enter on the menu presses PLAY; the loading screen opens the race.
        Key(host, "Return");
        RunUntil(host, () => world.ActiveScene?.FindObjectOfType<LevelInfo>() is not null, 600);
        var info = world.ActiveScene!.FindObjectOfType<LevelInfo>()!;
        Frames(host, 5);
        Key(host, "Return");
        RunUntil(host, () => GameLogic.gameStarted, 60);

        // Space held from a few units before the gap until the bike is over it.
        bool holding = false;
        RunUntil(host, () =>
        {
            float x = info.PlayerBike.Transform.Position.X;
            bool hold = info.GapAhead(x) is { } gap && gap.From - x < 4 && x < gap.From + 6;
            if (hold != holding)
            {
                holding = hold;
                XdoTool.Run(hold ? "keydown" : "keyup", "space");
            }
            return GameLogic.level_succeded || PlayerMovement.playerDied;
        }, 60 * 40);
        if (holding)
        {
            XdoTool.Run("keyup", "space");
        }
        Assert.True(GameLogic.level_succeded && GameLogic.won, $"the race was not won (died: {PlayerMovement.playerDied})");

        // Tab walks the end panel's buttons up to SHOP; Enter opens the shop.
        RunUntil(host, () => world.ActiveScene!.Find("end_shop_button")?.GetComponent<Button>() is { IsActiveAndEnabled: true }, 300);
        for (int i = 0; i < 12 && world.Ui.Focused?.GameObject.Name != "end_shop_button"; i++)
        {
            Key(host, "Tab");
        }
        Assert.True(world.Ui.FocusVisible);
        Key(host, "Return");
        RunUntil(host, () => world.ActiveScene?.Name == Names.ShopScene, 300);

        // Right steps the bikes; Esc goes back to the menu.
        Frames(host, 90);
        Key(host, "Right");
        Frames(host, 60);
        Key(host, "Escape");
        RunUntil(host, () => world.ActiveScene?.Name == Names.MainMenuScene, 120);
        Assert.False(world.QuitRequested);
    }

    private static void Key(WindowHost host, string name)
    {
        XdoTool.Run("key", name);
        Frames(host, 3);
    }

    private static void Frames(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame();
        }
    }

    private static void RunUntil(WindowHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }
            host.RunFrame();
        }
        Assert.Fail($"not reached within {maxFrames} frames (scene {host.World.ActiveScene?.Name})");
    }
}
