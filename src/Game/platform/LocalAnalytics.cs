using PedalBridge.Engine.Core;

namespace PedalBridge.Game.platform;

/// <summary>
/// The analytics service: it counts the game's start and each level's session on this machine and
/// sends nothing anywhere.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public int Initializations { get; private set; }

    public int SessionsStarted { get; private set; }

    public int SessionsEnded { get; private set; }

    public bool InSession => SessionsStarted > SessionsEnded;

    public void Initialize() => Initializations++;

    public void StartSession() => SessionsStarted++;

    public void EndSession() => SessionsEnded++;
}
