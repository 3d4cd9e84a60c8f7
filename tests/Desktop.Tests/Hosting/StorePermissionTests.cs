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

        var child = $"the game exited {status}; stdout: {stdout}; stderr: {stderr}";
        Assert.True(status == 0, child);
        Assert.True(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 1 && stdout.StartsWith('{'), child);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].Contains(said, StringComparison.Ordinal), $"expected one line saying \"{said}\"; {child}");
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

        var child = $"the game exited {status}; stdout: {stdout}; stderr: {stderr}";
        Assert.True(status == 2 && stdout.Length == 0, child);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1 && lines[0].StartsWith($"--data-dir {data}: cannot be written", StringComparison.Ordinal), child);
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
                // The build may sit where "nobody" cannot enter (a 0700 home, a mktemp -d folder): run a copy.
                info.ArgumentList[0] = Path.Combine(PermissionTheoryAttribute.BuildForNobody.Value, Path.GetFileName(info.ArgumentList[0]));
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

/// <summary>
/// A permission case: needs a user that file modes apply to; skipped, with the reason, where there is
/// none. Under root the game runs as "nobody", which must be able to reach the dotnet host and the
/// temporary folder; the build itself is copied where nobody can read it when it sits in a folder
/// only its owner can enter.
/// </summary>
public sealed class PermissionTheoryAttribute : TheoryAttribute
{
    private const UnixFileMode OthersEnter = UnixFileMode.OtherExecute;

    /// <summary>A folder holding this build's game files that "nobody" can read: the build's own folder, or a copy of it.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static readonly Lazy<string> BuildForNobody = new(CopyBuildForNobody);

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
        else if (Environment.IsPrivilegedProcess && Closed(HostPath()) is { } host)
        {
            Skip = $"running as root, the game runs as \"nobody\", who cannot enter {host}, where the dotnet host {HostPath()} is";
        }
        else if (Environment.IsPrivilegedProcess && Closed(Path.GetTempPath()) is { } temp)
        {
            Skip = $"running as root, the game runs as \"nobody\", who cannot enter {temp}, where the test's data folders go (TMPDIR)";
        }
    }

    private static string HostPath() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h
        : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dotnet")).FirstOrDefault(File.Exists) ?? "/usr/bin/dotnet";

    /// <summary>The first folder on the way to <paramref name="path"/> (links followed) that other users cannot enter, or null.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? Closed(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            full = target.FullName;
        }
        for (var d = new DirectoryInfo(File.Exists(full) ? Path.GetDirectoryName(full)! : full); d is not null; d = d.Parent)
        {
            if (d.Exists && (File.GetUnixFileMode(d.FullName) & OthersEnter) == 0)
            {
                return d.FullName;
            }
        }
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string CopyBuildForNobody()
    {
        var from = AppContext.BaseDirectory;
        if (Closed(from) is null)
        {
            return from;
        }
        var to = Directory.CreateTempSubdirectory("pb-perm-build-").FullName;
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(to, folder);
        foreach (var source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, source);
            if (!(relative.StartsWith("runtimes", StringComparison.Ordinal) || source.EndsWith(".dll", StringComparison.Ordinal) || source.EndsWith(".json", StringComparison.Ordinal)))
            {
                continue;
            }
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
            File.SetUnixFileMode(target, file);
        }
        foreach (var d in Directory.EnumerateDirectories(to, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(d, folder);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(to, true);
        return to;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
