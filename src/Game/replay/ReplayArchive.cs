using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.replay;

/// <summary>
/// What the data folder keeps of races: the last race of each level (replays/level_N.replay), the
/// best won run of each level as a ghost (ghosts/HASH.ghost, named by the level's content hash so a
/// changed level starts afresh), and the replays of races the game stopped in on an error. Every
/// kind is bounded in count, and a file that cannot be written or read is reported in one line and
/// never stops the game.
/// </summary>
public sealed class ReplayArchive(string dataFolder, TextWriter problems)
{
    public const int MaxGhosts = 32;
    public const int MaxErrorReplays = 5;

    public string Folder { get; } = dataFolder;

    public string ReplaysFolder => Path.Combine(Folder, "replays");

    public string GhostsFolder => Path.Combine(Folder, "ghosts");

    public string LastRacePath(string scene) => Path.Combine(ReplaysFolder, scene + ".replay");

    /// <summary>The last race's file of a replay's level: its scene's name, the daily level's with its date ("daily-2027-01-03").</summary>
    public string LastRacePath(ReplayHeader header) => LastRacePath(header.Daily is { } date ? $"{header.Scene}-{date}" : header.Scene);

    public string GhostPath(string levelHash) => Path.Combine(GhostsFolder, levelHash + ".ghost");

    /// <summary>Keeps a race that ended: as its level's last race, and as the level's ghost when it is a won run that beats the one kept.</summary>
    public void Keep(Replay replay, GhostTrack track)
    {
        Try($"replay {LastRacePath(replay.Header)}", () => ReplayFile.Save(replay, LastRacePath(replay.Header)));
        if (replay.End.Outcome != "won" || replay.End.FinishTime is null || track.Samples.Count == 0 || replay.Header.LevelHash.Length == 0)
        {
            return;
        }
        var path = GhostPath(replay.Header.LevelHash);
        if (!track.Beats(BestFor(replay.Header.LevelHash)?.Info))
        {
            return;
        }
        Try($"ghost {path}", () =>
        {
            track.Save(path);
            Prune(GhostsFolder, "*.ghost", MaxGhosts);
        });
    }

    /// <summary>The ghost kept for a level, or null; a damaged one is reported, set aside and raced without.</summary>
    public GhostTrack? BestFor(string levelHash)
    {
        var path = GhostPath(levelHash);
        if (levelHash.Length == 0 || !File.Exists(path))
        {
            return null;
        }
        try
        {
            var track = GhostTrack.Load(path);
            return track.Info.LevelHash == levelHash ? track : null;
        }
        catch (ReplayFileException e)
        {
            problems.WriteLine(e.Message + "; set aside, the level is raced without a ghost");
            Try($"ghost {path}", () => File.Move(path, path + ".damaged", overwrite: true));
            return null;
        }
    }

    /// <summary>Saves the replay of a race the game stopped in on an error beside the store, named by <paramref name="stamp"/>; returns its path, or null when it could not be written.</summary>
    public string? SaveErrorReplay(Replay replay, string stamp)
    {
        var path = Path.Combine(Folder, $"error-{stamp}.replay");
        bool saved = Try($"replay {path}", () =>
        {
            ReplayFile.Save(replay, path);
            Prune(Folder, "error-*.replay", MaxErrorReplays);
        });
        return saved ? path : null;
    }

    /// <summary>Friends' ghosts (--ghost, ghosts/import/), each riding in its own level beside the player's best.</summary>
    public List<GhostImport.Friend> Friends { get; } = [];

    /// <summary>The data folder's place for friends' replays and ghosts.</summary>
    public string ImportFolder => Path.Combine(GhostsFolder, "import");

    /// <summary>Whether a ghost is kept for the level of <paramref name="levelHash"/>.</summary>
    public bool HasGhost(string levelHash) => levelHash.Length > 0 && File.Exists(GhostPath(levelHash));

    /// <summary>
    /// Puts a ghost into every race level that opens while ghosts are switched on (or RACE GHOST asked
    /// for one) and the level has one, and tells the finish panel which levels have one.
    /// </summary>
    public void ShowGhosts(GameWorld world)
    {
        var library = scenes.LevelLibrary.Of(world);
        library.HasGhost = HasGhost;
        world.Scenes.SceneOpened += scene =>
        {
            var info = scene.Find("level_info")?.GetComponent<scenes.LevelInfo>();
            if (info is null)
            {
                return;
            }
            bool asked = library.GhostRequested;
            library.GhostRequested = false;
            if ((asked || GhostSetting.Enabled(world.Store)) && BestFor(info.Entry.Hash) is { } track)
            {
                GhostRider.Create(scene, track);
            }
            foreach (var friend in Friends.Where(f => f.Level.Hash == info.Entry.Hash))
            {
                GhostRider.CreateFriend(scene, friend.Track, friend.Name);
            }
        };
    }

    private bool Try(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.WriteLine($"{what}: could not be written ({e.Message})");
            return false;
        }
    }

    private static void Prune(string folder, string pattern, int keep)
    {
        var files = new DirectoryInfo(folder).GetFiles(pattern).OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        foreach (var old in files.Skip(keep))
        {
            old.Delete();
        }
    }
}
