/*
 * Installs one level, hands the bike to the scripted player, then steps the world by fixed 1/60 s
 * frames and writes the state to the console as it goes. The run ends once RaceOutcome.Last leaves
 * "none" or the frame limit is reached, and a last line gives the outcome and place.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Bench;

/// <summary>Prints a scripted race of one level four times a second: where the bike is, the pile and the ramp. For tuning levels.</summary>
public static class RaceTrace
{
    public static int Run(string[] args)
    {
        // A number is a shipped level; anything else is a level file.
        string which = args.Length > 0 ? args[0] : "1";
        bool file = !int.TryParse(which, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);
        // Bridges are laid unless the second argument is exactly "--no-hold"; in any other
        // position the flag has no effect.
        bool hold = !(args.Length > 1 && args[1] == "--no-hold");
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), 1);
        GameSetup.Install(world, file ? new GameLaunch(StartScene: "1", LevelFile: which) : new GameLaunch(StartScene: which));
        var autoplay = (Autoplay)GameSetup.CreateAutoplay(world)!;
        autoplay.LaysBridges = hold;
        world.InputSource = autoplay;
        var bike = world.ActiveScene!.FindObjectOfType<LevelInfo>()!.PlayerBike;
        // The cap is 5400 frames, 90 simulated seconds, so a race that never gets an outcome still
        // ends.
        for (int frame = 0; frame < 60 * 90 && RaceOutcome.Last == "none"; frame++)
        {
            world.Frame(1f / 60f);
            // Every 15th frame is 0.25 s apart.
            if (frame % 15 == 0)
            {
                var p = bike.Transform.Position;
                var rb = bike.GetComponent<PedalBridge.Engine.Physics.Rigidbody>()!;
                var kit = bike.GetComponent<PedalBridge.Game.platform.KitBike>()!;
                Console.WriteLine($"t={world.Clock.Time,6:0.00} x={p.X,7:0.0} y={p.Y,6:0.00} vx={rb.Velocity.X,5:0.0} pitch={kit.Pitch,6:0.0} wheels={kit.FrontWheel?.IsGrounded}/{kit.RearWheel?.IsGrounded} pile={CubeManager.PlayerCubes,3} laid={generateTiles.pathList.Count,3} held={world.Input.PointerHeld}");
            }
        }
        Console.WriteLine($"outcome {RaceOutcome.Last} place {RaceOutcome.Place}");
        return 0;
    }
}
