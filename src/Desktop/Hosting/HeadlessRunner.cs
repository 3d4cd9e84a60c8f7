namespace PedalBridge.Desktop.Hosting;

/// <summary>Runs a session with no window: fixed 1/60 s frames as fast as the machine goes. Never touches Raylib.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs until --frames is reached or <paramref name="stop"/> says so (Ctrl+C).</summary>
    public static void Run(GameSession session, Func<bool> stop)
    {
        while (!session.Finished && !stop())
        {
            session.Frame(FrameTime);
        }
    }
}
