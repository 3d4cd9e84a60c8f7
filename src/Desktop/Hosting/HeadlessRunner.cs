namespace PedalBridge.Desktop.Hosting;

/// <summary>Runs a session with no window: fixed 1/60 s frames as fast as the machine goes. Never touches Raylib.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Printed on stderr when a headless run has no --frames, so a silent terminal is not mistaken for a hang.</summary>
    public const string UntilStoppedNotice = "running headless until Ctrl+C or SIGTERM (--frames N stops after N frames)";

    /// <summary>Runs until --frames is reached, the game quits or <paramref name="stop"/> says so (Ctrl+C, SIGTERM).</summary>
    /// <remarks><paramref name="running"/> is called once, after the first frame, when the run is under way.</remarks>
    public static void Run(GameSession session, Func<bool> stop, Action? running = null)
    {
        while (!session.Finished && !session.World.QuitRequested && !stop())
        {
            session.Frame(FrameTime);
            if (running is not null)
            {
                running();
                running = null;
            }
        }
    }
}
