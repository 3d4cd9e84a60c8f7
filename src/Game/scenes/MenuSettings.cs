using PedalBridge.Engine.Core;

namespace PedalBridge.Game.scenes;

/// <summary>Holds the main menu's settings panel, for its SETTINGS button.</summary>
public sealed class MenuSettings : Component
{
    public SettingsPanel Settings { get; init; } = null!;
}
