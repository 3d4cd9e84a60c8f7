using System.Globalization;
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.content;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The level select: the fifteen levels as cards in a grid of five by three, each with its number and
/// name, its backdrop's colours, its best time and medal, and whether it is won. A card opens once the
/// stored level has reached its number (a first launch opens level 1); a locked card says how many more
/// wins open it. Every card and button is an ordinary screen button.
/// </summary>
public static class LevelSelectBuilder
{
    public const int Columns = 5;

    public static readonly Vector2 CardSize = new(228, 150);

    private const float CardGap = 14, GridTop = 112;

    /// <summary>Whether level <paramref name="number"/> is open at stored level <paramref name="stored"/>: levels up to the stored one, and level 1 always.</summary>
    public static bool IsOpen(int number, int stored) => number <= Math.Max(1, stored);

    /// <summary>What a locked card says opens it: the wins still needed to bring the stored level to its number.</summary>
    public static string OpensWith(int number, int stored)
    {
        int wins = number - Math.Max(1, stored);
        return wins == 1 ? "1 more win opens it" : wins.ToString(CultureInfo.InvariantCulture) + " more wins open it";
    }

    /// <summary>The name of level <paramref name="number"/>'s card.</summary>
    public static string CardName(int number) => "level_card_" + number.ToString(CultureInfo.InvariantCulture);

    public const string BackButton = "back_button";

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var cam = scene.CreateObject("camera", new Vector3(0, 3, -10));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { Background = Palette.Sky });
        var canvas = UiKit.Canvas(scene, "levels_canvas", Palette.UiDark);
        UiKit.Label(canvas, "title", "LEVELS", UiKit.Top, new Vector2(0, 22), 64, new Vector2(900, 80));

        var library = LevelLibrary.Of(world);
        int stored = world.Store.GetInt(StoreKeys.LevelIndex);
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            var entry = library.Campaign(n);
            bool open = IsOpen(n, stored);
            Card(canvas, CardName(n), n - 1, entry, $"{n}  {entry.Title}", open ? null : OpensWith(n, stored), () => GameScenes.Race(world, entry));
        }

        var back = UiKit.Button(canvas, BackButton, "BACK", UiKit.BottomLeft, new Vector2(40, -26), () => world.Scenes.LoadScene(Names.MainMenuScene), new Vector2(220, 64), Palette.UiRed);
        back.TextColor = Palette.UiText;
        back.Cancel = true;
    }

    /// <summary>
    /// One card at grid place <paramref name="slot"/>: a button (locked when <paramref name="locked"/>
    /// says what opens it) with the backdrop's colours, the title, the best time and medal, and WON.
    /// </summary>
    public static Button Card(Widget parent, string name, int slot, LevelEntry entry, string title, string? locked, Action race)
    {
        var store = parent.World.Store;
        int col = slot % Columns, row = slot / Columns;
        float width = Columns * CardSize.X + (Columns - 1) * CardGap;
        var offset = new Vector2(-width / 2 + col * (CardSize.X + CardGap) + CardSize.X / 2, GridTop + row * (CardSize.Y + CardGap));
        var card = UiKit.Button(parent, name, "", UiKit.Top, offset, race, CardSize, locked is null ? new Color(58, 108, 166) : new Color(36, 42, 52));
        card.Interactable = locked is null;

        // The level's look in a strip: its sky, its backdrop's two colours as hills, its road.
        var look = entry.Level.Look;
        var sky = UiKit.Box(card, "sky", UiKit.Top, new Vector2(0, 30), new Vector2(CardSize.X - 16, 48), Dim(look.SkyColor, locked), 0.2f);
        UiKit.Box(sky, "hill_far", UiKit.BottomLeft, new Vector2(62, -14), new Vector2(110, 24), Dim(look.Backdrop2Color, locked), 1f);
        UiKit.Box(sky, "hill_near", UiKit.BottomRight, new Vector2(-58, -12), new Vector2(120, 20), Dim(look.Backdrop1Color, locked), 1f);
        UiKit.Box(sky, "road", UiKit.Bottom, new Vector2(0, -3), new Vector2(CardSize.X - 16, 6), Dim(look.RoadColor, locked), 0f);

        UiKit.Label(card, "title", title, UiKit.Top, new Vector2(0, 74), 21, new Vector2(CardSize.X - 12, 28));
        if (locked is not null)
        {
            UiKit.Label(card, "locked", "LOCKED", UiKit.Top, new Vector2(0, 30), 26, new Vector2(CardSize.X - 16, 34));
            var why = UiKit.Label(card, "opens", locked, UiKit.Top, new Vector2(0, 106), 18, new Vector2(CardSize.X - 12, 40));
            why.Color = new Color(200, 210, 225);
            return card;
        }
        var best = LevelRecords.Best(store, entry.Key);
        var medal = best is int ms && entry.Par is { } par ? par.MedalFor(ms / 1000.0) : Medal.None;
        string record = best is int t
            ? (medal == Medal.None ? "" : FinishRecords.NameOf(medal) + "  ") + LevelRecords.Show(t)
            : "not won yet";
        var time = UiKit.Label(card, "best", record, UiKit.Top, new Vector2(0, 102), 20, new Vector2(CardSize.X - 12, 26));
        time.Color = best is null ? new Color(200, 210, 225) : FinishRecords.ColorOf(medal);
        if (best is not null)
        {
            var won = UiKit.Box(card, "won", UiKit.TopRight, new Vector2(-14, 12), new Vector2(58, 24), Palette.UiGreen, 0.5f);
            UiKit.Label(won, "won_text", "WON", UiKit.Center, Vector2.Zero, 17, new Vector2(58, 24));
        }
        if (LevelRecords.BestTimes(store, entry.Key) is { Count: > 1 } times)
        {
            var more = UiKit.Label(card, "more", string.Join("  ", times.Skip(1).Select(LevelRecords.Show)), UiKit.Top, new Vector2(0, 128), 15, new Vector2(CardSize.X - 12, 20));
            more.Color = new Color(200, 210, 225);
        }
        return card;
    }

    private static Color Dim(Color c, string? locked) => locked is null ? c : c.Lerp(new Color(70, 76, 86), 0.7f);
}
