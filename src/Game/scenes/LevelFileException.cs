namespace PedalBridge.Game.scenes;

/// <summary>A level file that cannot be played; the message is one line naming the file and the fault.</summary>
public sealed class LevelFileException(string source, string fault) : Exception(Engine.Core.OneLine.Of($"{source}: {fault}"))
{

    public string FileName => source;

    public string Fault => fault;
}
