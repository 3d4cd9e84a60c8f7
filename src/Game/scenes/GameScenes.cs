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
        MenuCamera(scene);
        var canvas = UiKit.Canvas(scene, "menu_canvas", Palette.UiDark.WithAlpha(160));
        UiKit.Label(canvas, "title", "PEDAL BRIDGE", UiKit.Top, new Vector2(0, 110), 96, new Vector2(900, 120));
        var world = scene.World;
        UiKit.Button(canvas, "play_button", "PLAY", UiKit.Center, new Vector2(0, -40), () => world.Scenes.LoadScene(Names.LoadingScene), new Vector2(340, 90));
        UiKit.Button(canvas, "shop_button", "SHOP", UiKit.Center, new Vector2(0, 65), () => world.Scenes.LoadScene(Names.ShopScene), new Vector2(340, 76), Palette.UiGreen).TextColor = Palette.UiText;
        UiKit.Button(canvas, "runner_button", "SHAPE RUNNER", UiKit.Center, new Vector2(0, 155), () => world.Scenes.LoadScene(Names.RunnerScene), new Vector2(340, 76), Palette.UiGreen).TextColor = Palette.UiText;
        UiKit.Button(canvas, "offroad_button", "BUGGY", UiKit.Center, new Vector2(0, 245), () => world.Scenes.LoadScene(Names.OffroadScene), new Vector2(340, 76), Palette.UiGreen).TextColor = Palette.UiText;
        replay.GhostSetting.AddToggle(canvas, world);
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
