using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.level;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests;

/// <summary>
/// A headless game: fresh race state, a store in memory, the real build list, fixed 1/60 s frames.
/// With <c>level</c> every race level plays one of the test's own level files (in <c>levels/</c>),
/// whose content stays put when the shipped levels are redesigned.
/// </summary>
public sealed class GameFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A game opened at <paramref name="startScene"/>; with <paramref name="levelJson"/>, that level file
    /// is level 1; with <paramref name="dataDir"/>, the store lives in that folder on disk; with
    /// <paramref name="level"/>, one of the tests' own level files is every race level.
    /// </summary>
    public GameFixture(int seed = 1, Action<ProgressStore>? store = null, string? startScene = "1", bool autoplay = false, string? levelJson = null, string? dataDir = null, string? level = null, Func<GameLaunch, GameLaunch>? launch = null)
    {
        RaceState.Reset();
        Store = dataDir is null ? new ProgressStore() : ProgressStore.Open(dataDir);
        store?.Invoke(Store);
        World = new GameWorld(Store, seed) { InputSource = Input };
        if (levelJson is not null)
        {
            GameScenes.Register(World.Scenes, LevelFile.Parse(levelJson, "test.json"), "test.json");
        }
        var file = level is null ? null : Path.Combine(AppContext.BaseDirectory, "levels", level + ".json");
        var how = new GameLaunch(StartScene: startScene, LevelFile: file, Seed: seed);
        GameSetup.Install(World, launch?.Invoke(how) ?? how);
        if (autoplay)
        {
            World.InputSource = GameSetup.CreateAutoplay(World)!;
        }
    }

    /// <summary>A straight road from x −20 to 400 with the finish at <paramref name="finish"/>, and only <paramref name="extra"/> (more level file entries) on it.</summary>
    public static string FlatLevel(float finish = 300, string extra = "") =>
        $$"""{ "name": "flat", "start": 0, "finish": {{finish.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "ground": [ { "from": -20, "to": 400 } ] {{extra}} }""";

    public GameWorld World { get; }

    public ProgressStore Store { get; }

    public ScriptedInput Input { get; } = new();

    public Scene Scene => World.ActiveScene!;

    public LevelInfo Level => Scene.FindObjectOfType<LevelInfo>()!;

    public GameLogic Logic => Scene.FindWithTag(Tags.GameLogic)!.GetComponent<GameLogic>()!;

    public void Frames(int n) => World.Frames(n, Frame);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of frames.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 120)
    {
        int limit = (int)(maxSeconds * 60);
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return;
            }
            World.Frame(Frame);
        }
        Assert.Fail($"condition not reached within {maxSeconds} s of frames (scene {World.ActiveScene?.Name})");
    }

    /// <summary>Presses the start button as a player would.</summary>
    public void PressStart()
    {
        Frames(1);
        Level.StartButton!.Click();
        Frames(1);
    }
}
