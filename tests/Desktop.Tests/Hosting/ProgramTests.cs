/*
 * Runs the game's command line inside the test process and checks what a caller sees: the exit
 * status, the lines on each writer and the files left in the data folder. Program.Run takes the
 * arguments and two writers, so a test can read both streams as text. The last tests open a
 * GameSession directly instead, to look at the store, the scenes and the input source. Sharing one
 * xUnit collection keeps these tests from running beside others in it.
 */
using System.Text.Json;
using PedalBridge.Demo;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>The whole command line run headless, as the end-to-end tests and CI use it; no window is opened.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a run starts with an empty folder and
    /// empty writers, and what one case stores can't turn another's first launch into a later one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-run-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Run_HeadlessFramesReport_PrintsOneJsonLine()
    {
        int status = Program.Run(["--headless", "--frames", "30", "--report", "--data-dir", dir], output, error);

        Assert.Equal(0, status);
        Assert.Equal("", error.ToString());
        // Dropping empty entries forgives the closing line break, while a second line of text
        // would still fail.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // The loading screen stores level 1 on a first launch and opens it within the 30 frames.
        Assert.Equal("level_1", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // 30 frames at 60 a second make 0.5 simulated seconds, compared to three decimals. Wall
        // time depends on the machine, so it is only held to zero or more.
        Assert.Equal(0.5, root.GetProperty("simulated_s").GetDouble(), 3);
        Assert.True(root.GetProperty("wall_s").GetDouble() >= 0);
        // No race has ended after 30 frames, so the outcome keys are present but carry their
        // resting values: none, null and place 0.
        Assert.Equal("none", root.GetProperty("outcome").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("outcome_scene").ValueKind);
        Assert.Equal(0, root.GetProperty("place").GetInt32());
        Assert.Equal(1, root.GetProperty("level_index").GetInt32());
        Assert.Equal(0, root.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void Run_HeadlessAutoplay_PlaysLevelOneToAWinAndAdvancesTheLevel()
    {
        // 1500 frames are 25 simulated seconds, which must be enough for the scripted player to
        // finish level 1 and for the next level to open.
        int status = Program.Run(["--headless", "--autoplay", "--frames", "1500", "--report", "--data-dir", dir], output, error);

        Assert.Equal(0, status);
        // The whole output is parsed at once, so a second JSON line after the report would throw
        // here.
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal("won", root.GetProperty("outcome").GetString());
        Assert.Equal(1, root.GetProperty("place").GetInt32());
        Assert.Equal(2, root.GetProperty("level_index").GetInt32());
        Assert.True(root.GetProperty("coins").GetInt32() > 0);
        // The run stopped in level 2; the outcome is level 1's, and the report says which scene each is.
        Assert.Equal("level_2", root.GetProperty("scene").GetString());
        Assert.Equal("level_1", root.GetProperty("outcome_scene").GetString());
    }

    [Fact]
    public void Run_DataDirThatCannotBeCreated_SaysSoInOnePlainLine()
    {
        // On other systems the test returns early and counts as passed, because the path below
        // relies on Linux's /proc.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The kernel's process folder takes no new folders.
        int status = Program.Run(["--headless", "--frames", "1", "--data-dir", "/proc/self/pedal-bridge"], output, error);

        Assert.Equal(2, status);
        Assert.Equal("--data-dir /proc/self/pedal-bridge: this folder cannot be created here", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("--frames x")]
    [InlineData("--unknown")]
    [InlineData("--scene no_such_scene --headless --frames 1")]
    [InlineData("--scene 99 --headless --frames 1")]
    [InlineData("--level-file /no/such/level.json --headless")]
    [InlineData("--replay /no/such/race.replay --headless")]
    [InlineData("--replay /dev/zero --headless")]
    [InlineData("--replay /tmp --headless")]
    [InlineData("--record /no/such/folder/race.replay --headless")]
    [InlineData("--frames 99999999999 --headless")]
    [InlineData("--data-dir /proc --headless --frames 1")]
    [InlineData("--scene no\nsuch\r\nscene --headless --frames 1")]
    [InlineData("--level-file /no/such\nlevel.json --headless")]
    [InlineData("--frames 1\n2 --headless")]
    [InlineData("--data-dir /proc/no\nfolder --headless --frames 1")]
    [InlineData("--record /dev/null --headless --frames 1")]
    public void Run_BadOptionOrFile_ExitsWithTwoAndOneLine(string line)
    {
        // Only spaces split the line, so the line breaks in some cases stay inside one argument.
        // For the same reason a case can't hold a value with a space in it.
        int status = Program.Run(line.Split(' '), output, error);

        Assert.Equal(2, status);
        // The message has to stay on one line even when the refused value itself holds line
        // breaks.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Run_UnwritableDataDir_IsRefusedAtStart_NamingTheFolder()
    {
        int status = Program.Run(["--headless", "--frames", "1", "--report", "--data-dir", "/proc"], output, error);

        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("--data-dir /proc: cannot be written", line);
        // The text up to the first bracket must not name the file used to try the folder; what the
        // brackets hold is left open.
        Assert.DoesNotContain("write-probe", line.Split('(')[0]);
    }

    [Fact]
    public void Run_Help_PrintsUsageAndExitsWithZero()
    {
        int status = Program.Run(["--help"], output, error);

        Assert.Equal(0, status);
        Assert.Contains("--headless", output.ToString());
    }

    [Fact]
    public void Run_DamagedStore_ReportsItOnceAndStartsFromDefaults()
    {
        File.WriteAllText(Path.Combine(dir, ProgressStore.FileName), "{ not json");

        int status = Program.Run(["--headless", "--frames", "2", "--data-dir", dir], output, error);

        Assert.Equal(0, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("damaged", line);
        // Starting from defaults must leave a file behind with .damaged added to the store's name.
        Assert.True(File.Exists(Path.Combine(dir, ProgressStore.FileName + ".damaged")));
    }

    [Fact]
    public void Close_FlushesTheStore()
    {
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir }, error);
        session.Store.SetInt("coins", 12);
        session.Frame(1f / 60f);

        session.Close(error);

        // A second store opened on the same folder has to find the 12, so a value held only in the
        // first session's memory would fail.
        Assert.Equal(12, ProgressStore.Open(dir).GetInt("coins"));
    }

    [Fact]
    public void Open_NoScene_StartsAtTheLoadingScreen_AndTheDemoIsNoPartOfTheGame()
    {
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir }, error);

        // No frame has run yet, so this is the scene that Open itself chose.
        Assert.Equal("loading", session.World.ActiveScene?.Name);
        Assert.DoesNotContain(session.World.Scenes.BuildList, s => s.Name == DemoScene.Name);
        // The demo can't be asked for by name either: Open throws instead of falling back to the
        // loading screen.
        Assert.Throws<HostException>(() => GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir, Scene = DemoScene.Name }, error));
    }

    [Theory]
    [InlineData("0", "loading")]
    [InlineData("loading", "loading")]
    public void Open_SceneOption_OpensThatScene(string scene, string expected)
    {
        // The option takes a number or a name, and here 0 and loading lead to the same scene.
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir, Scene = scene }, error);

        Assert.Equal(expected, session.World.ActiveScene?.Name);
    }

    [Fact]
    public void Open_Autoplay_InstallsTheScriptedPlayerOrSaysThereIsNone()
    {
        var session = GameSession.Open(new LaunchOptions { Headless = true, DataDir = dir, Autoplay = true }, error);

        // Either result passes, but not a silent one: without a scripted player the error writer
        // must name the option, and with one it must be the very object the world reads its input
        // from.
        if (session.Autoplay is null)
        {
            Assert.Contains("--autoplay", error.ToString());
        }
        else
        {
            Assert.Same(session.Autoplay, session.World.InputSource);
        }
    }
}
