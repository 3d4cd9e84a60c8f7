/*
 * Checks that FileKinds.ReadBounded returns a file's whole content when it fits the limit and null
 * when it does not. The cases cover the exact boundary, a huge file, and a file whose reported
 * size cannot be relied on.
 */
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

public sealed class ReadBoundedTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-read-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(100_000, 70_000, false)]
    public void File_IsReadWhole_OnlyWithinTheLimit(int size, int limit, bool read)
    {
        var path = Path.Combine(dir, "f");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        // The limit is inclusive: 10 bytes pass a limit of 10 and 11 give null. An empty file
        // gives an empty array, not null.
        Assert.Equal(read ? bytes : null, FileKinds.ReadBounded(path, limit));
    }

    [Fact]
    public void HugeSparseFile_IsRefusedBySize_BeforeAnythingIsRead()
    {
        var path = Path.Combine(dir, "huge");
        using (var f = File.Create(path))
        {
            // A terabyte of nothing: read, it would take hours; refused, it takes no time.
            f.SetLength(1L << 40);
        }

        Assert.Null(FileKinds.ReadBounded(path, 1 << 20));
    }

    [Fact]
    public void FileWhoseSizeSaysNothing_IsStillReadToItsEnd()
    {
        // Files under /proc report a length of zero although they have content, so the reader must
        // go on to the end of the stream. Other systems have no such file.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var bytes = FileKinds.ReadBounded("/proc/self/status", 1 << 20);

        Assert.NotNull(bytes);
        Assert.Contains("VmHWM", System.Text.Encoding.ASCII.GetString(bytes));
    }
}
