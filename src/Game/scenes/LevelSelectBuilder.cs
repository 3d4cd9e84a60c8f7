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

    public const string DailyButton = "daily_button";

    public const string OwnLevelsButton = "own_levels_button";

    /// <summary>The player's own level files shown on a page of the select: two rows of cards.</summary>
    public const int OwnPerPage = 2 * Columns;

    /// <summary>
    /// Builds the page the library's <see cref="LevelLibrary.SelectPage"/> names: 0 the campaign's fifteen
    /// levels, 1 and on the pages of the player's own level files (with the files refused and why).
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        var cam = scene.CreateObject("camera", new Vector3(0, 3, -10));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { Background = Palette.Sky });
        var canvas = UiKit.Canvas(scene, "levels_canvas", Palette.UiDark);
        var library = LevelLibrary.Of(world);
        int pages = Math.Max(1, (library.Custom.Count + OwnPerPage - 1) / OwnPerPage);
        int page = Math.Clamp(library.SelectPage, 0, pages);
        UiKit.Label(canvas, "title", page == 0 ? "LEVELS" : "YOUR LEVELS", UiKit.Top, new Vector2(0, 22), 64, new Vector2(900, 80));

        if (page == 0)
        {
            int stored = world.Store.GetInt(StoreKeys.LevelIndex);
            for (int n = 1; n <= LevelCatalog.LevelCount; n++)
            {
                var entry = library.Campaign(n);
                bool open = IsOpen(n, stored);
                Card(canvas, CardName(n), n - 1, entry, $"{n}  {entry.Title}", open ? null : OpensWith(n, stored), () => GameScenes.Race(world, entry));
            }
            BuildDaily(canvas, library);
            var own = UiKit.Button(canvas, OwnLevelsButton, $"YOUR LEVELS ({library.Custom.Count})", UiKit.BottomRight, new Vector2(-40, -26), () => Page(world, 1), new Vector2(300, 64), Palette.UiGreen);
            own.TextColor = Palette.UiText;
        }
        else
        {
            BuildOwn(canvas, library, page, pages);
        }

        var back = UiKit.Button(canvas, BackButton, "BACK", UiKit.BottomLeft, new Vector2(40, -26),
            () => { if (page == 0) { world.Scenes.LoadScene(Names.MainMenuScene); } else { Page(world, 0); } }, new Vector2(220, 64), Palette.UiRed);
        back.TextColor = Palette.UiText;
        back.Cancel = true;
    }

    private static void Page(GameWorld world, int page)
    {
        LevelLibrary.Of(world).SelectPage = page;
        world.Scenes.LoadScene(Names.LevelSelectScene);
    }

    /// <summary>DAILY: today's generated level, with its date and its best time of that date.</summary>
    private static void BuildDaily(Panel canvas, LevelLibrary library)
    {
        var world = canvas.World;
        if (library.Today is not { } today)
        {
            return;
        }
        var made = library.Daily(today());
        var entry = made.Entry;
        string caption = "DAILY  " + made.Date.ToString("d MMM", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant();
        var daily = UiKit.Button(canvas, DailyButton, caption, UiKit.Bottom, new Vector2(0, -44), entry is null ? null : () => GameScenes.Race(world, entry), new Vector2(360, 60));
        daily.Interactable = entry is not null;
        // A race of today's level that ended without a win keeps no time, but it was raced.
        string note = entry is null ? "no daily level today"
            : Record(world.Store, entry, LevelRecords.Races(world.Store, entry.Key) > 0 ? "not won yet today" : "not raced yet today");
        var says = UiKit.Label(canvas, "daily_best", note, UiKit.Bottom, new Vector2(0, -12), 20, new Vector2(500, 28));
        says.Color = entry is not null && LevelRecords.Best(world.Store, entry.Key) is int ms && entry.Par is { } par ? ColorOfBest(par, ms) : new Color(200, 210, 225);
    }

    /// <summary>A page of the player's own level files, and below them the files the checker refused.</summary>
    private static void BuildOwn(Panel canvas, LevelLibrary library, int page, int pages)
    {
        var world = canvas.World;
        var own = library.Custom.Skip((page - 1) * OwnPerPage).Take(OwnPerPage).ToList();
        for (int i = 0; i < own.Count; i++)
        {
            var entry = own[i];
            Card(canvas, "own_card_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i, entry, entry.Title, null, () => GameScenes.Race(world, entry));
        }
        var lines = new List<string>();
        if (library.Custom.Count == 0)
        {
            lines.Add($"Put level files in {library.Folder ?? "the data folder's levels/"} and start the game again;");
            lines.Add("docs/levels.md says how to write one. Each is proven by the level checker as the game starts.");
        }
        if (library.Refused.Count > 0 && library.Folder is { } from)
        {
            lines.Add("The level checker refused these files of " + from + ":");
        }
        foreach (var line in library.Refused.Take(4))
        {
            // The folder is said above the list once; each line names its file within it.
            var refused = library.Folder is { } folder && line.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? line[(folder.Length + 1)..] : line;
            lines.Add("REFUSED  " + (refused.Length > 110 ? refused[..107] + "..." : refused));
        }
        if (library.Refused.Count > 4)
        {
            lines.Add($"and {library.Refused.Count - 4} more refused");
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var line = UiKit.Label(canvas, "own_note_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i], UiKit.Top, new Vector2(0, 440 + i * 30), 20, new Vector2(1196, 28));
            line.Color = lines[i].StartsWith("REFUSED", StringComparison.Ordinal) ? new Color(255, 160, 150) : new Color(200, 210, 225);
            line.Align = TextAlign.Left;
        }
        if (page < pages)
        {
            var more = UiKit.Button(canvas, "more_button", "MORE", UiKit.BottomRight, new Vector2(-40, -26), () => Page(world, page + 1), new Vector2(220, 64), Palette.UiGreen);
            more.TextColor = Palette.UiText;
        }
    }

    /// <summary>A level's best time and its medal as a card shows it: "GOLD  21.34 s", or <paramref name="none"/>.</summary>
    private static string Record(Engine.Storage.ProgressStore store, LevelEntry entry, string none)
    {
        if (LevelRecords.Best(store, entry.Key) is not int ms)
        {
            return none;
        }
        var medal = entry.Par?.MedalFor(ms / 1000.0) ?? Medal.None;
        return (medal == Medal.None ? "" : FinishRecords.NameOf(medal) + "  ") + LevelRecords.Show(ms);
    }

    private static Color ColorOfBest(ParTimes par, int ms) => FinishRecords.ColorOf(par.MedalFor(ms / 1000.0));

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
        var time = UiKit.Label(card, "best", Record(store, entry, "not won yet"), UiKit.Top, new Vector2(0, 102), 20, new Vector2(CardSize.X - 12, 26));
        time.Color = best is int ms && entry.Par is { } par ? ColorOfBest(par, ms) : best is null ? new Color(200, 210, 225) : FinishRecords.ColorOf(Medal.None);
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
