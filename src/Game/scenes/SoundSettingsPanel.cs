/*
 * Shows the two volumes and the mute state, and lets the player change them. A press calls
 * SoundSettings, which stores the new value and applies it to the world's audio, and the same
 * handler then rewrites the caption. Captions are read from the store only at build time and after
 * a press here.
 */
using System.Globalization;
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>The main menu's sound settings: music and effects volume with a step down and up each, and a mute switch.</summary>
public static class SoundSettingsPanel
{
    public const string Name = "sound_settings";

    private const float Row = 48;

    /// <summary>Builds the panel in the bottom-right corner of <paramref name="canvas"/>.</summary>
    public static Panel Build(Widget canvas, GameWorld world)
    {
        var panel = UiKit.Box(canvas, Name, UiKit.BottomRight, new Vector2(-20, -20), new Vector2(372, 190), Palette.UiDark.WithAlpha(200), 0.15f);
        VolumeRow(panel, "music", "MUSIC", 16, () => SoundSettings.Music(world.Store), steps => SoundSettings.ChangeMusic(world, steps));
        // Each row starts Row + 8 = 56 below the last, giving 16, 72 and 128; the mute button ends
        // at 128 + 44 = 172, inside the height of 190.
        VolumeRow(panel, "effects", "EFFECTS", 16 + Row + 8, () => SoundSettings.Effects(world.Store), steps => SoundSettings.ChangeEffects(world, steps));

        // Declared ahead of its assignment because the click handler captures the variable to
        // rewrite the button's own caption.
        Button mute = null!;
        mute = UiKit.Button(panel, "mute_button", MuteText(world), UiKit.TopLeft, new Vector2(16, 16 + 2 * (Row + 8)), () =>
        {
            SoundSettings.ToggleMute(world);
            mute.Text = MuteText(world);
        }, new Vector2(340, 44), Palette.UiGreen);
        mute.TextColor = Palette.UiText;
        return panel;
    }

    private static string MuteText(GameWorld world) => SoundSettings.Muted(world.Store) ? "SOUND: OFF" : "SOUND: ON";

    private static void VolumeRow(Widget panel, string key, string title, float y, Func<int> read, Func<int, int> change)
    {
        UiKit.Label(panel, $"{key}_title", title, UiKit.TopLeft, new Vector2(16, y), 26, new Vector2(130, Row), TextAlign.Left);
        var value = UiKit.Label(panel, $"{key}_value", Percent(read()), UiKit.TopLeft, new Vector2(202, y), 26, new Vector2(100, Row));
        // Shows the value returned by the change, already clamped: "-" at 0 leaves "0%".
        UiKit.Button(panel, $"{key}_down", "-", UiKit.TopLeft, new Vector2(150, y), () => value.Text = Percent(change(-1)), new Vector2(Row, Row));
        UiKit.Button(panel, $"{key}_up", "+", UiKit.TopLeft, new Vector2(308, y), () => value.Text = Percent(change(1)), new Vector2(Row, Row));
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
