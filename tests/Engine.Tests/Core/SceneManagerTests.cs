using PedalBridge.Engine.Core;

namespace PedalBridge.Engine.Tests.Core;

public class SceneManagerTests
{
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

        while (!op.IsDone)
        {
            progress.Add(op.Progress);
            world.Frame(TestWorld.Frame);
            Assert.True(progress.Count < 20);
        }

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
        world.Frames(60);

        Assert.DoesNotContain(log, l => l.StartsWith("loader.ping"));
    }
}
