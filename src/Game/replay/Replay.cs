namespace PedalBridge.Game.replay;

/// <summary>One recorded race: how it began, the input of every frame in order (frame 1 first), how it ended.</summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }

    public List<FrameInput> Frames { get; init; } = [];

    public required ReplayEnd End { get; init; }
}
