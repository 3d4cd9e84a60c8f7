/*
 * Checks the ghost of a level's best won run: how it is kept on disk, raced beside the player,
 * shown as a time gap and switched off. Two tests record a real race through ReplayRig and hand it
 * to a ReplayArchive; the archive tests use small runs built by Run and Track, which share one
 * level hash because BestFor looks ghosts up by it. Every test has its own temporary folder,
 * removed by Dispose, and a writer that collects what the archive reports.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.replay;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.replay;

public sealed class GhostTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-ghost-").FullName;
    private readonly StringWriter problems = new();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Ghost_RidesTheBestRunBesideThePlayer_AndChangesNothing()
    {
        var (first, track) = ReplayRig.Record(1);
        Assert.Equal("won", first.End.Outcome);
        var archive = new ReplayArchive(dir, problems);
        archive.Keep(first, track);

        // The same race again, now with the ghost of the first: it rides the same path a lane aside.
        GhostRider? ghost = null;
        bool? gapShown = null;
        var apart = new List<float>();
        var (second, _) = ReplayRig.Record(1, prepare: archive.ShowGhosts, eachFrame: world =>
        {
            // The ghost is looked up each frame only until it is found; after that the same object
            // is kept, even once its scene is gone.
            ghost ??= world.ActiveScene!.FindObjectOfType<GhostRider>();
            if (ghost?.Gap is not null)
            {
                // Only the first frame with a gap sets this, so it tells whether the label was
                // visible as soon as there was something to show.
                gapShown ??= ghost.GapLabel!.GameObject.ActiveInHierarchy;
            }
            var bike = world.ActiveScene!.FindObjectOfType<LevelInfo>()?.PlayerBike;
            if (ghost is not null && bike is not null && !ghost.Scene.IsUnloaded)
            {
                // The ghost rides one fixed offset aside, so adding that offset to the bike's
                // position gives the point where it should be. A perfect match measures zero.
                apart.Add(Vector3.Distance(ghost.Transform.Position, bike.Transform.Position + GhostRider.Beside));
            }
        });

        Assert.NotNull(ghost);
        // Guards the next check: a small maximum means little if the ghost was seen for only a few
        // frames.
        Assert.True(apart.Count > 1000);
        Assert.True(apart.Max() < 0.6f, $"the ghost strayed {apart.Max()} from the player's path");
        // Equal checkpoints frame by frame show that the race ran the same with the ghost in it as
        // without.
        Assert.Equal(first.Frames.Select(f => f.Checkpoint), second.Frames.Select(f => f.Checkpoint));
        Assert.Equal(0.0, ghost!.Gap!.Value, 6);
        Assert.Equal("0.0 s", ghost.GapLabel!.Text);
        Assert.Equal(PedalBridge.Engine.Rendering.Color.White, ghost.GapLabel.Color);
        Assert.True(gapShown);
    }

    /// <summary>
    /// Rounding to tenths comes before the sign is chosen: -0.04 becomes 0.0 without a sign, while
    /// -0.05 rounds away from zero to 0.1 with a minus. The minus is the character U+2212, not a
    /// hyphen.
    /// </summary>
    [Theory]
    [InlineData(-1.23, "\u22121.2 s")]
    [InlineData(0.8, "+0.8 s")]
    [InlineData(0.0, "0.0 s")]
    [InlineData(-0.04, "0.0 s")]
    [InlineData(0.04, "0.0 s")]
    [InlineData(-0.05, "\u22120.1 s")]
    [InlineData(12.349, "+12.3 s")]
    public void GapText_ShowsTenthsWithATrueMinus(double seconds, string text) => Assert.Equal(text, GhostRider.GapText(seconds));

    /// <summary>
    /// A gap that shows as 0.0 s is also coloured as a tie, so 0.049 is white while 0.3 is red.
    /// </summary>
    [Theory]
    [InlineData(-0.3, 110, 230, 140)]
    [InlineData(0.3, 255, 130, 120)]
    [InlineData(0.0, 255, 255, 255)]
    [InlineData(-0.049, 255, 255, 255)]
    [InlineData(0.049, 255, 255, 255)]
    public void GapColor_IsGreenAheadRedBehindAndWhiteForATie(double seconds, byte r, byte g, byte b)
    {
        var c = GhostRider.GapColor(seconds);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    /// <summary>
    /// Only a faster won run replaces the ghost: 28 beats 30, but a lost run of 20 does not. Track
    /// writes place 1 for lost runs too, so the outcome has to come from the replay. The last race
    /// is overwritten whatever the outcome.
    /// </summary>
    [Theory]
    [InlineData(30.0, "won", 28.0, 28.0)]
    [InlineData(30.0, "won", 32.0, 30.0)]
    [InlineData(30.0, "lost", 20.0, 30.0)]
    [InlineData(30.0, "died", 20.0, 30.0)]
    public void Archive_KeepsTheBestWonRun(double firstTime, string secondOutcome, double secondTime, double kept)
    {
        var archive = new ReplayArchive(dir, problems);
        archive.Keep(Run("won", firstTime), Track(firstTime));
        archive.Keep(Run(secondOutcome, secondTime), Track(secondTime));

        Assert.Equal(kept, archive.BestFor("feedc0de00000001")!.Info.FinishTime);
        Assert.True(File.Exists(archive.LastRacePath("level_1")));
        Assert.Equal(secondOutcome, ReplayFile.Load(archive.LastRacePath("level_1")).End.Outcome);
        Assert.Equal("", problems.ToString());
    }

    [Theory]
    [InlineData("not a ghost")]
    [InlineData("a sample nowhere")]
    [InlineData("time running back")]
    [InlineData("no samples")]
    [InlineData("a megabyte after the end")]
    [InlineData("more samples than a race has")]
    public void DamagedGhost_IsReportedInOneLine_SetAside_AndRacedWithout(string damage)
    {
        var archive = new ReplayArchive(dir, problems);
        // A good ghost is stored first, so each case replaces a file the archive would otherwise
        // have found.
        archive.Keep(Run("won", 30), Track(30));
        var path = archive.GhostPath("feedc0de00000001");
        var track = Track(30);
        switch (damage)
        {
            case "not a ghost":
                File.WriteAllText(path, damage);
                break;
            case "a sample nowhere":
                track.Samples[1] = track.Samples[1] with { Position = new Vector3(float.NaN, 0, 0) };
                track.Save(path);
                break;
            case "no samples":
                track.Samples.Clear();
                track.Save(path);
                break;
            case "a megabyte after the end":
                // Under a checksum that fits, so only reading to the end finds it.
                File.WriteAllBytes(path, WithChecksum([.. track.ToBytes()[..^4], .. new byte[1 << 20]]));
                break;
            case "more samples than a race has":
                // Adds the maximum to the two samples already there, two too many. Times go on
                // from 31 upwards, so the count alone is wrong.
                track.Samples.AddRange(Enumerable.Range(1, GhostTrack.MaxSamples).Select(i => track.Samples[^1] with { Time = 30f + i }));
                track.Save(path);
                break;
            default:
                // The first sample, at time 0, is repeated after the one at 30, so time runs back.
                track.Samples.Add(track.Samples[0]);
                track.Save(path);
                break;
        }

        Assert.Null(archive.BestFor("feedc0de00000001"));
        Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".damaged"));
    }

    [Fact]
    public void ErrorReplays_KeepTheLatestFew()
    {
        var archive = new ReplayArchive(dir, problems);
        var race = new Replay { Header = new ReplayHeader { Scene = "level_1" }, End = new ReplayEnd { Reason = "error" } };
        // Eight replays are saved, numbered 0 to 7, and the five newest stay, 3 to 7. The names
        // expected below are written out, so they must change if the limit does.
        for (int i = 0; i < ReplayArchive.MaxErrorReplays + 3; i++)
        {
            var path = archive.SaveErrorReplay(race, $"2026010{i}-000000")!;
            // Write times an hour apart rise together with the names, so the order of age does not
            // hang on how quickly the loop runs.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i));
        }

        var kept = Directory.GetFiles(dir, "error-*.replay").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(ReplayArchive.MaxErrorReplays, kept.Length);
        Assert.Equal("error-20260107-000000.replay", kept[^1]);
        Assert.Equal("error-20260103-000000.replay", kept[0]);
    }

    /// <summary>
    /// The stored number is the reverse of the label: 1 means ghosts are off and 0 means they are
    /// on.
    /// </summary>
    [Fact]
    public void MenuSwitch_TurnsGhostsOffAndOn_InTheStoredProgress()
    {
        var game = new GameFixture(startScene: Names.MainMenuScene);
        game.Scene.Find(GameScenes.SettingsButton)!.GetComponent<Button>()!.Click();
        var button = game.Scene.Find("settings_ghosts")!.GetComponent<Button>()!;
        Assert.Equal("ON", button.Text);

        button.Click();
        Assert.Equal((1, "OFF"), (game.Store.GetInt(GhostSetting.Key), button.Text));
        button.Click();
        Assert.Equal((0, "ON"), (game.Store.GetInt(GhostSetting.Key), button.Text));
    }

    [Fact]
    public void GhostsOff_NoGhostRides()
    {
        var (first, track) = ReplayRig.Record(1);
        var archive = new ReplayArchive(dir, problems);
        archive.Keep(first, track);
        // Reset is called on the type, not on a world, so it must clear what the recorded race
        // left before the next world starts.
        RaceState.Reset();
        var world = new GameWorld(new Engine.Storage.ProgressStore());
        // The setting has to be stored before ShowGhosts and the first frame. A fitting ghost is
        // in the archive, so only the switch can keep it away.
        world.Store.SetInt(GhostSetting.Key, 1);
        archive.ShowGhosts(world);
        GameSetup.Install(world, new GameLaunch(StartScene: "1"));
        world.Frame(ReplayRig.Frame);

        Assert.Null(world.ActiveScene!.FindObjectOfType<GhostRider>());
    }

    private static byte[] WithChecksum(byte[] body) => [.. body, .. BitConverter.GetBytes(Crc32.Of(body))];

    /// <summary>
    /// A run that died has no finish time, whatever time is passed in.
    /// </summary>
    private static Replay Run(string outcome, double time) => new()
    {
        Header = new ReplayHeader { Scene = "level_1", BuildIndex = 1, LevelHash = "feedc0de00000001" },
        End = new ReplayEnd { Outcome = outcome, Place = outcome == "won" ? 1 : 2, FinishTime = outcome == "died" ? null : time },
    };

    private static GhostTrack Track(double time) => new()
    {
        Info = new GhostInfo { Scene = "level_1", LevelHash = "feedc0de00000001", Place = 1, FinishTime = time },
        Samples = [new GhostSample(0, Vector3.Zero, Quaternion.Identity, 0), new GhostSample((float)time, new Vector3(400, 0, 0), Quaternion.Identity, 3)],
    };
}
