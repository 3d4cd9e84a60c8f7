/*
 * Runs real races and sessions inside the test process to check which ghosts turn up in level 1.
 * FriendsRace produces a won replay, which a test then passes to --ghost, moves into the import
 * folder or spoils. A friend's run appears as the scene object "friend_ghost" and the player's own
 * best as "ghost", so the tests tell them apart by name. Everything lives under one temporary
 * folder, with the friend's data in "friend" and the player's in "me". Sessions and races share
 * the game's static race state, so the class belongs to the collection that takes turns.
 */
using PedalBridge.Desktop.Hosting;
using PedalBridge.Desktop.Launch;
using PedalBridge.Game.replay;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>A friend's run as a ghost: --ghost and the data folder's ghosts/import/, and the files they refuse in one line.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GhostImportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-ghost-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A won race of level 1, recorded as a friend would send it.</summary>
    private string FriendsRace(string name = "anna.replay")
    {
        var file = Path.Combine(dir, name);
        var quiet = new StringWriter();
        // The friend's race gets a data folder of its own, so the best run it leaves there cannot
        // show up as the player's ghost. Its messages go to a separate writer because the tests
        // compare the content of the error field exactly.
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--scene", "1", "--frames", "1500", "--record", file, "--data-dir", Path.Combine(dir, "friend")], quiet, quiet));
        return file;
    }

    /// <summary>
    /// Meant for command lines the parser accepts: the options are taken without a check, so a
    /// rejected line would surface later as a failure in the session.
    /// </summary>
    private static LaunchOptions Options(params string[] args) => CommandLineParser.Parse(args).Options!;

    [Fact]
    public void GhostOption_RidesTheFriendsRunInItsLevel()
    {
        var file = FriendsRace();

        var session = GameSession.Open(Options("--headless", "--scene", "1", "--ghost", file, "--data-dir", Path.Combine(dir, "me")), error);
        // The scene is inspected after one frame has run, not straight after opening.
        session.Frame(1f / 60);

        var ghost = session.World.ActiveScene!.Find("friend_ghost");
        Assert.NotNull(ghost);
        // The label is the file's name without its extension, so "anna.replay" shows as "anna".
        Assert.Equal("anna", ghost.Transform.Find("ghost_label")!.GameObject.GetComponent<Engine.Ui.WorldText>()!.Text);
        Assert.Equal("", error.ToString());
        session.Close(error);
    }

    [Fact]
    public void ImportFolder_RidesItsGhosts_AndListsTheRefusedOnes()
    {
        var me = Path.Combine(dir, "me");
        var import = Directory.CreateDirectory(Path.Combine(me, "ghosts", "import")).FullName;
        // The replay is recorded elsewhere and then moved in, and the session below gets no
        // --ghost option, so the folder alone must account for the ghost.
        File.Move(FriendsRace(), Path.Combine(import, "anna.replay"));
        // The extension is right and the content is not, so the refusal has to come from reading
        // the file. The good replay beside it must still ride.
        File.WriteAllText(Path.Combine(import, "broken.replay"), "not a replay");

        var session = GameSession.Open(Options("--headless", "--scene", "1", "--data-dir", me), error);
        session.Frame(1f / 60);

        Assert.NotNull(session.World.ActiveScene!.Find("friend_ghost"));
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"ghost {Path.Combine(import, "broken.replay")}: not a replay or ghost file", Assert.Single(lines));
        session.Close(error);
    }

    [Fact]
    public void RaceGhost_RestartsTheLevelAgainstItsBestRun_EvenWithGhostsSwitchedOff()
    {
        var me = Path.Combine(dir, "me");
        // A won race of level 1 leaves its ghost in the data folder.
        Assert.Equal(0, Program.Run(["--headless", "--autoplay", "--scene", "1", "--frames", "1500", "--data-dir", me], output, error));
        // Replaces the whole progress file that the race above wrote, leaving the ghost setting as
        // its one key. The ghost's own file stays, so its absence in the next session comes from
        // the setting and not from a missing run.
        File.WriteAllText(Path.Combine(me, "progress.json"), $$"""{ "{{Game.state.GhostSetting.Key}}": 1 }""");

        var session = GameSession.Open(Options("--headless", "--scene", "1", "--data-dir", me), error);
        session.Frame(1f / 60);
        Assert.Null(session.World.ActiveScene!.Find("ghost"));
        // Leaves the level's opening panel; the frame after it lets the race begin before it is
        // declared won.
        session.World.ActiveScene.FindObjectOfType<Game.scenes.LevelInfo>()!.StartButton!.Click();
        session.Frame(1f / 60);
        // Sets the race's static result by hand instead of riding to the finish. The next frame
        // reacts to it, and the button is looked up only after that.
        Game.level.GameLogic.won = true;
        Game.level.GameLogic.level_succeded = true;
        session.Frame(1f / 60);
        var raceGhost = session.World.ActiveScene.Find("race_ghost_button")!.GetComponent<Engine.Ui.Button>()!;

        Assert.True(raceGhost.Click());
        session.Frame(1f / 60);

        // The active scene is asked for again because the restart replaces the one the button
        // belonged to. Its ghost must be there although the stored setting has not changed.
        Assert.Equal("level_1", session.World.ActiveScene!.Name);
        Assert.NotNull(session.World.ActiveScene.Find("ghost"));
        session.Close(error);
    }

    /// <summary>
    /// Each row pairs a way to spoil the file, handled by the switch below, with words the refusal
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "version", "recorded by game version 0.9" },
        { "level", "of a level this game does not have" },
        { "ghost-version", "made by game version 0.9" },
        { "text", "not a replay or ghost file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void GhostOption_RefusesAnotherVersionOrLevel_InOneLine(string spoil, string says)
    {
        var file = FriendsRace();
        var replay = ReplayFile.Load(file);
        switch (spoil)
        {
            // Only the header's version is changed; level hash, frames and end stay those of a
            // good replay, so nothing else can cause the refusal. The next case does the same with
            // the level hash.
            case "version":
                ReplayFile.Save(new Replay { Header = replay.Header with { GameVersion = "0.9+000000000000" }, Frames = replay.Frames, End = replay.End }, file);
                break;
            case "level":
                ReplayFile.Save(new Replay { Header = replay.Header with { LevelHash = "0123456789abcdef" }, Frames = replay.Frames, End = replay.End }, file);
                break;
            case "ghost-version":
                // The path itself changes to "anna.ghost", so the command line and the expected
                // start of the message both follow the new file. The track takes its level hash
                // from the good replay, which leaves the version as the reason to refuse.
                file = Path.ChangeExtension(file, ".ghost");
                new GhostTrack { Info = new GhostInfo { Scene = "level_1", LevelHash = replay.Header.LevelHash, GameVersion = "0.9+000000000000", FinishTime = 20 }, Samples = [new(0, default, System.Numerics.Quaternion.Identity, 0), new(1, default, System.Numerics.Quaternion.Identity, 0)] }.Save(file);
                break;
            default:
                File.WriteAllText(file, "hello");
                break;
        }

        int status = Program.Run(["--headless", "--scene", "1", "--frames", "10", "--ghost", file, "--data-dir", Path.Combine(dir, "me")], output, error);

        // A file named on the command line stops the run with status 2, whereas a bad file in the
        // import folder is reported and the session goes on.
        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"ghost {file}: ", line);
        Assert.Contains(says, line);
    }
}
