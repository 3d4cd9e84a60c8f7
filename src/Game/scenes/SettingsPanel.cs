using System.Globalization;
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The settings screen, a modal panel over the main menu or the pause panel: display, quality, motion,
/// gates, sound, ghosts and the three rebindable keys. Every change is stored with the progress at
/// once and takes effect at once; BACK (or Esc) closes it.
/// </summary>
public sealed class SettingsPanel
{
    public const string Name = "settings_panel";
    public const string BackButton = "settings_back";
    public const string MessageLabel = "settings_message";

    private const float RowHeight = 52;
    private const float RowGap = 10;
    private const float ColumnWidth = 540;

    private readonly GameWorld world;
    private readonly List<Action> refreshers = [];
    private readonly Action? closed;
    private Button? opener;

    private SettingsPanel(GameWorld world, Panel panel, TextLabel message, Action? closed)
    {
        this.world = world;
        Panel = panel;
        Message = message;
        this.closed = closed;
    }

    /// <summary>The panel; hidden until <see cref="Open"/>.</summary>
    public Panel Panel { get; }

    /// <summary>The line that says why a key was refused.</summary>
    public TextLabel Message { get; }

    public bool IsOpen => Panel.GameObject.ActiveSelf;

    /// <summary>Builds the hidden panel in <paramref name="scene"/>, drawn above everything of order below <paramref name="order"/>; <paramref name="closed"/> runs after BACK.</summary>
    public static SettingsPanel Build(Scene scene, int order, Action? closed = null)
    {
        var shade = UiKit.Canvas(scene, Name, Palette.UiDark.WithAlpha(170), order);
        shade.Modal = true;
        var card = UiKit.Box(shade, "settings_card", UiKit.Center, Vector2.Zero, new Vector2(1200, 660), Palette.UiDark.WithAlpha(235), 0.08f);
        UiKit.Label(card, "settings_title", "SETTINGS", UiKit.Top, new Vector2(0, 44), 56, new Vector2(600, 70));
        // Under BACK, clear of its focus ring: the rows above fill the card down to BACK.
        var message = UiKit.Label(card, MessageLabel, "", UiKit.Bottom, new Vector2(0, -2), 26, new Vector2(1000, 36));
        message.Color = Palette.Coin;
        var settings = new SettingsPanel(scene.World, shade, message, closed);
        settings.Fill(card);
        var back = UiKit.Button(card, BackButton, "BACK", UiKit.Bottom, new Vector2(0, -58), settings.Close, new Vector2(260, 56));
        back.Cancel = true;
        shade.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>Shows the panel with the stored values and puts the focus on its first switch; the focus goes back to <paramref name="from"/> on closing.</summary>
    public void Open(Button? from = null)
    {
        opener = from;
        Message.Text = "";
        Refresh();
        Panel.GameObject.SetActive(true);
        world.Ui.Focus(Panel.Scene.Find("settings_full_screen")?.GetComponent<Button>());
    }

    public void Close()
    {
        Panel.GameObject.SetActive(false);
        world.Ui.Focus(opener);
        closed?.Invoke();
    }

    private void Refresh()
    {
        foreach (var r in refreshers)
        {
            r();
        }
    }

    private void Fill(Widget card)
    {
        var store = world.Store;
        float left = -ColumnWidth / 2 - 20, right = ColumnWidth / 2 + 20;
        int row = 0;
        Vector2 At(float x) => new(x, -190 + row++ * (RowHeight + RowGap));

        Toggle(card, At(left), "full_screen", "FULL SCREEN", () => OnOff(DisplaySettings.FullScreen(store)),
            () => DisplaySettings.Toggle(store, DisplaySettings.FullScreenKey));
        Toggle(card, At(left), "window_size", "WINDOW", () => SizeText(DisplaySettings.WindowSize(store)),
            () => DisplaySettings.CycleWindowSize(store, world.Ui.MonitorSize));
        Toggle(card, At(left), "quality", "QUALITY", () => DisplaySettings.Quality(store).ToString().ToUpperInvariant(),
            () => DisplaySettings.CycleQuality(store));
        Stepper(card, At(left), "ui_scale", "UI SCALE", () => Percent(DisplaySettings.UiScale(store)),
            steps => DisplaySettings.StepUiScale(world, steps));
        Stepper(card, At(left), "shake", "SCREEN SHAKE", () => Percent(DisplaySettings.ShakeSetting(store)),
            steps => DisplaySettings.StepShake(store, steps));
        Toggle(card, At(left), "reduced_motion", "REDUCED MOTION", () => OnOff(DisplaySettings.ReducedMotion(store)),
            () => DisplaySettings.Toggle(store, DisplaySettings.ReducedMotionKey));
        Toggle(card, At(left), "colour_safe", "COLOUR-SAFE GATES", () => OnOff(DisplaySettings.ColourSafeGates(store)),
            () => DisplaySettings.Toggle(store, DisplaySettings.ColourSafeGatesKey));

        row = 0;
        Stepper(card, At(right), "music", "MUSIC", () => Percent(SoundSettings.Music(store)), steps => SoundSettings.ChangeMusic(world, steps));
        Stepper(card, At(right), "effects", "EFFECTS", () => Percent(SoundSettings.Effects(store)), steps => SoundSettings.ChangeEffects(world, steps));
        Toggle(card, At(right), "mute", "SOUND", () => OnOff(!SoundSettings.Muted(store)), () => SoundSettings.ToggleMute(world));
        Toggle(card, At(right), "ghosts", "GHOSTS", () => OnOff(GhostSetting.Enabled(store)), () => GhostSetting.Toggle(world));
        foreach (var control in Controls.All)
        {
            KeyRow(card, At(right), control);
        }
    }

    private static Vector2 TitleOffset(Vector2 at) => at + new Vector2(-ColumnWidth / 2 + 130, 0);

    private void Title(Widget card, Vector2 at, string name, string title) =>
        UiKit.Label(card, $"settings_{name}_title", title, UiKit.Center, TitleOffset(at), 26, new Vector2(260, RowHeight), Engine.Ui.TextAlign.Left);

    /// <summary>A row whose button shows the value and moves it on a press.</summary>
    private void Toggle(Widget card, Vector2 at, string name, string title, Func<string> read, Action change)
    {
        Title(card, at, name, title);
        Button button = null!;
        button = UiKit.Button(card, $"settings_{name}", read(), UiKit.Center, at + new Vector2(ColumnWidth / 2 - 130, 0), () =>
        {
            change();
            button.Text = read();
        }, new Vector2(250, RowHeight), Palette.UiGreen);
        button.TextColor = Palette.UiText;
        button.FontSize = 26;
        refreshers.Add(() => button.Text = read());
    }

    /// <summary>A row with a step down, the value and a step up.</summary>
    private void Stepper(Widget card, Vector2 at, string name, string title, Func<string> read, Func<int, int> change)
    {
        Title(card, at, name, title);
        var value = UiKit.Label(card, $"{name}_value", read(), UiKit.Center, at + new Vector2(ColumnWidth / 2 - 130, 0), 26, new Vector2(120, RowHeight));
        UiKit.Button(card, $"{name}_down", "-", UiKit.Center, at + new Vector2(ColumnWidth / 2 - 225, 0), () =>
        {
            change(-1);
            value.Text = read();
        }, new Vector2(RowHeight, RowHeight));
        UiKit.Button(card, $"{name}_up", "+", UiKit.Center, at + new Vector2(ColumnWidth / 2 - 35, 0), () =>
        {
            change(1);
            value.Text = read();
        }, new Vector2(RowHeight, RowHeight));
        refreshers.Add(() => value.Text = read());
    }

    /// <summary>A control's key: a press waits for the new key; Esc cancels; a key in use is refused with a line why.</summary>
    private void KeyRow(Widget card, Vector2 at, Control control)
    {
        string name = "key_" + control.ToString().ToLowerInvariant();
        Title(card, at, name, Controls.Title(control));
        string Read() => Controls.Name(Controls.KeyOf(world.Store, control));
        Button button = null!;
        button = UiKit.Button(card, $"settings_{name}", Read(), UiKit.Center, at + new Vector2(ColumnWidth / 2 - 130, 0), () =>
        {
            button.Text = "PRESS A KEY";
            Message.Text = "PRESS THE NEW KEY FOR " + Controls.Title(control) + " (ESC CANCELS)";
            world.Ui.CaptureNextKey(key =>
            {
                Message.Text = key is { } k ? Controls.Rebind(world.Store, control, k) ?? "" : "";
                Refresh();
            });
        }, new Vector2(250, RowHeight), Palette.Ui);
        button.FontSize = 26;
        refreshers.Add(() => button.Text = Read());
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private static string SizeText(int index)
    {
        var (w, h) = DisplaySettings.WindowSizes[index];
        return string.Create(CultureInfo.InvariantCulture, $"{w} x {h}");
    }
}
