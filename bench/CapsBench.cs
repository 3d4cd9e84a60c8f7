using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Core;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>
/// What a level may hold: milliseconds per frame of a running race with N coins on the course, N
/// blocks lying on it, or a pile of N blocks on the bike, headless (components and physics) and, with
/// --window, drawn in the 1280×720 window as well. The level file's caps are chosen from this table.
/// </summary>
public static class CapsBench
{
    private const int Warmup = 60;

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        int frames = Option(args, "--frames", 240);
        var sizes = Option(args, "--sizes", "0,250,500,1000,2000,4000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var kinds = Option(args, "--kinds", "coins,blocks,pile,roadside").Split(',');
        var data = Directory.CreateTempSubdirectory("pb-caps-").FullName;
        try
        {
            Console.WriteLine($"caps benchmark: {frames} frames of a running race after {Warmup} warm-up frames; ms per frame");
            Console.WriteLine(window ? "| what | N | step ms | draw ms | meshes drawn |" : "| what | N | step ms |");
            Console.WriteLine(window ? "|---|---|---|---|---|" : "|---|---|---|");
            foreach (var kind in kinds)
            {
                foreach (var n in sizes)
                {
                    var level = Level(kind, n);
                    var (headless, _, _) = Measure(level, data, kind, n, frames, window: false);
                    if (window)
                    {
                        var (_, drawn, meshes) = Measure(level, data, kind, n, frames, window: true);
                        Console.WriteLine($"| {kind} | {n} | {headless:F2} | {drawn:F2} | {meshes} |");
                    }
                    else
                    {
                        Console.WriteLine($"| {kind} | {n} | {headless:F2} |");
                    }
                }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A straight course 1000 long; coins and blocks start just ahead of the bike and run along it. Built
    /// in code, not read from a file, so sizes past the caps can be measured.
    /// </summary>
    private static LevelFile Level(string kind, int n)
    {
        var level = new LevelFile { Name = $"{kind} {n}", Start = 0, Finish = 900, Ground = [new GroundPiece { From = -20, To = 1000 }], PileCap = int.MaxValue };
        int left = kind == "pile" ? 0 : n;
        float x = 6;
        while (left > 0)
        {
            int count = Math.Min(left, 400);
            if (kind == "coins")
            {
                level.Coins.Add(new CoinRow { X = x, Y = 1.2f, Count = count, Spacing = 0.6f });
            }
            else if (kind == "roadside")
            {
                count = Math.Min(left, 40);
                level.Roadside.Add(new RoadsideSpot { X = x % 900, Z = -9 - (x / 900) * 3, Kind = "tree", Count = count, Spacing = 2f });
                left -= count;
                x += count * 2f + 1;
                continue;
            }
            else
            {
                level.Blocks.Add(new BlockRow { X = x, Count = Math.Max(1, count / 4), Spacing = 0.6f, Rows = 4 });
            }
            left -= count;
            x += count / (kind == "coins" ? 1 : 4) * 0.6f + 1;
        }
        return level;
    }

    /// <summary>
    /// Engine frames of 1/60 s (components and physics) timed headless; with a window, the scene as it
    /// then stands drawn again and again, timed on its own, so both count the same objects.
    /// </summary>
    private static (double Step, double Draw, int Meshes) Measure(LevelFile level, string data, string kind, int n, int frames, bool window)
    {
        var options = new LaunchOptions { Headless = !window, Scene = Names.MainMenuScene, DataDir = data };
        var session = GameSession.Open(options, Console.Error);
        session.World.Scenes.OpenNew("caps", s => LevelBuilder.Build(s, level, "caps"));
        using var host = window ? new WindowHost(session, frameRate: 0) : null;
        void Step() => session.Frame(1f / 60f);
        Step();
        var scene = session.World.ActiveScene!;
        var info = scene.FindObjectOfType<LevelInfo>()!;
        info.StartButton!.Click();
        if (kind == "pile")
        {
            Stack(scene, info.PlayerBike, n);
        }
        for (int i = 0; i < Warmup; i++)
        {
            Step();
        }
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        double draw = 0;
        int meshes = 0;
        if (host is not null)
        {
            for (int i = 0; i < Warmup; i++)
            {
                host.DrawOnly(null);
            }
            long drawStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                host.DrawOnly(null);
            }
            draw = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds / frames;
            meshes = DrawBench.MeshesDrawn(host);
        }
        session.World.Scenes.LoadScene(Names.ShopScene);
        session.Frame(1f / 60f);
        return (ms, draw, meshes);
    }

    /// <summary>Puts <paramref name="n"/> new blocks on the bike's pile, as a gate does.</summary>
    private static void Stack(Scene scene, GameObject bike, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var block = scene.Instantiate(BlockBuilder.Template, bike.Transform.Position + new Vector3(0, 2, 0), Quaternion.Identity);
            var cube = block.GetComponent<CubeManager>()!;
            cube.isMultiplierPickup = true;
            cube.player = bike;
            cube.sm = bike.GetComponent<soundManager>();
            cube.pickUp();
        }
    }

    private static int Option(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
