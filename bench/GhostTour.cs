using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// Pictures of the ghost, on fixed 1/60 s frames: a won run of level 1 on one bike is kept as the
/// best, then level 1 is ridden on another bike (or the same one, a tie) in the window beside that
/// ghost, from the ride to the finish and its time gap; and the main menu with the ghost switch.
/// </summary>
public static class GhostTour
{
    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(dir);
        // Bike 2 rides level 1 about a second faster than bike 0: behind its ghost, then ahead of bike 0's;
        // bike 0 again beside its own ghost rides the same race, a tie.
        foreach (var (best, rider, name) in new[] { (2, 0, "behind"), (0, 2, "ahead"), (0, 0, "tie") })
        {
            var data = Path.Combine(Path.GetTempPath(), "pb-ghosts-" + Guid.NewGuid().ToString("N"));
            try
            {
                Ride(data, best, null, name);
                Ride(data, rider, dir, name);
                if (name == "ahead")
                {
                    Menu(data, dir);
                }
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        return 0;
    }

    private static void Ride(string data, int bike, string? window, string name)
    {
        Directory.CreateDirectory(data);
        var store = ProgressStore.Open(data);
        store.SetInt(StoreKeys.SelectedCar, bike);
        store.Flush();
        var session = GameSession.Open(new LaunchOptions { DataDir = data, Autoplay = true, Scene = "1", Headless = window is null }, Console.Error);
        using var host = window is null ? null : new WindowHost(session);
        var world = session.World;
        var taken = new HashSet<string>();
        for (int frame = 0; frame < 60 * 60 && RaceOutcome.Last == "none"; frame++)
        {
            if (host is not null)
            {
                world.Ui.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            }
            session.Frame(1f / 60f);
            if (host is null)
            {
                continue;
            }
            var ghost = world.ActiveScene!.FindObjectOfType<GhostRider>();
            double t = world.Clock.Time;
            string? shot = ghost is null ? null : ghost.Gap is not null ? "finish" : t > 5.5 ? "ride" : t > 1.5 ? "start" : null;
            string? path = shot is not null && taken.Add(shot) ? Path.Combine(window!, $"ghost_{name}_{shot}.png") : null;
            host.DrawOnly(path);
            if (path is not null)
            {
                var info = world.ActiveScene!.FindObjectOfType<LevelInfo>()!;
                Console.WriteLine($"{path}  t={t:0.00}s  player x={info.PlayerBike.Transform.Position.X:0.0}  ghost x={ghost!.Transform.Position.X:0.0}  gap={ghost.GapLabel?.Text}");
            }
        }
        session.Close(Console.Error);
    }

    private static void Menu(string data, string dir)
    {
        var session = GameSession.Open(new LaunchOptions { DataDir = data, Scene = Names.MainMenuScene }, Console.Error);
        using var host = new WindowHost(session);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame(i == 2 ? Path.Combine(dir, "ghost_menu.png") : null);
        }
        session.Close(Console.Error);
    }
}
