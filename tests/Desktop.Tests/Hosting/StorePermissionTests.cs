using System.Diagnostics;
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

    /// <summary>
    /// A store the player cannot touch as it stands, what the one line on stderr must say, and whether the
    /// run goes on: a folder that cannot be written is refused at start (status 2), before any race is
    /// played whose progress could not be kept.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "unreadable store", "could not be read", true },
        { "damaged store in a read-only folder", "cannot be written", false },
        { "first launch in a read-only folder", "cannot be written", false },
        { "valid store in a read-only folder, changed by the run", "cannot be written", false },
    };

    [PermissionTheory]
    [MemberData(nameof(Cases))]
    public void StoreThePlayerCannotTouch_EndsWithOneLine_AndLosesNothing(string setup, string said, bool runs)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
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

        var (status, stdout, stderr) = RunGame("--headless", "--frames", "40", "--report", "--data-dir", data);

        if (runs)
        {
            Assert.Equal(0, status);
            Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("{", stdout);
        }
        else
        {
            Assert.Equal(2, status);
            Assert.Equal("", stdout);
        }
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        if (before is not null)
        {
            // The player's bytes are still on disk: where they were, or moved aside beside them.
            var kept = Directory.GetFiles(data, ProgressStore.FileName + "*").Select(File.ReadAllBytes);
            Assert.Contains(kept, bytes => bytes.AsSpan().SequenceEqual(before));
        }
    }

    private (int Status, string Stdout, string Stderr) RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "PedalBridge.Desktop.dll");
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Environment.IsPrivilegedProcess)
        {
            info.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", "dotnet" })
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info.FileName = "dotnet";
        }
        info.ArgumentList.Add(game);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // The child's own home, so the runtime finds somewhere to keep its files.
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.SetUnixFileMode(home, Open);
        info.Environment["HOME"] = home;
        info.Environment["DOTNET_CLI_HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A bound against a hang, not a measure of speed.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(true);
            Assert.Fail("the game did not end");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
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
