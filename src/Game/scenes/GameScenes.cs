using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The build list: 0 the loading screen, 1 to 15 the race levels, then "shop", "main_menu" and the
/// runner, opened by name.
/// </summary>
public static class GameScenes
{
    /// <summary>One button of the main menu: its object name, caption and what a click does.</summary>
    public sealed record MenuEntry(string Name, string Caption, Action OnClick, bool Primary = false, Engine.Rendering.Color? Color = null);

    /// <summary>Fills the build list; with <paramref name="levelOverride"/> every race level plays that one level file.</summary>
    public static void Register(SceneManager scenes, LevelFile? levelOverride = null, string? overrideSource = null)
    {
        scenes.SceneClosed += RaceState.LetGoOf;
        scenes.Add(Names.LoadingScene, RunningClock(BuildLoading));
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            int number = n;
            scenes.Add($"level_{number}", scene =>
            {
                if (levelOverride is not null)
                {
                    LevelBuilder.Build(scene, levelOverride, overrideSource ?? "level file");
                    return;
                }
                LevelBuilder.Build(scene, LevelLibrary.Of(scene.World).Campaign(number));
            });
        }
        scenes.Add(Names.ShopScene, RunningClock(BuildShop));
        scenes.Add(Names.MainMenuScene, RunningClock(BuildMainMenu));
        scenes.Add(Names.RunnerScene, RunningClock(BuildRunner));
        scenes.Add(Names.OffroadScene, RunningClock(OffroadBuilder.Build));
        scenes.Add(Names.LevelSelectScene, RunningClock(LevelSelectBuilder.Build));
        scenes.Add(Names.LevelFileScene, BuildChosen);
        scenes.Add(Names.DailyScene, BuildChosen);
    }

    /// <summary>The level-file and daily scenes race the level the library has chosen for them.</summary>
    private static void BuildChosen(Scene scene)
    {
        var entry = LevelLibrary.Of(scene.World).Chosen ?? throw new LaunchException($"{scene.Name}: no level was chosen for it");
        LevelBuilder.Build(scene, entry);
    }

    /// <summary>Opens <paramref name="entry"/>'s race: a shipped level by its number, any other in its own scene.</summary>
    public static void Race(GameWorld world, LevelEntry entry)
    {
        if (entry.IsCampaign)
        {
            world.Scenes.LoadScene(entry.Number);
            return;
        }
        LevelLibrary.Of(world).Chosen = entry;
        world.Scenes.LoadScene(entry.Kind == LevelKind.Daily ? Names.DailyScene : Names.LevelFileScene);
    }

    /// <summary>
    /// A scene that is not a race level opens with the game clock running: a race's start screen stops
    /// it (time scale 0), and leaving from there must not freeze the menu, the runner or the buggy.
    /// </summary>
    private static Action<Scene> RunningClock(Action<Scene> build) => scene =>
    {
        scene.World.Clock.TimeScale = 1;
        build(scene);
    };

    private static void BuildLoading(Scene scene)
    {
        MenuCamera(scene);
        var canvas = UiKit.Canvas(scene, "loading_canvas", Palette.UiDark);
        UiKit.Label(canvas, "title", "PEDAL BRIDGE", UiKit.Center, new Vector2(0, -120), 96, new Vector2(900, 120));
        UiKit.Box(canvas, "bar_back", UiKit.Center, new Vector2(0, 40), new Vector2(620, 44), Palette.UiDark, 1f);
        var bar = UiKit.Bar(canvas, "sl", UiKit.Center, new Vector2(0, 40), new Vector2(600, 28), Palette.Ui);
        var percent = UiKit.Label(canvas, "number_txt", "0%", UiKit.Center, new Vector2(0, 110), 40);
        scene.CreateObject("loader").AddComponent(new scene_loader { sl = bar, number_txt = percent });
    }

    /// <summary>The main menu's buttons, top to bottom: the scene each opens, or the game's end.</summary>
    public static IReadOnlyList<MenuEntry> MainMenuEntries(GameWorld world) =>
    [
        new("play_button", "PLAY", () => world.Scenes.LoadScene(Names.LoadingScene), Primary: true),
        new(LevelsButton, "LEVELS", () => world.Scenes.LoadScene(Names.LevelSelectScene)),
        new("shop_button", "SHOP", () => world.Scenes.LoadScene(Names.ShopScene)),
        new("runner_button", "SHAPE RUNNER", () => world.Scenes.LoadScene(Names.RunnerScene)),
        new("offroad_button", "BUGGY", () => world.Scenes.LoadScene(Names.OffroadScene)),
        new(SettingsButton, "SETTINGS", () => OpenSettings(world)),
        new(QuitButton, "QUIT", world.Quit, Color: Palette.UiRed),
    ];

    /// <summary>Name of the main menu's button to the level select.</summary>
    public const string LevelsButton = "levels_button";

    /// <summary>Name of the main menu's Quit button (Esc on the menu does the same).</summary>
    public const string QuitButton = "quit_button";

    public const string SettingsButton = "settings_button";

    /// <summary>The main menu's small sound switch; the volumes are on the settings screen.</summary>
    public const string MuteButton = "mute_button";

    private static void OpenSettings(GameWorld world)
    {
        var scene = world.ActiveScene;
        scene?.FindObjectOfType<MenuSettings>()?.Settings.Open(scene.Find(SettingsButton)?.GetComponent<Engine.Ui.Button>());
    }

    private static void BuildMainMenu(Scene scene)
    {
        var world = scene.World;
        MenuBackdrop.Build(scene, Bikes.All[Player_holder.SelectedIndex(world.Store, Bikes.All.Count)]);
        var canvas = UiKit.Canvas(scene, "menu_canvas");
        UiKit.Label(canvas, "title", "PEDAL BRIDGE", UiKit.Top, new Vector2(0, 110), 96, new Vector2(900, 120));
        // One column under the title on a shaded card; a new entry only needs its line in MainMenuEntries.
        var entries = MainMenuEntries(world);
        static float Height(MenuEntry entry) => entry.Primary ? 84 : 56;
        float top = -130, gap = 10, total = -gap;
        foreach (var entry in entries)
        {
            total += Height(entry) + gap;
        }
        UiKit.Box(canvas, "menu_card", UiKit.Center, new Vector2(0, top + total / 2), new Vector2(400, total + 44), Palette.UiDark.WithAlpha(150), 0.15f);
        float y = top;
        foreach (var entry in entries)
        {
            float height = Height(entry);
            var button = UiKit.Button(canvas, entry.Name, entry.Caption, UiKit.Center, new Vector2(0, y + height / 2), entry.OnClick,
                new Vector2(340, height), entry.Color ?? (entry.Primary ? null : Palette.UiGreen));
            if (!entry.Primary)
            {
                button.TextColor = Palette.UiText;
            }
            y += height + gap;
        }
        Engine.Ui.Button mute = null!;
        mute = UiKit.Button(canvas, MuteButton, MuteText(world), UiKit.BottomRight, new Vector2(-20, -20), () =>
        {
            SoundSettings.ToggleMute(world);
            mute.Text = MuteText(world);
        }, new Vector2(220, 56), Palette.UiGreen);
        mute.TextColor = Palette.UiText;
        mute.FontSize = 26;
        canvas.GameObject.AddComponent(new MenuSettings
        {
            Settings = SettingsPanel.Build(scene, 50, () => mute.Text = MuteText(world)),
        });
    }

    private static string MuteText(GameWorld world) => SoundSettings.Muted(world.Store) ? "SOUND: OFF" : "SOUND: ON";

    private static void BuildShop(Scene scene) => ShopBuilder.Build(scene);

    private static void BuildRunner(Scene scene) => RunnerBuilder.Build(scene);

    private static void MenuCamera(Scene scene)
    {
        var cam = scene.CreateObject("camera", new Vector3(0, 3, -10));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { Background = Palette.Sky });
    }
}
