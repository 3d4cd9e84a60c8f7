using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Ui;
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
}
