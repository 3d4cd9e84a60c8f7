using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

public static partial class LevelBuilder
{
    /// <summary>The race's four screens and the widgets the level controller writes.</summary>
    private sealed record Screens(
        Panel Start, Panel InGame, Panel End, Panel Retry,
        TextLabel LevelCount, TextLabel Coins, TextLabel Rank, FillImage Distance, FillImage Nitro,
        TextLabel EndCoins, TextLabel Status, TextLabel EndPlace, TextLabel EndTime, Panel EndCoinIcon, Panel FirstWin,
        Button StartButton, Button SpeedButton, Button HandleButton,
        Button NextButton, Button EndShopButton, Button RetryButton, Button RetryShopButton, Button CrashBanner,
        TextLabel Medal, TextLabel NextMedal, TextLabel BestTimes, TextLabel NewLevel, Button LevelsButton, Button GhostButton);

    private static Screens BuildScreens(Scene scene)
    {
        var inGame = UiKit.Canvas(scene, "ingame_canvas", order: 0);
        UiKit.Box(inGame, "distance_back", UiKit.Top, new Vector2(0, 24), new Vector2(520, 34), Palette.UiDark, 1f);
        var distance = UiKit.Bar(inGame, "distance_fill", UiKit.Top, new Vector2(0, 30), new Vector2(500, 22), Palette.Ui);
        var rank = UiKit.Label(inGame, "rank_text", "1ST", UiKit.TopLeft, new Vector2(30, 20), 56, new Vector2(220, 70), TextAlign.Left);
        UiKit.Box(inGame, "coins_back", UiKit.TopRight, new Vector2(-24, 22), new Vector2(190, 56), Palette.UiDark, 1f);
        UiKit.CoinIcon(inGame, "coin_icon", UiKit.TopRight, new Vector2(-160, 32));
        var coins = UiKit.Label(inGame, "coins_text", "0", UiKit.TopRight, new Vector2(-36, 28), 40, new Vector2(110, 46), TextAlign.Right);
        var popup = UiKit.Label(inGame, "coin_popup", "", UiKit.TopRight, new Vector2(-36, 84), 30, new Vector2(150, 42), TextAlign.Right);
        popup.Color = Palette.Coin;
        inGame.GameObject.AddComponent(new CoinPopup { label = popup });
        UiKit.Box(inGame, "nitro_back", UiKit.Bottom, new Vector2(0, -26), new Vector2(420, 30), Palette.UiDark, 1f);
        var nitro = UiKit.Bar(inGame, "nitro_fill", UiKit.Bottom, new Vector2(0, -31), new Vector2(400, 20), Palette.Nitro);
        UiKit.Label(inGame, "nitro_label", "NITRO", UiKit.Bottom, new Vector2(0, -62), 24, new Vector2(200, 32));

        var start = UiKit.Canvas(scene, "start_canvas", Palette.UiDark.WithAlpha(90), order: 10);
        var levelCount = UiKit.Label(start, "levelcount_text", "LEVEL 1", UiKit.Top, new Vector2(0, 120), 84, new Vector2(700, 110));
        // Under the title, clear of the upgrade buttons in the bottom corners at any window width.
        var hint = UiKit.Label(start, "hint", "Hold the mouse button (or Space) at a gap's edge to lay a bridge", UiKit.Top, new Vector2(0, 250), 30, new Vector2(1100, 42));
        var store = scene.World.Store;
        hint.GameObject.AddComponent(new DevicePrompt
        {
            label = hint,
            text = device => device switch
            {
                InputDevice.Keyboard => $"Hold {Controls.Name(Controls.KeyOf(store, Control.Hold))} at a gap's edge to lay a bridge.  ESC pauses, {Controls.Name(Controls.KeyOf(store, Control.Restart))} restarts",
                InputDevice.Pad => "Hold A at a gap's edge to lay a bridge.  START pauses, BACK restarts",
                _ => "Hold the mouse button (or Space) at a gap's edge to lay a bridge",
            },
        });
        var startButton = UiKit.Button(start, "start_button", "TAP TO START", UiKit.Center, new Vector2(0, 160), null, new Vector2(360, 96));
        var speed = UiKit.Button(start, "add_speed_button", "SPEED + " + Cost(GameLogic.SpeedUpgradeCost), UiKit.BottomLeft, new Vector2(40, -40), null, new Vector2(340, 72), Palette.UiGreen);
        var handle = UiKit.Button(start, "add_handle_button", "HANDLING + " + Cost(GameLogic.HandlingUpgradeCost), UiKit.BottomRight, new Vector2(-40, -40), null, new Vector2(340, 72), Palette.UiGreen);
        speed.TextColor = Palette.UiText;
        handle.TextColor = Palette.UiText;
        // The numbers are prices, not stats: each button carries the coin at its end, clear of its centred text.
        UiKit.CoinIcon(speed, "speed_cost_icon", new Vector2(1, 0.5f), new Vector2(-14, 0), 30);
        UiKit.CoinIcon(handle, "handle_cost_icon", new Vector2(1, 0.5f), new Vector2(-14, 0), 30);

        // Top to bottom under the ghost's gap: the outcome, place, time and coins, the medal, the records,
        // the row of ways on (LEVELS, NEXT, SHOP), RACE GHOST and a level the win has opened.
        var end = UiKit.Canvas(scene, "end_canvas", Palette.UiDark.WithAlpha(150), order: 20);
        var status = UiKit.Label(end, "status_text", "LEVEL COMPLETED", UiKit.Center, new Vector2(0, -150), 80, new Vector2(900, 110));
        // One row under the title: the place, the time, and the coins with their icon.
        var endPlace = UiKit.Label(end, "end_place_text", "1ST", UiKit.Center, new Vector2(-250, -50), 60, new Vector2(220, 80));
        var endTime = UiKit.Label(end, "end_time_text", "0.0 s", UiKit.Center, new Vector2(0, -50), 60, new Vector2(260, 80));
        var endCoinIcon = UiKit.CoinIcon(end, "end_coin_icon", UiKit.Center, new Vector2(200, -50), 46);
        var endCoins = UiKit.Label(end, "end_coins_text", "+0", UiKit.Center, new Vector2(320, -50), 60, new Vector2(180, 80), TextAlign.Left);
        // Where the time against the best run shows when there is one.
        var firstWin = UiKit.Box(end, "first_win", UiKit.Top, new Vector2(0, 40), new Vector2(360, 120), Palette.UiDark);
        var firstWinText = UiKit.Label(firstWin, "first_win_text", "FIRST WIN", UiKit.Center, Vector2.Zero, 56, new Vector2(340, 76));
        firstWinText.Color = Palette.Ui;
        var medal = UiKit.Label(end, "medal_text", "", UiKit.Center, new Vector2(0, 15), 40, new Vector2(900, 50));
        var nextMedal = UiKit.Label(end, "next_medal_text", "", UiKit.Center, new Vector2(0, 54), 26, new Vector2(900, 32));
        var bestTimes = UiKit.Label(end, "best_times_text", "", UiKit.Center, new Vector2(0, 84), 26, new Vector2(900, 32));
        // The buttons stand a focus ring's reach below the records and apart from each other, so a
        // focused button never covers a line of text.
        var next = UiKit.Button(end, "next_button", "NEXT", UiKit.Center, new Vector2(0, 160), null, new Vector2(300, 80));
        var levels = UiKit.Button(end, "levels_button", "LEVELS", UiKit.Center, new Vector2(-270, 160), null, new Vector2(210, 68), Palette.UiGreen);
        var endShop = UiKit.Button(end, "end_shop_button", "SHOP", UiKit.Center, new Vector2(270, 160), null, new Vector2(210, 68), Palette.UiGreen);
        var ghost = UiKit.Button(end, "race_ghost_button", "RACE GHOST", UiKit.Center, new Vector2(0, 248), null, new Vector2(300, 56), Palette.Ghost with { A = 255 });
        var newLevel = UiKit.Label(end, "new_level_text", "", UiKit.Center, new Vector2(0, 318), 36, new Vector2(1000, 44));
        newLevel.Color = Palette.Coin;
        endShop.TextColor = Palette.UiText;
        levels.TextColor = Palette.UiText;
        end.GameObject.SetActive(false);

        var retry = UiKit.Canvas(scene, "retry_canvas", Palette.UiRed.WithAlpha(110), order: 30);
        UiKit.Label(retry, "crashed_text", "CRASHED!", UiKit.Center, new Vector2(0, -120), 84, new Vector2(700, 110));
        var retryButton = UiKit.Button(retry, "retry_button", "RETRY", UiKit.Center, new Vector2(0, 20), null, new Vector2(320, 90));
        var retryShop = UiKit.Button(retry, "retry_shop_button", "SHOP", UiKit.Center, new Vector2(0, 130), null, new Vector2(240, 70), Palette.UiGreen);
        retryShop.TextColor = Palette.UiText;
        retry.GameObject.SetActive(false);

        var crash = BuildCrashBanner(inGame, retry, store);

        return new Screens(start, inGame, end, retry, levelCount, coins, rank, distance, nitro, endCoins, status, endPlace, endTime, endCoinIcon, firstWin,
            startButton, speed, handle, next, endShop, retryButton, retryShop, crash,
            medal, nextMedal, bestTimes, newLevel, levels, ghost);
    }

    private static void BindButtons(Screens s, GameLogic gl, LevelInfo info)
    {
        Bind(s.StartButton, gl.strat_game);
        SpendButton(s.SpeedButton, GameLogic.SpeedUpgradeCost, gl.add_speed, s);
        SpendButton(s.HandleButton, GameLogic.HandlingUpgradeCost, gl.add_hanlde, s);
        Bind(s.NextButton, gl.load_next_level);
        Bind(s.EndShopButton, gl.open_shop);
        Bind(s.RetryButton, gl.retry_btn);
        Bind(s.RetryShopButton, gl.open_shop);
        Bind(s.CrashBanner, gl.retry_btn);
        Bind(s.LevelsButton, gl.open_levels);
        Bind(s.GhostButton, gl.race_ghost);
        // Enter or the pad's A with nothing focused yet presses the screen's main button.
        s.StartButton.FocusFirst = true;
        s.NextButton.FocusFirst = true;
        s.RetryButton.FocusFirst = true;
        info.StartButton = s.StartButton;
        info.NextButton = s.NextButton;
        info.RetryButton = s.RetryButton;
    }

    /// <summary>
    /// The ride display's banner over the road from the moment of a death until the retry screen: CRASHED
    /// and, under it, the way back for the device used last. A tap on it retries, as the restart key does.
    /// </summary>
    private static Button BuildCrashBanner(Panel inGame, Panel retry, ProgressStore store)
    {
        var banner = UiKit.Button(inGame, "crash_banner", "", UiKit.Top, new Vector2(0, 110), null, new Vector2(860, 150), Palette.UiRed);
        // A player still pressing Space for the bridge as the bike falls must see the crash, not restart
        // on it: the restart key and a tap are the banner's ways in.
        banner.PointerOnly = true;
        UiKit.Label(banner, "crash_banner_title", "CRASHED", UiKit.Center, new Vector2(0, -22), 72, new Vector2(840, 86));
        // Its own line under the title, so a long key name ("RIGHT SHIFT") still fits the banner.
        var line = UiKit.Label(banner, "crash_banner_text", "", UiKit.Center, new Vector2(0, 44), 32, new Vector2(840, 44));
        var prompt = line.GameObject.AddComponent(new DevicePrompt
        {
            label = line,
            // A mouse player has the keyboard at hand too: the key is named first, the tap after it.
            text = device => device switch
            {
                InputDevice.Keyboard => $"PRESS {Controls.Name(Controls.KeyOf(store, Control.Restart))} TO RETRY",
                InputDevice.Pad => "PRESS BACK TO RETRY",
                _ => $"PRESS {Controls.Name(Controls.KeyOf(store, Control.Restart))} OR TAP HERE TO RETRY",
            },
        });
        inGame.GameObject.AddComponent(new CrashBanner { banner = banner.GameObject, retry_canvas = retry.GameObject, prompt = prompt });
        banner.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Invariant culture keeps the label the same on every machine, with no digit grouping: 1500
    /// reads "1500".
    /// </summary>
    private static string Cost(int coins) => coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Bind(Button button, Action action) => button.AddListener(action);

    /// <summary>A start-screen button that spends coins: the operation, with a sound and the amount flying off the counter.</summary>
    private static void SpendButton(Button button, int cost, Action spend, Screens s)
    {
        // Created first because the feedback component below takes this source as a field. The
        // spend action is handed to that component too, not added as a listener here.
        var sound = button.GameObject.AddComponent(new AudioSource { Clip = SoundBank.Purchase, Volume = 0.6f });
        button.GameObject.AddComponent(new CoinSpendFeedback { button = button, cost = cost, spend = spend, counter = s.Coins, layer = s.Start, sound = sound });
    }
}
