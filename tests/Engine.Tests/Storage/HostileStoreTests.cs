/*
 * Opens and flushes a ProgressStore against a hostile disk: damaged bytes, special files where the
 * store belongs, and folders that change between flushes. The load tests plant something at
 * FilePath, open the store, check the one-line LoadProblem and the ".damaged" copy, then prove
 * that saving still works by reopening from disk. The flush test breaks the folder under a live
 * store, mends it and counts the reports. MakeSpecial and Break do the planting, and AssertOneLine
 * holds the rule for messages.
 */
using System.Diagnostics;
using System.Text;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

/// <summary>Stores that are not what they should be: odd bytes, special files in its place, flushes that fail.</summary>
public sealed class HostileStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-hostile-store-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private string FilePath => Path.Combine(dir, ProgressStore.FileName);

    /// <summary>
    /// Each row holds a label, the file's bytes and a phrase the report must contain. The surrogate
    /// rows are plain ASCII on disk, since the fault lies in the JSON escape; they pass a UTF-8
    /// check and fail only when the escape is turned into text.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedBytes => new()
    {
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xC3, 0x28, .. "\": 1}"u8], "not valid text" },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes("{\"\\udfff\": 1}"), "not valid text" },
        { "a lone high surrogate before an end", Encoding.UTF8.GetBytes("{\"ok\": 2, \"a\\ud800\": 1}"), "not valid text" },
        { "a line break in the parser's complaint", Encoding.UTF8.GetBytes("{\n\"coins\":\n\n}\n"), "not JSON" },
        { "a key with control characters", Encoding.UTF8.GetBytes("{\"a\\nb\\r\\u2028\": \"x\"}"), "not a 32-bit integer" },
        { "zeros", new byte[4096], "not JSON" },
        { "a byte-order mark and nothing else", [0xEF, 0xBB, 0xBF], "not JSON" },
        { "two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. "{}"u8], "not JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void DamagedBytes_AreKeptAsideWithOneLine_AndTheStoreRunsOn(string what, byte[] content, string fault)
    {
        File.WriteAllBytes(FilePath, content);

        var store = ProgressStore.Open(dir);

        Assert.NotNull(store.LoadProblem);
        Assert.Contains(fault, store.LoadProblem);
        AssertOneLine(store.LoadProblem);
        // The copy is compared byte for byte, because text decoding would hide the very bytes that
        // made the file unreadable.
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".damaged"));
        store.SetInt("coins", 5);
        store.Flush();
        Assert.Null(store.FlushProblem);
        // A fresh store reads the value back from disk, so this proves the flush reached the file
        // and not just memory. The label serves only as the failure message.
        Assert.True(ProgressStore.Open(dir).GetInt("coins") == 5, what);
    }

    [Fact]
    public void ByteOrderMark_BeforeAValidStore_IsAccepted()
    {
        // One leading mark is skipped and the values after it load normally, whereas the damaged
        // rows show that two marks, or a mark with nothing after it, are refused.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{ \"coins\": 41, \"level_index\": 3 }"u8]);

        var store = ProgressStore.Open(dir);

        Assert.Null(store.LoadProblem);
        Assert.Equal(41, store.GetInt("coins"));
        Assert.Equal(3, store.GetInt("level_index"));
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    /// <summary>What to put where the store should be, and what the one line calls it.</summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "folder", "a folder" },
        { "fifo", "a named pipe" },
        { "link to /dev/zero", "a device" },
        { "link to /dev/null", "a device" },
        { "link to a folder", "a folder" },
        { "link to a huge sparse file", "more than" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void SpecialFile_InPlaceOfTheStore_IsNeverReadAsProgress_IsMovedAside_AndSavingWorks(string kind, string fault)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Opening a pipe for reading can block until a writer appears, and /dev/zero has no end,
        // so a store that read before checking the file's kind could hang here instead of failing.
        MakeSpecial(kind, FilePath);

        var store = ProgressStore.Open(dir);

        Assert.NotNull(store.LoadProblem);
        Assert.Contains(fault, store.LoadProblem);
        AssertOneLine(store.LoadProblem);
        Assert.Equal(0, store.GetInt("coins"));
        // Path.Exists is used because what was moved aside may be a folder, for which File.Exists
        // returns false.
        Assert.True(Path.Exists(FilePath + ".damaged"), kind);

        store.SetInt("coins", 8);
        store.Flush();

        Assert.Null(store.FlushProblem);
        Assert.Equal(8, ProgressStore.Open(dir).GetInt("coins"));
        // What the link pointed at is untouched.
        Assert.True(File.Exists("/dev/null"));
    }

    [Fact]
    public void DanglingLink_InPlaceOfTheStore_ReadsAsNoStore()
    {
        // The target does not exist, so there is no content to lose: this counts as a first run,
        // with no problem reported, and the later flush must still produce a readable store.
        File.CreateSymbolicLink(FilePath, Path.Combine(dir, "nowhere"));

        var store = ProgressStore.Open(dir);
        store.SetInt("coins", 2);
        store.Flush();

        Assert.Null(store.LoadProblem);
        Assert.Equal(2, ProgressStore.Open(dir).GetInt("coins"));
    }

    /// <summary>Ways the folder turns against a running game between two flushes.</summary>
    public static TheoryData<string> FlushFaults => ["folder replaced by a file", "store replaced by a folder", "temporary name taken by a folder"];

    [Theory]
    [MemberData(nameof(FlushFaults))]
    public void FlushThatFails_IsReportedOnce_NeverThrows_AndIsRetriedUntilItWorks(string fault)
    {
        // The store gets a subfolder of its own, so the fault can delete it or put a file in its
        // place while the test's outer folder survives for cleanup.
        var dataDir = Path.Combine(dir, "data");
        var store = ProgressStore.Open(dataDir);
        var problems = new List<string>();
        store.Problem += problems.Add;
        store.SetInt("coins", 10);
        store.Flush();
        var path = store.FilePath!;
        // Break does its damage while this switch is being evaluated, so the folder is already
        // broken when the next flush runs. What is kept in mend is only the undo step.
        Action mend = fault switch
        {
            "folder replaced by a file" => Break(() => { Directory.Delete(dataDir, true); File.WriteAllText(dataDir, "x"); }, () => File.Delete(dataDir)),
            "store replaced by a folder" => Break(() => { File.Delete(path); Directory.CreateDirectory(Path.Combine(path, "inner")); }, () => Directory.Delete(path, true)),
            _ => Break(() => Directory.CreateDirectory(path + ".tmp"), () => { }),
        };

        // Two flushes fail in a row with different values, yet they must produce a single report.
        // The third, after mending, has no new SetInt before it, so it succeeds only if the store
        // still remembers its unsaved change.
        store.SetInt("coins", 11);
        store.Flush();
        store.SetInt("coins", 12);
        store.Flush();
        mend();
        store.Flush();

        Assert.Equal(12, ProgressStore.Open(dataDir).GetInt("coins"));
        Assert.False(store.HasUnsavedChanges);
        if (fault == "temporary name taken by a folder")
        {
            // Another temporary name serves; nothing went wrong.
            Assert.Empty(problems);
            return;
        }
        // One report covers the whole run of failures and one the recovery, so two failed flushes
        // and one good one give 2, not 3.
        Assert.Equal(2, problems.Count);
        AssertOneLine(problems[0]);
        Assert.Contains("could not be saved", problems[0]);
        Assert.Contains("saved again", problems[1]);
        Assert.Empty(Directory.GetFiles(dataDir, "*.tmp*"));
    }

    /// <summary>
    /// Runs breakIt at once and hands back mend unrun, which lets each switch arm state a fault and
    /// its cure together.
    /// </summary>
    private static Action Break(Action breakIt, Action mend)
    {
        breakIt();
        return mend;
    }

    private static void AssertOneLine(string? line)
    {
        Assert.NotNull(line);
        // U+2028 and U+2029 are line and paragraph separators that char.IsControl does not count
        // as control characters, so they are tested by name.
        Assert.DoesNotContain(line, ch => char.IsControl(ch) || ch is '\u2028' or '\u2029');
    }

    private void MakeSpecial(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                // The inner folder makes this one non-empty, so a plain non-recursive delete could
                // not clear it out of the way.
                Directory.CreateDirectory(Path.Combine(path, "inner"));
                break;
            case "fifo":
                Run("mkfifo", path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "link to a folder":
                var target = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
                Directory.CreateSymbolicLink(path, target);
                break;
            default:
                var big = Path.Combine(dir, "big");
                using (var f = File.Create(big))
                {
                    // Setting the length writes no data, so a file 64 times over the limit costs
                    // little to make where the file system supports sparse files.
                    f.SetLength(ProgressStore.MaxFileBytes * 64);
                }
                File.CreateSymbolicLink(path, big);
                break;
        }
    }

    private static void Run(string program, string argument)
    {
        using var p = Process.Start(new ProcessStartInfo(program, [argument]) { UseShellExecute = false })!;
        p.WaitForExit();
        // Checking the exit code makes a failed mkfifo show up as a setup error, not as a puzzling
        // result from the store.
        Assert.Equal(0, p.ExitCode);
    }
}
