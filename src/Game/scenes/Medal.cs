namespace PedalBridge.Game.scenes;

/// <summary>What a won race's time earns against its level's par times; worst first, so a better medal compares greater.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}
