using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Game.blocks;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// Plays level 1 in the window on fixed 1/60 s frames with the scripted player and saves a picture at
/// each moment worth looking at: the start screen, the pile, a gate, the ramp being laid and falling
/// away, the finish line, the end screen; then a run that never holds, its splash, its fall and the retry
/// screen; then level 3 with its bots, and the menu, the shop and the runner a few seconds in.
/// </summary>
public static class ScreenshotTour
{
    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(dir);
        // Parts named after the folder run alone (one window per process is kinder to a busy X server).
        var only = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        bool Wanted(string part) => only.Count == 0 || only.Contains(part);
        if (Wanted("win"))
        {
            Tour(dir, "win", laysBridges: true);
        }
        if (Wanted("fall"))
        {
            Tour(dir, "fall", laysBridges: false);
        }
        if (Wanted("bots"))
        {
            Tour(dir, "bots", laysBridges: true, firstScene: "3");
        }
        if (Wanted("menus"))
        {
            Still(dir, Names.MainMenuScene, 240);
            Still(dir, Names.ShopScene, 120);
            Still(dir, Names.RunnerScene, 300);
        }
        return 0;
    }

    /// <summary>A scene opened straight away, run for <paramref name="frames"/> frames with the scripted player, and its last frame saved.</summary>
    private static void Still(string dir, string scene, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "pb-tour-" + Guid.NewGuid().ToString("N"));
        var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = scene, Seed = 2, Quality = "high" }, Console.Error);
        using (var host = new WindowHost(session))
        {
            for (int frame = 0; frame < frames; frame++)
            {
                session.World.Ui.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                session.Frame(1f / 60f);
                host.DrawOnly(frame == frames - 1 ? Path.Combine(dir, $"{scene}.png") : null);
            }
            Console.WriteLine(Path.Combine(dir, $"{scene}.png"));
        }
        session.Close(Console.Error);
        Directory.Delete(data, true);
    }

    private static void Tour(string dir, string name, bool laysBridges, string? firstScene = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "pb-tour-" + Guid.NewGuid().ToString("N"));
        var session = GameSession.Open(new LaunchOptions { DataDir = data, Autoplay = true, Seed = 2, Scene = firstScene, Quality = "high" }, Console.Error);
        var autoplay = (Autoplay)session.Autoplay!;
        autoplay.LaysBridges = laysBridges;
        using var host = new WindowHost(session);
        var world = session.World;
        var taken = new HashSet<string>();
        double laidAt = -1, diedAt = -1;
        int finishedAt = -1;

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            world.Ui.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            session.Frame(1f / 60f);
            var scene = world.ActiveScene!;
            var info = scene.FindObjectOfType<LevelInfo>();
            string? shot = null;
            if (info is not null)
            {
                var logic = scene.FindObjectOfType<GameLogic>()!;
                double t = world.Clock.Time;
                float x = info.PlayerBike.Transform.Position.X;
                if (logic.start_canvas.ActiveSelf && frame > 5)
                {
                    shot = "start";
                }
                else if (CubeManager.PlayerCubes >= 12 && t > 2)
                {
                    shot = "pile";
                }
                if (info.Level.Gates.Count > 0 && MathF.Abs(info.Level.Gates[0].X - 9 - x) < 0.4f)
                {
                    shot = "gate";
                }
                if (generateTiles.pathList.Count >= 10 && laidAt < 0)
                {
                    laidAt = t;
                    shot = "laying";
                }
                if (laidAt > 0 && t - laidAt > 1.2)
                {
                    shot = "falling";
                }
                if (PlayerMovement.playerDied && diedAt < 0)
                {
                    diedAt = t;
                }
                if (diedAt > 0 && t - diedAt > 0.35)
                {
                    shot = "splash";
                }
                if (diedAt > 0 && t - diedAt > 1.0)
                {
                    shot = "fallen";
                }
                if (logic.retry_canvas.ActiveSelf)
                {
                    shot = "retry";
                }
                // The celebration a moment after the line, before the end screen's picture.
                if (GameLogic.level_succeded && finishedAt < 0)
                {
                    finishedAt = frame;
                    // Nobody presses next for a moment, so the celebration and the end screen can be seen.
                    world.InputSource = new PedalBridge.Engine.Input.NoInput();
                }
                if (finishedAt > 0 && frame - finishedAt is > 36 and <= 90)
                {
                    shot = "finish";
                }
                if (logic.end_canvas.ActiveSelf && finishedAt > 0 && frame - finishedAt > 90)
                {
                    shot = "end";
                }
            }
            string? path = shot is not null && taken.Add(shot) ? Path.Combine(dir, $"{name}_{shot}.png") : null;
            host.DrawOnly(path);
            if (path is not null)
            {
                Console.WriteLine($"{path}  t={world.Clock.Time:0.00}s  pile={CubeManager.PlayerCubes} laid={generateTiles.pathList.Count} level_index={world.Store.GetInt(StoreKeys.LevelIndex)}");
            }
            if (taken.Contains("end") || taken.Contains("retry"))
            {
                break;
            }
        }
        session.Close(Console.Error);
        Directory.Delete(data, true);
    }
}
