/*
 * Crosses each kind of file the game saves with each thing that may sit at its path. A case writes
 * version 1, lets Plant put the obstacle in place, writes version 2, and then checks what is on
 * disk and what was reported. The store holds 94 coins from the constructor on and serves as the
 * witness: writing any other file must leave it as it was. PathOf, Write and Problems hide the
 * differences between the kinds, and FullDisk makes a write run out of room.
 */
using System.Diagnostics;
using System.Numerics;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.replay;

namespace PedalBridge.Game.Tests.replay;

/// <summary>
/// Every file the game writes, against what a data folder can hold where it goes: the write either
/// lands as a regular file or is refused in one line, and the progress store beside it never changes.
/// </summary>
public sealed class HostileWriteTests : IDisposable
{
    private const string Hash = "feedc0de00000001";
    private const string Stamp = "20270103-080000";

    private readonly string dir = Directory.CreateTempSubdirectory("pb-hostile-write-").FullName;
    private readonly StringWriter problems = new();
    private readonly ProgressStore store;
    private readonly ReplayArchive archive;

    /// <summary>
    /// The flush puts the store on disk before a test starts; the tests read that file directly and
    /// open it a second time.
    /// </summary>
    public HostileWriteTests()
    {
        store = ProgressStore.Open(dir);
        store.SetInt("coins", 94);
        store.Flush();
        archive = new ReplayArchive(dir, problems);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Four kinds times seven targets give 28 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "store", "last race", "ghost", "error replay" })
        {
            foreach (var target in new[] { "fifo", "folder", "device", "link to another file", "fifo at the old temporary name", "link at the old temporary name", "full disk" })
            {
                data.Add(kind, target);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Write_OverAHostileTarget_LandsAsAFileOrIsRefused_AndTheStoreStaysWhole(string kind, string target)
    {
        // The cases need mkfifo and /dev/null, so on other systems each one passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = PathOf(kind);
        // The first write leaves a regular file, which Plant can replace and whose bytes can be
        // compared afterwards.
        Write(kind, 1);
        var before = File.ReadAllBytes(path);
        // The file a link points at: the store itself, unless the store is the file being written.
        var victim = kind == "store" ? Path.Combine(dir, "victim") : store.FilePath!;
        if (kind == "store")
        {
            File.WriteAllText(victim, "keep me");
        }
        var victimBytes = File.ReadAllBytes(victim);
        Plant(target, path, victim);

        bool written;
        // The wrapper covers the second write only and is removed when the block ends. For other
        // targets the resource is null, which a using statement accepts.
        using (target == "full disk" ? AtomicFile.WrapTemporaryStream(s => new FullDisk(s, 3)) : null)
        {
            written = Write(kind, 2);
        }

        // A write that followed a planted link would have changed these bytes.
        Assert.Equal(victimBytes, File.ReadAllBytes(victim));
        if (kind != "store")
        {
            Assert.Equal(94, ProgressStore.Open(dir).GetInt("coins"));
        }
        var said = Problems().Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
        // The word "or" joins the patterns here, so all three targets count only for a ghost. A
        // folder at a ghost's name is not among them and must be refused below.
        if (kind == "ghost" && target is "fifo" or "device" or "link to another file")
        {
            // What sits at a ghost's name is read first, found to be no ghost and set aside; the new ghost then lands.
            Assert.Contains("not a ghost file", Assert.Single(said));
            Assert.True(Path.Exists(path + ".damaged"));
            // The report has been checked, and the renamed target sends this case to the branch
            // for files that landed.
            said.Clear();
            target = "written";
        }
        if (target is "fifo" or "folder" or "device" or "full disk")
        {
            Assert.False(written, $"{kind} written over {target}");
            Assert.Contains("could not be", Assert.Single(said));
            Assert.Equal(target switch { "fifo" => FileKind.Fifo, "folder" => FileKind.Directory, "device" => FileKind.Device, _ => FileKind.Regular }, FileKinds.Of(path));
            if (target == "full disk")
            {
                // The old file survives whole, because the bytes that ran out of room went to a
                // temporary file beside it.
                Assert.Equal(before, File.ReadAllBytes(path));
            }
        }
        else
        {
            Assert.True(written, string.Join(" | ", said));
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            // The link itself must have been replaced by a file, not written through.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.NotEqual(before, File.ReadAllBytes(path));
        }
        if (target.EndsWith("old temporary name", StringComparison.Ordinal))
        {
            // Whatever was planted at the .tmp name is left alone. For the link, the kind seen is
            // that of the victim it points at, a regular file.
            Assert.Equal(target.StartsWith("fifo", StringComparison.Ordinal) ? FileKind.Fifo : FileKind.Regular, FileKinds.Of(path + ".tmp"));
        }
        var planted = path + ".tmp";
        // Neither a landed nor a refused write may leave a temporary file behind; only the planted
        // one is allowed.
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "*.tmp*"), f => f != planted);
    }

    [Fact]
    public void FullDisk_OnTheStore_KeepsTheChangesAndSavesThemOnceThereIsRoom()
    {
        store.SetInt("coins", 95);
        using (AtomicFile.WrapTemporaryStream(s => new FullDisk(s, 0)))
        {
            // With no room at all the flush does not throw. It keeps the change in memory and
            // leaves 94 on disk, so the same call succeeds once the wrapper is gone.
            store.Flush();
        }
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(94, ProgressStore.Open(dir).GetInt("coins"));

        store.Flush();

        Assert.Equal(95, ProgressStore.Open(dir).GetInt("coins"));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// The last arm repeats the name that SaveErrorReplay builds from the stamp; the two must stay
    /// in step or the checks look at the wrong path.
    /// </summary>
    private string PathOf(string kind) => kind switch
    {
        "store" => store.FilePath!,
        "last race" => archive.LastRacePath("level_1"),
        "ghost" => archive.GhostPath(Hash),
        _ => Path.Combine(dir, $"error-{Stamp}.replay"),
    };

    /// <summary>Writes version <paramref name="n"/> of the file; true when it was written.</summary>
    private bool Write(string kind, int n)
    {
        // Lines reported before this call are skipped later, so an older problem is not taken for
        // a failure of this write. The text "could not be" is required too, since setting a bad
        // ghost aside also names the path while the write still succeeds.
        int lines = Problems().Length;
        switch (kind)
        {
            case "store":
                store.SetInt("race", n);
                store.Flush();
                return store.FlushProblem is null;
            case "error replay":
                return archive.SaveErrorReplay(Race(n), Stamp) is not null;
            default:
                // One won race keeps both the level's last race and a ghost; only the one asked about is looked at.
                archive.Keep(Race(n), Track(40 - n));
                return !Problems().Skip(lines).Any(l => l.Contains(PathOf(kind), StringComparison.Ordinal) && l.Contains("could not be", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The archive reports to the writer and the store through its own property, so the two are
    /// joined here.
    /// </summary>
    private string[] Problems()
    {
        var lines = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (store.FlushProblem is { } flush)
        {
            lines.Add(flush);
        }
        return [.. lines];
    }

    /// <summary>
    /// The old file is deleted first because a fifo, folder or link cannot be created over it. A
    /// full disk has no case, as nothing is planted for it.
    /// </summary>
    private static void Plant(string target, string path, string victim)
    {
        switch (target)
        {
            case "fifo":
                File.Delete(path);
                MakeFifo(path);
                break;
            case "folder":
                File.Delete(path);
                // The inner folder keeps the outer one from being empty, so a plain delete that is
                // not recursive cannot clear it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "device":
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "link to another file":
                File.Delete(path);
                File.CreateSymbolicLink(path, victim);
                break;
            case "fifo at the old temporary name":
                MakeFifo(path + ".tmp");
                break;
            case "link at the old temporary name":
                File.CreateSymbolicLink(path + ".tmp", victim);
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        // ExitCode can be read only after the process has ended.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Both the seed and the finish time depend on n, so the two versions differ in bytes. Version
    /// 2 finishes in 38 s against 39 s, and being faster it replaces the ghost.
    /// </summary>
    private static Replay Race(int n) => new()
    {
        Header = new ReplayHeader { Scene = "level_1", BuildIndex = 1, LevelHash = Hash, Seed = n },
        End = new ReplayEnd { Outcome = "won", Place = 1, FinishTime = 40 - n, Reason = "stopped" },
    };

    private static GhostTrack Track(double time) => new()
    {
        Info = new GhostInfo { Scene = "level_1", LevelHash = Hash, Place = 1, FinishTime = time },
        Samples = [new GhostSample(0, Vector3.Zero, Quaternion.Identity, 0), new GhostSample((float)time, new Vector3(400, 0, 0), Quaternion.Identity, 3)],
    };

    /// <summary>A disk with room for <paramref name="room"/> more bytes: the rest of a write fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner, int room) : Stream
    {
        private int left = room;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Both overloads end in the span version, so every byte is counted against the same room.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room for 3, a write of 10 bytes passes on 3, leaves none and throws. A write
            // that just fits succeeds, and the next one with any bytes fails.
            int fits = Math.Min(left, buffer.Length);
            inner.Write(buffer[..fits]);
            left -= fits;
            if (fits < buffer.Length)
            {
                // The part that fitted is pushed out before the exception, so a half-written file
                // really is left to deal with.
                inner.Flush();
                throw new IOException("No space left on device");
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
