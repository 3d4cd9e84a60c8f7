/*
 * Checks how one scene gives way to another: when a requested switch takes effect, in what order
 * the old scene ends and the new one wakes, and what is dropped with the old scene.
 * WorldWithScenes registers two scenes whose Recorders share one log, and tests compare positions
 * in that log. Requests are made between frames and carried out as frames run. The last test
 * leaves scenes aside and checks that a saved clock can be carried into another world.
 */
using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Scenes are numbered in the order they are added, so "loading" is 0 and "level" is 1; tests
    /// use these numbers as well as the names.
    /// </summary>
    private static GameWorld WorldWithScenes(List<string> log)
    {
        var world = new GameWorld();
        world.Scenes.Add("loading", s => s.CreateObject("loader").AddComponent(new Recorder { Log = log, Label = "loader" }));
        world.Scenes.Add("level", s => s.CreateObject("rider").AddComponent(new Recorder { Log = log, Label = "rider" }));
        world.Scenes.OpenNow("loading");
        return world;
    }

    [Fact]
    public void BackgroundOpening_ReportsProgressUpTo09_ThenSwitchesAfterOldSceneIsDestroyed()
    {
        var log = new List<string>();
        var world = WorldWithScenes(log);
        world.Scenes.BackgroundLoadFrames = 4;
        var op = world.Scenes.LoadSceneAsync(1);
        var progress = new List<float>();

        // Progress is read before each frame, so the first value is 0 and the last is the one seen
        // ahead of the switch.
        while (!op.IsDone)
        {
            progress.Add(op.Progress);
            world.Frame(TestWorld.Frame);
            // Ends the loop with a failure if the operation never completes.
            Assert.True(progress.Count < 20);
        }

        // Four loading frames share 0.9 evenly, 0.225 each; rounding removes float noise. The
        // frame after 0.9 is reported makes the switch.
        Assert.Equal([0f, 0.225f, 0.45f, 0.675f, 0.9f], progress.Select(p => MathF.Round(p, 4)));
        Assert.Equal("level", world.ActiveScene!.Name);
        Assert.True(log.IndexOf("loader.destroy") < log.IndexOf("rider.enable"));
    }

    [Fact]
    public void LoadScene_ByNameOrNumber_SwitchesAtEndOfFrame()
    {
        var log = new List<string>();
        var world = WorldWithScenes(log);

        world.Scenes.LoadScene("level");
        // The request alone changes nothing; the old scene stays active until the frame has run.
        Assert.Equal("loading", world.ActiveScene!.Name);
        world.Frame(TestWorld.Frame);
        Assert.Equal("level", world.ActiveScene!.Name);
        Assert.Equal(1, world.ActiveScene.BuildIndex);

        world.Scenes.LoadScene(0);
        world.Frame(TestWorld.Frame);
        Assert.Equal("loading", world.ActiveScene!.Name);
        Assert.Contains("rider.destroy", log);
    }

    [Theory]
    [InlineData("nowhere")]
    [InlineData("")]
    public void LoadScene_UnknownName_Throws(string name)
    {
        var world = WorldWithScenes([]);
        // The name is checked when the call is made, so no frame is needed to see the exception.
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene(name));
    }

    [Fact]
    public void SceneSwitch_CancelsPendingCallsOfTheOldScene()
    {
        var log = new List<string>();
        var world = WorldWithScenes(log);
        var loader = world.ActiveScene!.Find("loader")!.GetComponent<Recorder>()!;
        loader.Invoke(nameof(Recorder.Ping), 0.5f);

        world.Scenes.LoadScene("level");
        // The switch comes with the first frame, and 60 frames are 1 s, twice the delay of the
        // call, so a surviving call would have fired.
        world.Frames(60);

        Assert.DoesNotContain(log, l => l.StartsWith("loader.ping"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FrameEndingAndActivating_FallBetweenTheOldSceneAndTheNew(bool background)
    {
        var log = new List<string>();
        var world = WorldWithScenes(log);
        world.FrameEnding += () => log.Add($"frame ends in {world.ActiveScene!.Name}");
        world.Scenes.SceneActivating += s => log.Add($"{s.Name} activating");
        // Lets the first scene wake and run once, then the log is cleared so that it holds just
        // what surrounds the switch.
        world.Frame(TestWorld.Frame);
        log.Clear();

        if (background)
        {
            world.Scenes.BackgroundLoadFrames = 1;
            world.Scenes.LoadSceneAsync(1);
        }
        else
        {
            world.Scenes.LoadScene(1);
        }
        // The two routes need not take the same number of frames, so the loop waits for the new
        // scene instead of counting.
        while (world.ActiveScene!.Name != "level")
        {
            world.Frame(TestWorld.Frame);
        }

        // An observer sees the old scene's last frame whole, then the new scene before any of it wakes.
        int lastFrame = log.LastIndexOf("frame ends in loading");
        // IndexOf gives -1 for a missing entry. Since the first index must be at least 0 and each
        // later one greater than the one before, a missing event fails the chain.
        Assert.True(lastFrame >= 0 && lastFrame < log.IndexOf("loader.destroy"));
        Assert.True(log.IndexOf("loader.destroy") < log.IndexOf("level activating"));
        Assert.True(log.IndexOf("level activating") < log.IndexOf("rider.awake"));
    }

    [Fact]
    public void ClockSaveRestore_PutsEveryCarriedValueBack()
    {
        var world = new GameWorld();
        world.Clock.TimeScale = 0.5f;
        world.Frames(7, 0.013f);
        var saved = world.Clock.Save();
        var other = new GameWorld();
        other.Clock.Restore(saved);

        // Equal saves alone could hide a value that Save leaves out, so both clocks then run the
        // same five frames and are compared again. The half time scale is never set on the second
        // world; it has to arrive with the saved state.
        Assert.Equal(saved, other.Clock.Save());
        world.Frames(5, 0.017f);
        other.Frames(5, 0.017f);
        Assert.Equal(world.Clock.Save(), other.Clock.Save());
    }
}
