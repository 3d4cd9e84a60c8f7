using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.state;

/// <summary>The rebindable keys: what the store holds, what a rebinding accepts, and the settings screen's rebinding by a key press.</summary>
public class ControlsTests
{
    [Theory]
    // stored hold, stored pause, stored restart (key number + 1; 0 absent) → keys read
    [InlineData(0, 0, 0, Key.Space, Key.P, Key.R)]
    [InlineData((int)Key.H + 1, (int)Key.Q + 1, (int)Key.T + 1, Key.H, Key.Q, Key.T)]
    [InlineData(-5, 999, (int)Key.Escape + 1, Key.Space, Key.P, Key.R)]
    [InlineData((int)Key.F11 + 1, 0, 0, Key.Space, Key.P, Key.R)]
    // a damaged store with one key on two controls: the later control gets its default
    [InlineData((int)Key.P + 1, 0, (int)Key.P + 1, Key.P, Key.P, Key.R)]
    public void KeyOf_ReadsTheStoredKey_OrTheDefaultForAnythingUnusable(int hold, int pause, int restart, Key wantHold, Key wantPause, Key wantRestart)
    {
        var store = new ProgressStore();
        store.SetInt(Controls.StoreKey(Control.Hold), hold);
        store.SetInt(Controls.StoreKey(Control.Pause), pause);
        store.SetInt(Controls.StoreKey(Control.Restart), restart);

        Assert.Equal((wantHold, wantPause, wantRestart), (Controls.KeyOf(store, Control.Hold), Controls.KeyOf(store, Control.Pause), Controls.KeyOf(store, Control.Restart)));
    }

    [Theory]
    [InlineData(Control.Hold, Key.H, null)]
    [InlineData(Control.Hold, Key.R, "R IS ALREADY RESTART")]
    [InlineData(Control.Restart, Key.Space, "SPACE IS ALREADY HOLD")]
    [InlineData(Control.Pause, Key.Escape, "ESC IS KEPT FOR THE GAME")]
    [InlineData(Control.Pause, Key.P, null)]
    public void Rebind_RefusesAKeyInUse_WithAShortLine_AndKeepsTheOldKey(Control control, Key key, string? refused)
    {
        var store = new ProgressStore();
        var before = Controls.KeyOf(store, control);

        Assert.Equal(refused, Controls.Rebind(store, control, key));
        Assert.Equal(refused is null ? key : before, Controls.KeyOf(store, control));
    }

    [Fact]
    public void SettingsScreen_HoldKey_PressedThenANewKey_Rebinds_AndTheRaceHoldsWithIt()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Frames(1);
        Click(game, GameScenes.SettingsButton);
        var button = game.Scene.Find("settings_key_hold")!.GetComponent<Button>()!;

        // Esc cancels: the key stays, the screen stays open.
        button.Click();
        Assert.Equal("PRESS A KEY", button.Text);
        game.Input.TapKey(Key.Escape);
        game.Frames(2);
        Assert.Equal(("SPACE", Key.Space), (button.Text, Controls.KeyOf(game.Store, Control.Hold)));
        Assert.True(game.Scene.FindObjectOfType<MenuSettings>()!.Settings.IsOpen);

        // A key in use is refused with its line.
        button.Click();
        game.Input.TapKey(Key.R);
        game.Frames(2);
        Assert.Equal(("SPACE", "R IS ALREADY RESTART"), (button.Text, game.Scene.Find(SettingsPanel.MessageLabel)!.GetComponent<TextLabel>()!.Text));

        button.Click();
        game.Input.TapKey(Key.H);
        game.Frames(2);
        Assert.Equal(("H", Key.H), (button.Text, Controls.KeyOf(game.Store, Control.Hold)));

        // In a race, H now lays the bridge, and Space no longer does.
        var race = new GameFixture(store: s => s.SetInt(Controls.StoreKey(Control.Hold), (int)Key.H + 1), level: "classic01");
        race.PressStart();
        var tiles = race.Scene.FindObjectOfType<PedalBridge.Game.blocks.generateTiles>()!;
        race.Input.Held.KeysHeld.Add(Key.Space);
        race.Frames(2);
        Assert.False(tiles.isHoldingClick);
        race.Input.Held.KeysHeld.Add(Key.H);
        race.Frames(2);
        Assert.True(tiles.isHoldingClick);
    }

    private static void Click(GameFixture game, string name)
    {
        game.Scene.Find(name)!.GetComponent<Button>()!.Click();
        game.Frames(1);
    }
}
