using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.state;

/// <summary>The main menu's switch for the ghosts, kept in the stored progress: 1 under "ghosts_off" hides them, absent or 0 shows them.</summary>
public static class GhostSetting
{
    public const string Key = "ghosts_off";

    public const string ButtonName = "ghost_button";

    public static bool Enabled(ProgressStore store) => store.GetInt(Key) == 0;

    /// <summary>What the switch says: the state the ghosts are in.</summary>
    public static string Caption(ProgressStore store) => Enabled(store) ? "GHOSTS: ON" : "GHOSTS: OFF";

    /// <summary>The switch's click: flips the setting and shows the new state on the open scene's switch.</summary>
    public static void Toggle(GameWorld world)
    {
        world.Store.SetInt(Key, Enabled(world.Store) ? 1 : 0);
        if (world.ActiveScene?.Find(ButtonName)?.GetComponent<Button>() is { } button)
        {
            button.Text = Caption(world.Store);
        }
    }
}
