/*
 * Runs AtomicFile.Write against the real file system to pin down what it replaces, what it refuses
 * and what it leaves beside the target. xUnit builds a new instance for each test case, so each
 * has its own temporary directory, deleted in Dispose. The entry counts rely on that: an extra
 * entry means a temporary was left behind.
 */
using System.Diagnostics;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>What stands where the file is to be written; none of it may be replaced by a file.</summary>
    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link to /dev/null", "a device")]
    [InlineData("link to /dev/zero", "a device")]
    public void Write_OverSomethingThatIsNoFile_IsRefused_AndLeavesItAsItWas(string kind, string said)
    {
        // On other systems the case passes without checking anything, since it needs mkfifo and
        // the /dev devices.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = Path.Combine(dir, "out.bin");
        if (kind == "fifo")
        {
            using var p = Process.Start("mkfifo", path);
            p.WaitForExit();
        }
        else
        {
            // The case name also carries the link's target: cutting the prefix from "link to
            // /dev/null" leaves "/dev/null".
            File.CreateSymbolicLink(path, kind["link to ".Length..]);
        }

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, "data"u8));

        Assert.Contains(said, e.Message);
        Assert.Equal(kind == "fifo" ? FileKind.Fifo : FileKind.Device, FileKinds.Of(path));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Write_NeverOpensWhatSitsAtAGuessableTemporaryName()
    {
        var path = Path.Combine(dir, "out.bin");
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep me");
        // Both links lead to the victim, so opening either name for writing would change the
        // victim's text.
        File.CreateSymbolicLink(path + ".tmp", victim);
        File.CreateSymbolicLink($"{path}.{Environment.ProcessId}.tmp", victim);

        AtomicFile.Write(path, "data"u8);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("data", File.ReadAllText(path));
        // The four are out.bin, the victim and the two links, so the links stay and no temporary
        // is added.
        Assert.Equal(4, Directory.GetFileSystemEntries(dir).Length);
    }

    [Fact]
    public void Write_ClearsTheTemporariesOfAWriterThatDied_ButNotALiveOnes()
    {
        var path = Path.Combine(dir, "out.bin");
        // Once waited for, this process has ended, so its id stands for a dead writer, while the
        // test's own id stands for a live one.
        using var dead = Process.Start("true")!;
        dead.WaitForExit();
        var left = $"{path}.{dead.Id}-0123456789ab.tmp";
        var live = $"{path}.{Environment.ProcessId}-0123456789ab.tmp";
        File.WriteAllText(left, "half");
        File.WriteAllText(live, "being written");

        AtomicFile.Write(path, "data"u8);

        Assert.False(File.Exists(left));
        Assert.True(File.Exists(live));
        Assert.True(AtomicFile.IsTemporaryOf(path, left));
        // A bare .tmp suffix, without the process id and the part after the dash, does not count
        // as a temporary of this path.
        Assert.False(AtomicFile.IsTemporaryOf(path, path + ".tmp"));
    }

    [Fact]
    public void Write_OverAFile_ReplacesIt_AndAFailureBeforeTheRenameKeepsTheOld()
    {
        var path = Path.Combine(dir, "out.bin");
        AtomicFile.Write(path, "one"u8);
        AtomicFile.Write(path, "two"u8);

        // The callback's exception must reach the caller, with "two" still in place and the
        // unfinished temporary removed.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, "three"u8, () => throw new IOException("power cut")));

        Assert.Equal("two", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }
}
