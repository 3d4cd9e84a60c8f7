/*
 * Checks the two cues given around the first level: the hold prompt before a gap, and the sound,
 * flying amount and greying of the two coin buttons on the start screen. The prompt tests let the
 * scripted player ride and sample the label at set distances from the first gap. The button tests
 * stay on the start screen, press through Button.Click and read the balance from the store. The
 * stored level index and coin balance are written before the game is built, because the scene
 * reads them as it opens.
 */
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

/// <summary>What a new player is told on the first level: when to hold, and what the start screen's coin buttons did.</summary>
public class FirstLevelCueTests
{
    /// <summary>
    /// The stored level index decides whether the prompt shows. On later levels the label stays
    /// disabled and keeps its ready text, which is why the text is checked in those rows too.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void HoldPrompt_ShowsBeforeTheFirstGap_OnlyOnTheFirstLevel(int storedLevel, bool shown)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, storedLevel), autoplay: true);
        game.Frames(1);
        var prompt = game.Scene.FindObjectOfType<HoldPrompt>()!;
        var bike = game.Level.PlayerBike.Transform;
        float from = game.Level.Level.Gaps.First().From;
        Assert.False(prompt.text.Enabled);

        // Seen well before it counts, then "HOLD NOW" before the scripted player starts to hold.
        game.RunUntil(() => bike.Position.X >= from - 25);
        Assert.Equal(shown, prompt.text.Enabled);
        Assert.Equal(HoldPrompt.ReadyText, prompt.text.Text);
        // Half a unit before the point where the scripted player begins to hold, so the hold text
        // has to be up before the action it asks for.
        game.RunUntil(() => bike.Position.X >= from - new Autoplay(game.World).HoldLead - 0.5f);
        Assert.Equal(shown, prompt.text.Enabled);
        Assert.Equal(shown ? HoldPrompt.HoldText : HoldPrompt.ReadyText, prompt.text.Text);
        // Gone once the bike is over the gap, laying its ramp.
        game.RunUntil(() => bike.Position.X > from + 1.5f);
        game.Frames(1);

        Assert.False(prompt.text.Enabled);
    }

    /// <summary>
    /// The stored index switches the prompt on for the first race and off for the second. Equal
    /// win, frame count and coins then show that the prompt takes no part in the ride.
    /// </summary>
    [Fact]
    public void HoldPrompt_NeverChangesTheRace()
    {
        var first = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, 1), autoplay: true);
        first.RunUntil(() => GameLogic.level_succeded, 90);
        // Copied before the second game is built, because the win flag and coin count are static
        // and the second race writes to the same fields.
        var firstOutcome = (GameLogic.won, first.World.Clock.FrameCount, coin.coins_number);

        var other = new GameFixture(store: s => s.SetInt(StoreKeys.LevelIndex, 2), autoplay: true);
        other.RunUntil(() => GameLogic.level_succeded, 90);

        // Without this, two races lost in the same way would also compare equal.
        Assert.True(firstOutcome.won);
        Assert.Equal(firstOutcome, (GameLogic.won, other.World.Clock.FrameCount, coin.coins_number));
    }

    [Fact]
    public void SpeedButton_Press_PlaysASoundAndFliesTheAmountOffTheCounter()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 50));
        game.Frames(1);
        var speed = game.Scene.Find("add_speed_button")!;
        var feedback = speed.GetComponent<CoinSpendFeedback>()!;

        Assert.True(speed.GetComponent<Button>()!.Click());
        game.Frames(1);

        // 50 - 30 = 20 is in the store one frame after the press, while the label is still flying;
        // payment does not wait for the animation.
        Assert.Equal(20, game.Store.GetInt(StoreKeys.Coins));
        Assert.True(speed.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(1, feedback.Flying);
        var flying = game.Scene.Find("spent_coins")!.GetComponent<TextLabel>()!;
        Assert.Equal("-30", flying.Text);
        // The label has already moved off the counter's own place after one frame.
        Assert.NotEqual(game.Logic.coins_text.Offset, flying.Offset);

        // The flight runs on the real clock, though the start screen has stopped the game clock.
        game.Frames((int)(CoinSpendFeedback.FlightTime * 60) + 2);
        Assert.Equal(0, feedback.Flying);
        Assert.Null(game.Scene.Find("spent_coins"));
    }

    /// <summary>
    /// The balance equals the price exactly, so these rows also show that a button is enabled at
    /// equality and can spend down to 0. The literal texts fail if a price changes without its
    /// label.
    /// </summary>
    [Theory]
    [InlineData("add_speed_button", "SPEED + 30", GameLogic.SpeedUpgradeCost)]
    [InlineData("add_handle_button", "HANDLING + 17", GameLogic.HandlingUpgradeCost)]
    public void CoinButtons_ShowTheAmountTheySpend(string button, string text, int cost)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, cost));
        game.Frames(1);
        var widget = game.Scene.Find(button)!.GetComponent<Button>()!;

        Assert.Equal(text, widget.Text);
        Assert.True(widget.Interactable);
        Assert.True(widget.Click());
        Assert.Equal(0, game.Store.GetInt(StoreKeys.Coins));
    }

    /// <summary>
    /// The prices are 30 and 17: 29 greys speed alone, 17 still pays for handling, and 16 pays for
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(50, true, true)]
    [InlineData(29, false, true)]
    [InlineData(17, false, true)]
    [InlineData(16, false, false)]
    [InlineData(0, false, false)]
    public void CoinButtons_AreGreyed_WhileTheBalanceCannotPay(int balance, bool speed, bool handling)
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, balance));
        game.Frames(2);

        Assert.Equal(speed, game.Scene.Find("add_speed_button")!.GetComponent<Button>()!.Interactable);
        Assert.Equal(handling, game.Scene.Find("add_handle_button")!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// 20 - 17 leaves 3, below the price, so the button has to grey within a frame of its own
    /// press.
    /// </summary>
    [Fact]
    public void HandlingButton_GreysOnceSpendingLeavesTooLittle_AndAGreyedPressDoesNothing()
    {
        var game = new GameFixture(store: s => s.SetInt(StoreKeys.Coins, 20));
        game.Frames(1);
        var handle = game.Scene.Find("add_handle_button")!.GetComponent<Button>()!;

        Assert.True(handle.Click());
        game.Frames(1);
        Assert.Equal(3, game.Store.GetInt(StoreKeys.Coins));
        Assert.False(handle.Interactable);

        Assert.False(handle.Click());
        game.Frames(1);
        Assert.Equal(3, game.Store.GetInt(StoreKeys.Coins));
        // The one label in flight belongs to the first press; a refused press must not add
        // another.
        Assert.Equal(1, handle.GameObject.GetComponent<CoinSpendFeedback>()!.Flying);
    }
}
