/*
 * Exercises ProgressStore on a real folder: integer values by key, saving, interrupted saving and
 * damaged files. Values set on a store reach the disk at Flush, so the tests check persistence by
 * opening a second store on the same folder. A failed load or save is reported through
 * LoadProblem, FlushProblem and the Problem event, not thrown at the caller.
 */
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each its own folder. This only
    /// builds the name and creates nothing.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pb-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and a test may end without one
        // having been made.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private string FilePath => Path.Combine(dir, ProgressStore.FileName);

    [Fact]
    public void AbsentKey_ReadsZero_KeysAreCaseSensitive()
    {
        var store = ProgressStore.Open(dir);
        store.SetInt("coins", 40);
        Assert.Equal(0, store.GetInt("level_index"));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(40, store.GetInt("coins"));
    }

    [Fact]
    public void Flush_ThenReopen_RoundTrips()
    {
        var store = ProgressStore.Open(dir);
        store.SetInt("coins", 40);
        store.SetInt("0_purchased", 1);
        store.SetInt("level_index", int.MinValue);
        store.Flush();

        var again = ProgressStore.Open(dir);

        Assert.Null(again.LoadProblem);
        Assert.Equal(40, again.GetInt("coins"));
        Assert.Equal(1, again.GetInt("0_purchased"));
        Assert.Equal(int.MinValue, again.GetInt("level_index"));
    }

    [Fact]
    public void FlushInterruptedAfterTemporaryFile_LeavesOldFileIntact_AndRetriesNextFlush()
    {
        var store = ProgressStore.Open(dir);
        var problems = new List<string>();
        store.Problem += problems.Add;
        store.SetInt("coins", 40);
        store.Flush();
        store.SetInt("coins", 999);
        // The hook runs inside Flush and stands in for a crash before the new file replaces the
        // old. The exception must stay inside Flush, as the next call has no guard.
        store.AfterTemporaryWritten = () => throw new IOException("power cut");

        store.Flush();

        // A fresh store shows what is on disk, still 40, while the first store keeps 999 in memory
        // and marks it unsaved.
        Assert.Equal(40, ProgressStore.Open(dir).GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("power cut", Assert.Single(problems));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));

        store.AfterTemporaryWritten = null;
        store.Flush();

        Assert.Equal(999, ProgressStore.Open(dir).GetInt("coins"));
        Assert.Null(store.FlushProblem);
        // One message for the failure and one for the recovery; the ordinary first flush raised
        // none.
        Assert.Equal(2, problems.Count);
        Assert.Contains("saved again", problems[1]);
    }

    /// <summary>
    /// One bad value condemns the whole file: 99999999999 is valid JSON but lies beyond
    /// int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"coins\": \"forty\"}")]
    [InlineData("{\"coins\": 4.5}")]
    [InlineData("{\"coins\": 99999999999}")]
    [InlineData("{\"coins\": 40, \"level")]
    [InlineData("")]
    public void DamagedFile_IsKeptAside_Reported_AndStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);

        var store = ProgressStore.Open(dir);

        Assert.Equal(0, store.GetInt("coins"));
        Assert.NotNull(store.LoadProblem);
        Assert.DoesNotContain('\n', store.LoadProblem);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        // The damaged file is moved, not copied, which leaves the name free for the next flush.
        Assert.False(File.Exists(FilePath));

        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, ProgressStore.Open(dir).GetInt("coins"));
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void HugeFile_IsRefusedAsDamaged()
    {
        Directory.CreateDirectory(dir);
        using (var f = File.Create(FilePath))
        {
            // SetLength gives the file its size without writing content; one byte over the limit
            // is enough to be refused.
            f.SetLength(ProgressStore.MaxFileBytes + 1);
        }

        var store = ProgressStore.Open(dir);

        Assert.Contains("bytes", store.LoadProblem);
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void SecondDamage_DoesNotOverwriteFirstDamagedCopy()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "first");
        ProgressStore.Open(dir);
        // The first Open has moved "first" to .damaged, so this write creates a new file, and the
        // second Open must pick the next free name, .damaged.1.
        File.WriteAllText(FilePath, "second");

        ProgressStore.Open(dir);

        Assert.Equal("first", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".damaged.1"));
    }
}
