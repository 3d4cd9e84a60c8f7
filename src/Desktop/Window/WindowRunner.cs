using PedalBridge.Desktop.Hosting;

namespace PedalBridge.Desktop.Window;

/// <summary>Runs a session in the window until --frames is reached, the window is closed, the game quits or Ctrl+C / SIGTERM; saves --screenshot of the last frame.</summary>
public static class WindowRunner
{
    public static void Run(GameSession session, Func<bool> stop, Action<WindowHost>? opened = null)
    {
        using var host = new WindowHost(session);
        opened?.Invoke(host);
        var screenshot = session.Options.Screenshot;
        bool saved = false;
        while (!session.Finished && !host.CloseRequested && !session.World.QuitRequested && !stop())
        {
            bool last = session.Options.Frames is int n && session.FramesRun == n - 1;
            host.RunFrame(last ? screenshot : null);
            saved |= last && screenshot is not null;
        }
        if (screenshot is not null && !saved)
        {
            host.DrawOnly(screenshot);
        }
    }
}
