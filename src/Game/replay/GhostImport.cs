using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.scenes;
using PedalBridge.Game.state;

namespace PedalBridge.Game.replay;

/// <summary>
/// A friend's run to race against: a replay file (played headless once to trace the bike's path) or a
/// ghost file, given to --ghost or dropped into the data folder's ghosts/import/. It rides as a ghost in
/// its own level; one of a level this game does not have, or made by another version of the game, is
/// refused in one line.
/// </summary>
public static class GhostImport
{
    /// <summary>Files read from the import folder; more are left there unread.</summary>
    public const int MaxImports = 16;

    /// <summary>A friend's ghost: its name as its label shows it, its level's entry and its path.</summary>
    public sealed record Friend(string Name, LevelEntry Level, GhostTrack Track);

    /// <summary>
    /// Reads the ghost in <paramref name="path"/> for a level <paramref name="library"/> holds. Runs
    /// before the world's first scene opens: tracing a replay races it in a world of its own, which
    /// resets the race state. Throws <see cref="ReplayFileException"/> with one line for a file it refuses.
    /// </summary>
    public static Friend Load(string path, LevelLibrary library)
    {
        var name = Label(path);
        byte[] head;
        try
        {
            if (FileKinds.Of(path) is var kind and not FileKind.Regular)
            {
                throw new ReplayFileException($"ghost {path}: {FileKinds.Describe(kind)}, not a replay or ghost file");
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            head = new byte[4];
            head = head[..stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"ghost {path}: cannot be read ({OneLine.Of(e.Message)})");
        }
        if (head.AsSpan().StartsWith("PBGH"u8))
        {
            var track = GhostTrack.Load(path);
            if (track.Info.GameVersion != GameVersion.Current)
            {
                throw new ReplayFileException($"ghost {path}: made by game version {track.Info.GameVersion}; this is {GameVersion.Current}");
            }
            var daily = track.Info.LevelSource.StartsWith("daily ", StringComparison.Ordinal) ? track.Info.LevelSource["daily ".Length..] : null;
            var level = Find(library, track.Info.LevelHash, daily) ?? throw NotHere(path, track.Info.Scene, track.Info.LevelSource);
            return new Friend(name, level, track);
        }
        if (!head.AsSpan().StartsWith("PBRP"u8))
        {
            throw new ReplayFileException($"ghost {path}: not a replay or ghost file");
        }
        Replay replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFileException e)
        {
            throw AsGhost(e.Message, path);
        }
        return Trace(path, name, replay, library);
    }

    /// <summary>A replay's refusal said of the ghost it was given as.</summary>
    private static ReplayFileException AsGhost(string message, string path) =>
        new(message.StartsWith($"replay {path}", StringComparison.Ordinal) ? "ghost" + message["replay".Length..] : message);

    /// <summary>Reads every replay and ghost file of <paramref name="folder"/>; each refused one is one line on <paramref name="problems"/>.</summary>
    public static List<Friend> LoadFolder(string folder, LevelLibrary library, TextWriter problems)
    {
        var friends = new List<Friend>();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.WriteLine($"ghosts {folder}: cannot be read ({OneLine.Of(e.Message)})");
            return friends;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files.Where(f => f.EndsWith(".replay", StringComparison.Ordinal) || f.EndsWith(".ghost", StringComparison.Ordinal)).Take(MaxImports))
        {
            try
            {
                friends.Add(Load(file, library));
            }
            catch (ReplayFileException e)
            {
                problems.WriteLine(e.Message);
            }
        }
        return friends;
    }

    /// <summary>The ghost's label over its bike: the file's name, short and printable.</summary>
    public static string Label(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        var clean = new string(stem.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).Take(16).ToArray());
        return clean.Length > 0 ? clean : "friend";
    }

    /// <summary>The level of <paramref name="hash"/> this game can race: one of the library's, or the daily level of <paramref name="daily"/>'s date drawn again.</summary>
    private static LevelEntry? Find(LevelLibrary library, string hash, string? daily) =>
        library.WithHash(hash)
        ?? (daily is not null && DailyLevel.Parse(daily) is { } date && library.Daily(date).Entry is { } entry && entry.Hash == hash ? entry : null);

    private static ReplayFileException NotHere(string path, string scene, string source) =>
        new($"ghost {path}: of a level this game does not have ({OneLine.Of(scene)} from {OneLine.Of(source)}, which has changed or is not here)");

    /// <summary>Plays the replay in a world of its own with the recorder on, and keeps the bike's path it traces.</summary>
    private static Friend Trace(string path, string name, Replay replay, LevelLibrary library)
    {
        var h = replay.Header;
        var level = Find(library, h.LevelHash, h.Daily) ?? throw NotHere(path, h.Scene, h.LevelSource);
        if (h.LevelFile is not null && level.Kind == LevelKind.File)
        {
            // A friend's level file lies at a path of theirs; the same level here is played from ours.
            replay = new Replay { Header = h with { LevelFile = Path.GetFullPath(level.Source) }, Frames = replay.Frames, End = replay.End };
        }
        if (ReplayPlayback.Refusal(replay, path) is { } refusal)
        {
            throw AsGhost(refusal, path);
        }
        GhostTrack? track = null;
        var world = new GameWorld(new ProgressStore(), h.Seed);
        try
        {
            using var recorder = new ReplayRecorder(world);
            recorder.RaceEnded += (_, t) => track ??= t;
            using var playback = ReplayPlayback.Open(world, replay, path);
            while (!playback.Done)
            {
                world.Frame(playback.NextFrameTime);
            }
            recorder.Stop();
        }
        catch (Exception e) when (e is ReplayRefusedException or LaunchException)
        {
            throw AsGhost(e.Message, path);
        }
        finally
        {
            RaceState.Reset();
        }
        if (track is null || track.Samples.Count < 2)
        {
            throw new ReplayFileException($"ghost {path}: the replay holds no ride to follow");
        }
        return new Friend(name, level, track);
    }
}
