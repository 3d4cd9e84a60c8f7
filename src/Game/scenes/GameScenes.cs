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
    /// <summary>Fills the build list; with <paramref name="levelOverride"/> every race level plays that one level file.</summary>
    public static void Register(SceneManager scenes, LevelFile? levelOverride = null, string? overrideSource = null)
    {
        scenes.Add(Names.LoadingScene, BuildLoading);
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
                var resource = LevelCatalog.ResourceFor(number);
                LevelBuilder.Build(scene, LevelCatalog.Get(resource), resource);
            });
        }
        scenes.Add(Names.ShopScene, BuildShop);
        scenes.Add(Names.MainMenuScene, BuildMainMenu);
        scenes.Add(Names.RunnerScene, BuildRunner);
        scenes.Add(Names.OffroadScene, OffroadBuilder.Build);
    }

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

    private static void BuildMainMenu(Scene scene)
    {
        var world = scene.World;
        var bike = Bikes.All[Player_holder.SelectedIndex(world.Store, Bikes.All.Count)];
        MenuBackdrop.Build(scene, bike);
        var canvas = UiKit.Canvas(scene, "menu_canvas");
        UiKit.Label(canvas, "title", "PEDAL BRIDGE", UiKit.Top, new Vector2(0, 110), 96, new Vector2(900, 120));
        // One row per entry, top to bottom; the first is the big one.
        (string Name, string Text, Action OnClick)[] entries =
        [
            ("play_button", "PLAY", () => world.Scenes.LoadScene(Names.LoadingScene)),
            ("shop_button", "SHOP", () => world.Scenes.LoadScene(Names.ShopScene)),
            ("runner_button", "SHAPE RUNNER", () => world.Scenes.LoadScene(Names.RunnerScene)),
            ("offroad_button", "BUGGY", () => world.Scenes.LoadScene(Names.OffroadScene)),
        ];
        MenuColumn(canvas, entries);
    }

    /// <summary>The menu's buttons in a column on a shaded card, the first one large and yellow, the rest green.</summary>
    private static void MenuColumn(Engine.Ui.Panel canvas, ReadOnlySpan<(string Name, string Text, Action OnClick)> entries)
    {
        const float first = 90, row = 76, gap = 14;
        float height = first + (entries.Length - 1) * (row + gap);
        float top = -40 - first / 2;
        UiKit.Box(canvas, "menu_card", UiKit.Center, new Vector2(0, top + height / 2), new Vector2(400, height + 50), Palette.UiDark.WithAlpha(150), 0.15f);
        float y = top;
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, text, onClick) = entries[i];
            float h = i == 0 ? first : row;
            var button = UiKit.Button(canvas, name, text, UiKit.Center, new Vector2(0, y + h / 2), onClick, new Vector2(340, h), i == 0 ? null : Palette.UiGreen);
            if (i > 0)
            {
                button.TextColor = Palette.UiText;
            }
            y += h + gap;
        }
    }

    private static void BuildShop(Scene scene) => ShopBuilder.Build(scene);

    private static void BuildRunner(Scene scene) => RunnerBuilder.Build(scene);

    private static void MenuCamera(Scene scene)
    {
        var cam = scene.CreateObject("camera", new Vector3(0, 3, -10));
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { Background = Palette.Sky });
    }
}
