using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.replay;

/// <summary>The main menu's switch for the ghosts, kept in the stored progress: 1 under "ghosts_off" hides them, absent or 0 shows them.</summary>
public static class GhostSetting
{
    public const string Key = "ghosts_off";

    public static bool Enabled(ProgressStore store) => store.GetInt(Key) == 0;

    /// <summary>Adds the switch to a menu screen, in its lower right corner.</summary>
    public static Button AddToggle(Widget canvas, GameWorld world)
    {
        Button button = null!;
        button = UiKit.Button(canvas, "ghost_button", Text(world.Store), UiKit.BottomRight, new Vector2(-30, -30), () =>
        {
            world.Store.SetInt(Key, Enabled(world.Store) ? 1 : 0);
            button.Text = Text(world.Store);
        }, new Vector2(300, 64), Palette.UiGreen);
        button.TextColor = Palette.UiText;
        button.FontSize = 26;
        return button;
    }

    private static string Text(ProgressStore store) => Enabled(store) ? "GHOSTS: ON" : "GHOSTS: OFF";
}
