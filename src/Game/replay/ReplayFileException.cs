namespace PedalBridge.Game.replay;

/// <summary>A replay or ghost file that cannot be used; the message is one line naming the file and the problem.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
