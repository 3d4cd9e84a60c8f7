using PedalBridge.Engine.Storage;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>
/// Stores the player's own account cannot read or write, played through the game's command line in a
/// child process. Root reads and writes everything, so under root the child runs as "nobody".
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorePermissionTests : IDisposable
{
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string root = Directory.CreateTempSubdirectory("pb-perm-").FullName;

    public StorePermissionTests()
    {
        File.SetUnixFileMode(root, Open);
    }

    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Append(root))
        {
            File.SetUnixFileMode(d, Open);
        }
        Directory.Delete(root, true);
    }

    /// <summary>A store in the player's own folder that the player cannot touch, and what the one line on stderr must say.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "unreadable store", "could not be read" },
        { "damaged store in a read-only folder", "could not be moved aside" },
        { "first launch in a read-only folder", "could not be saved" },
        { "valid store in a read-only folder, changed by the run", "could not be saved" },
    };

    [PermissionTheory]
    [MemberData(nameof(Cases))]
    public void StoreThePlayerCannotTouch_RunsToTheEnd_WithOneLine_AndLosesNothing(string setup, string said)
    {
        // The player's own data folder ($XDG_DATA_HOME/pedal-bridge): the game plays on and says once
        // what it could not do. A --data-dir that cannot be written is refused at start instead.
        var data = Path.Combine(root, "xdg", "pedal-bridge");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(Path.GetDirectoryName(data)!, Open);
        File.SetUnixFileMode(data, Open);
        var store = Path.Combine(data, ProgressStore.FileName);
        byte[]? before = null;
        switch (setup)
        {
            case "unreadable store":
                before = "{ \"coins\": 77, \"level_index\": 1 }"u8.ToArray();
                File.WriteAllBytes(store, before);
                File.SetUnixFileMode(store, UnixFileMode.None);
                break;
            case "damaged store in a read-only folder":
                before = "{ \"coins\": 77, "u8.ToArray();
                File.WriteAllBytes(store, before);
                File.SetUnixFileMode(store, Readable);
                File.SetUnixFileMode(data, ReadOnlyFolder);
                break;
            case "first launch in a read-only folder":
                File.SetUnixFileMode(data, ReadOnlyFolder);
                break;
            default:
                // Level 7 is past the fixed order, so the loading screen draws and stores another.
                before = "{ \"coins\": 77, \"level_index\": 0 }"u8.ToArray();
                File.WriteAllBytes(store, before);
                File.SetUnixFileMode(store, Readable);
                File.SetUnixFileMode(data, ReadOnlyFolder);
                break;
        }

        var (status, stdout, stderr) = RunGame("--headless", "--frames", "40", "--report");

        Assert.Equal(0, status);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        if (before is not null)
        {
            // The player's bytes are still on disk: where they were, or moved aside beside them.
            var kept = Directory.GetFiles(data, ProgressStore.FileName + "*").Select(File.ReadAllBytes);
            Assert.Contains(kept, bytes => bytes.AsSpan().SequenceEqual(before));
        }
    }

    [PermissionTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void DataDirThatCannotBeWritten_IsRefusedAtStart_WithOneLine_AndLosesNothing(bool withStore)
    {
        var data = Path.Combine(root, "asked-for");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, ProgressStore.FileName);
        var before = "{ \"coins\": 77, \"level_index\": 3 }"u8.ToArray();
        if (withStore)
        {
            File.WriteAllBytes(store, before);
            File.SetUnixFileMode(store, Readable);
        }
        File.SetUnixFileMode(data, ReadOnlyFolder);

        var (status, stdout, stderr) = RunGame("--headless", "--frames", "40", "--report", "--data-dir", data);

        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"--data-dir {data}: cannot be written", line);
        Assert.Equal(withStore ? [ProgressStore.FileName] : [], Directory.GetFiles(data).Select(Path.GetFileName));
        if (withStore)
        {
            Assert.Equal(before, File.ReadAllBytes(store));
        }
    }

    private (int Status, string Stdout, string Stderr) RunGame(params string[] args)
    {
        // The child's own home, so the runtime finds somewhere to keep its files.
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.SetUnixFileMode(home, Open);
        return GameProcess.Run(info =>
        {
            if (Environment.IsPrivilegedProcess)
            {
                // Run the host as "nobody": setpriv's options, then the host and its own arguments.
                string[] asNobody = ["--reuid=65534", "--regid=65534", "--clear-groups", "--", info.FileName];
                for (int i = 0; i < asNobody.Length; i++)
                {
                    info.ArgumentList.Insert(i, asNobody[i]);
                }
                info.FileName = "setpriv";
            }
            info.Environment["HOME"] = home;
            info.Environment["DOTNET_CLI_HOME"] = home;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(root, "xdg");
        }, args);
    }
}

/// <summary>A permission case: needs a user that file modes apply to; skipped, with the reason, where there is none.</summary>
public sealed class PermissionTheoryAttribute : TheoryAttribute
{
    public PermissionTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "file modes are a Unix matter";
        }
        else if (Environment.IsPrivilegedProcess && !OnPath("setpriv"))
        {
            Skip = "running as root, which ignores file modes, and setpriv is not there to run the game as another user";
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
