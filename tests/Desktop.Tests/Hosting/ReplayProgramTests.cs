/*
 * Checks that a recorded race plays back to the same end, and that a spoiled, outdated or misused
 * recording is refused. Races are recorded in this process; playback often goes to
 * GameProcess.Run, where nothing left in this process's memory can help it, while the report test
 * and the refusals of bad files and options call Program.Run. LevelOneRace records level 1 once
 * for the class, and CopyOfLevelOne gives a test its own copy to spoil. Exit status 0 means played
 * as recorded, 1 that playback parted from the recording, and 2 that the run was refused.
 */
using System.Globalization;
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Engine.Core;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>--record and --replay through the whole command line; every playback runs in a new process.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ReplayProgramTests(ReplayProgramTests.LevelOneRace levelOne) : IDisposable, IClassFixture<ReplayProgramTests.LevelOneRace>
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-replay-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>One recorded race of level 1 for the tests that only spoil or misuse it.</summary>
    public sealed class LevelOneRace : IDisposable
    {
        /// <summary>
        /// xUnit builds the fixture once, before the first test of the class, so the race is paid
        /// for once. If the recording fails, the assertion throws here and the tests of the class
        /// fail with it.
        /// </summary>
        public LevelOneRace()
        {
            Folder = Directory.CreateTempSubdirectory("pb-replay-one-").FullName;
            File = Path.Combine(Folder, "level1.replay");
            var quiet = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--scene", "1", "--frames", "3000", "--record", File, "--data-dir", Folder], quiet, quiet));
        }

        public string Folder { get; }

        /// <summary>
        /// Inside this class the name File means this path and hides System.IO.File.
        /// </summary>
        public string File { get; }

        public void Dispose() => Directory.Delete(Folder, true);
    }

    /// <summary>
    /// Copies the recording together with the store its run left, so a test can damage either
    /// without touching the shared fixture. The recording is copied without overwrite, so a second
    /// call in the same test would throw.
    /// </summary>
    private string CopyOfLevelOne()
    {
        var file = Path.Combine(dir, "level1.replay");
        File.Copy(levelOne.File, file);
        File.Copy(Path.Combine(levelOne.Folder, "progress.json"), Path.Combine(dir, "progress.json"), overwrite: true);
        return file;
    }

    /// <summary>
    /// Gives the numbers from 1 up to the count of shipped levels, in the form --scene takes them,
    /// so another shipped level becomes a case without a change here.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.ShippedLevels().Count; n++)
        {
            data.Add(n);
        }
        return data;
    }

    /// <summary>
    /// Records a scripted race of the level into this test's folder. The assertions stop a failed
    /// recording here, before it could be mistaken for a playback fault.
    /// </summary>
    private string Record(int level)
    {
        var file = Path.Combine(dir, $"level{level}.replay");
        int status = Program.Run(["--headless", "--autoplay", "--scene", level.ToString(CultureInfo.InvariantCulture), "--frames", "3000", "--record", file, "--data-dir", dir], output, error);
        Assert.Equal(0, status);
        Assert.Equal("", error.ToString());
        return file;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void RecordedScriptedRace_ReplaysInANewProcess_ToTheSameEnd(int level)
    {
        var file = Record(level);
        // The expected end is read from the recording itself, so a retuned level needs no new
        // numbers in this test.
        var recorded = ReplayFile.Load(file).End;

        var (status, stdout, stderr) = GameProcess.Run("--headless", "--replay", file);

        Assert.Equal("", stderr);
        Assert.Equal(0, status);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Guards against an empty success: a race that never finished could also play back as
        // recorded, with none on both sides.
        Assert.NotEqual("none", recorded.Outcome);
        Assert.Contains($"played as recorded over {ReplayFile.Load(file).Frames.Count} frames: {recorded.Outcome}, place {recorded.Place}, {recorded.Coins} coins", line);
    }

    [Fact]
    public void Replay_WithReport_PrintsOneLineThatCarriesTheVerdict()
    {
        var file = CopyOfLevelOne();

        int status = Program.Run(["--headless", "--replay", file, "--report"], output, error);

        Assert.Equal(0, status);
        using var report = System.Text.Json.JsonDocument.Parse(Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("played as recorded", report.RootElement.GetProperty("replay").GetString());
    }

    [Fact]
    public void ReplayWithOneInputFrameChanged_ExitsWithOne_NamingTheFrame()
    {
        var file = CopyOfLevelOne();
        var replay = ReplayFile.Load(file);
        // The search starts at index 400, well into the race, and takes the first frame with the
        // pointer held. Should there be none, the index is -1 and the next line throws.
        int index = replay.Frames.FindIndex(400, f => f.PointerHeld);
        var f = replay.Frames[index];
        f.PointerHeld = false;
        // Writing the frame back makes the change reach the list even where the indexer hands out
        // a copy.
        replay.Frames[index] = f;
        // Saving through ReplayFile keeps the file well formed, so playback starts and fails by
        // parting from the recording (1), not by being refused as damaged (2).
        ReplayFile.Save(replay, file);

        var (status, stdout, stderr) = GameProcess.Run("--headless", "--replay", file);

        Assert.Equal(1, status);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The index counts from 0 and the message from 1: a change at index 412 is reported as
        // frame 413.
        Assert.Contains($"parts from the recording at frame {index + 1} of", line);
    }

    [Fact]
    public void LastRaceOfEachLevel_IsKept_AndOneAfterAnotherReplaysInANewProcess()
    {
        // Level 1, then level 2 as the next level: the second race begins with what the first left.
        int status = Program.Run(["--headless", "--autoplay", "--frames", "3200", "--data-dir", dir], output, error);
        Assert.Equal(0, status);
        // The run was given no --record, so these files are the ones the game keeps by itself,
        // named after the scene.
        var replays = Path.Combine(dir, "replays");
        Assert.True(File.Exists(Path.Combine(replays, "level_1.replay")));
        var second = Path.Combine(replays, "level_2.replay");
        Assert.True(ReplayFile.Load(second).Header.Race.Won);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "ghosts"), "*.ghost"));

        // The child gets only the path of the second race, without the data folder, so what level
        // 1 left behind can't come from this process.
        var (replayStatus, _, stderr) = GameProcess.Run("--headless", "--replay", second);

        Assert.Equal("", stderr);
        Assert.Equal(0, replayStatus);
    }

    [Fact]
    public void LevelFileRace_ReplaysWhileTheFileStands_AndIsRefusedOnceItChanges()
    {
        var level = Path.Combine(dir, "my_level.json");
        // A shipped level is written out as an ordinary file. The block closes the copy before the
        // game opens it.
        using (var shipped = typeof(LevelCatalog).Assembly.GetManifestResourceStream(LevelCatalog.ShippedLevels()[0])!)
        using (var copy = File.Create(level))
        {
            shipped.CopyTo(copy);
        }
        var file = Path.Combine(dir, "mine.replay");
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--level-file", level, "--frames", "3000", "--record", file, "--data-dir", dir], output, error));

        var (status, _, stderr) = GameProcess.Run("--headless", "--replay", file);
        Assert.Equal(("", 0), (stderr, status));

        // One more line break leaves the JSON's meaning as it was, yet the file must count as
        // changed.
        File.AppendAllText(level, "\n");
        (status, _, stderr) = GameProcess.Run("--headless", "--replay", file);
        Assert.Equal(2, status);
        Assert.Contains($"the level file {level} has changed", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// The first value picks the branch that spoils the file, the second is text the error must
    /// hold. "changed level" has no case of its own and takes the default branch, as would a new
    /// kind added without one.
    /// </summary>
    public static TheoryData<string, string> BadReplays() => new()
    {
        { "damaged", "damaged" },
        { "not a replay", "not a replay file" },
        { "older version", "recorded by game version" },
        { "changed level", "has changed since the race was recorded" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void BadReplay_IsRefusedWithTwoAndOneLine_LeavingTheStoreAlone(string kind, string says)
    {
        var file = CopyOfLevelOne();
        var progress = File.ReadAllText(Path.Combine(dir, "progress.json"));
        // Loaded while the file is still whole, since two of the branches build their spoiled
        // replay from it.
        var replay = ReplayFile.Load(file);
        switch (kind)
        {
            case "damaged":
                var bytes = File.ReadAllBytes(file);
                // Keeps the first two thirds: 900 bytes would become 600.
                File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "not a replay":
                File.WriteAllText(file, progress);
                break;
            case "older version":
                // Only the version differs, while frames and end are kept, so nothing else gives a
                // reason to refuse.
                ReplayFile.Save(new Replay { Header = replay.Header with { GameVersion = "0.9+0123456789ab" }, Frames = replay.Frames, End = replay.End }, file);
                break;
            default:
                ReplayFile.Save(new Replay { Header = replay.Header with { LevelHash = "0123456789abcdef" }, Frames = replay.Frames, End = replay.End }, file);
                break;
        }
        output.GetStringBuilder().Clear();
        error.GetStringBuilder().Clear();

        int status = Program.Run(["--headless", "--replay", file, "--data-dir", dir], output, error);

        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, line);
        Assert.Contains(file, line);
        Assert.Equal(progress, File.ReadAllText(Path.Combine(dir, "progress.json")));
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--scene 2")]
    [InlineData("--frames 10")]
    [InlineData("--seed 7")]
    public void Replay_WithOptionsItBringsItself_IsRefused(string extra)
    {
        var file = CopyOfLevelOne();
        error.GetStringBuilder().Clear();

        // The extra text is spread into separate arguments: "--scene 2" adds two, "--autoplay"
        // one. The message must name the option, without its value.
        int status = Program.Run(["--headless", "--replay", file, .. extra.Split(' ')], output, error);

        Assert.Equal(2, status);
        Assert.Contains($"leave out {extra.Split(' ')[0]}", error.ToString());
    }

    [Fact]
    public void UnexpectedError_SavesTheRaceBesideTheStore_AndNamesItInOneLine()
    {
        // The session is opened directly, because the test has to plant a failing component
        // between two frames.
        var options = new LaunchOptions { Headless = true, Autoplay = true, Scene = "1", DataDir = dir };
        var session = GameSession.Open(options, error);
        for (int i = 0; i < 200; i++)
        {
            session.Frame(HeadlessRunner.FrameTime);
        }
        // Set after the last good frame, so the final check shows that Close still saves the store
        // after a failure.
        session.Store.SetInt("coins", 55);
        session.World.ActiveScene!.CreateObject("fault").AddComponent(new Faulty());
        var e = Assert.Throws<InvalidOperationException>(() => session.Frame(HeadlessRunner.FrameTime));

        var line = session.Failure(e);
        session.Close(error);

        Assert.DoesNotContain('\n', line);
        var saved = Directory.GetFiles(dir, "error-*.replay");
        var path = Assert.Single(saved);
        Assert.Contains(path, line);
        var replay = ReplayFile.Load(path);
        // 200 good frames and the one that threw make 201: the failing frame is part of the
        // recording.
        Assert.Equal(("error", 201), (replay.End.Reason, replay.Frames.Count));
        Assert.Contains("a fault for the test", replay.End.Error);
        Assert.Equal(55, Engine.Storage.ProgressStore.Open(dir).GetInt("coins"));

        // The fault was the test's own, not the game's: played back, the race runs through that frame.
        var (status, _, stderr) = GameProcess.Run("--headless", "--replay", path);
        Assert.Equal(1, status);
        Assert.Contains("ran through frame 201 without the recorded error (InvalidOperationException: a fault for the test)", stderr);
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("a fault for the test");
    }
}
