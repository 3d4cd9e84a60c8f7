using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.scenes;

/// <summary>Screens whose every line is filled in: no line of text lies under a button or under the focus ring of one.</summary>
public class ScreenLayoutTests
{
    [Fact]
    public void FinishPanel_WithEveryLineShown_KeepsItsTextClearOfEachButtonsFocusRing()
    {
        var game = new GameFixture(store: s => s.SetInt("level_1_best_ms_1", 22_000));
        game.PressStart();
        game.Frames(30);
        GameLogic.won = true;
        GameLogic.level_succeded = true;
        game.Frames(1);
        var records = game.Scene.FindObjectOfType<FinishRecords>()!;
        records.RaceEnded(new RaceRecord("level_1", "won", 1, 10, 24.0));
        records.new_level_text.Text = "NEW LEVEL OPEN: Times three";
        game.Frames(1);

        Assert.NotEqual("", records.best_times_text.Text);
        Assert.NotEqual("", records.next_medal_text.Text);
        AssertTextClearOfRings(game, game.Logic.end_canvas, _ => true);
    }

    [Fact]
    public void SettingsPanel_WaitingForAKey_ShowsItsLineClearOfEveryButton()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        game.Scene.Find(GameScenes.SettingsButton)!.GetComponent<Button>()!.Click();
        game.Frames(1);
        game.Scene.Find("settings_key_restart")!.GetComponent<Button>()!.Click();
        game.Frames(1);
        var settings = game.Scene.FindObjectOfType<MenuSettings>()!.Settings;

        Assert.Contains("PRESS THE NEW KEY", settings.Message.Text);
        // The rows' titles stand beside their own buttons by design; the line under them is the one that must not.
        AssertTextClearOfRings(game, settings.Panel.GameObject, l => l == settings.Message);
        game.Input.TapKey(Key.Escape);
        game.Frames(2);
    }

    /// <summary>Every shown line of text under <paramref name="root"/> that <paramref name="checks"/> picks against every shown button there, widened by its focus ring's reach.</summary>
    private static void AssertTextClearOfRings(GameFixture game, GameObject root, Func<TextLabel, bool> checks)
    {
        var ui = game.World.Ui;
        float reach = UiLayout.FocusRingReach * ui.Scale;
        var buttons = game.Scene.All<Button>().Where(b => b.IsActiveAndEnabled && b.Transform.IsChildOf(root.Transform)).ToList();
        var labels = game.Scene.All<TextLabel>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0 && checks(l) && l.Transform.IsChildOf(root.Transform)).ToList();
        Assert.NotEmpty(buttons);
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var text = ui.RectOf(label);
            foreach (var button in buttons)
            {
                if (label.Transform.IsChildOf(button.Transform))
                {
                    continue;
                }
                var r = ui.RectOf(button);
                bool apart = text.X >= r.X + r.Width + reach || text.X + text.Width <= r.X - reach
                    || text.Y >= r.Y + r.Height + reach || text.Y + text.Height <= r.Y - reach;
                Assert.True(apart, $"\"{label.Text}\" ({label.GameObject.Name}) lies under {button.GameObject.Name}'s focus ring");
            }
        }
    }
}
