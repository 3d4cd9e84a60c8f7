/*
 * Reads the shipped desktop entry and runs the install script against throwaway folders. Folder
 * builds a miniature unpacked game, Install runs the script with the user's data directory
 * redirected into the test's temporary directory, and Keys parses the resulting entry. The tests
 * that run the script return early outside Linux, where they pass without checking anything.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace PedalBridge.Package.Tests;

/// <summary>The Linux archive's menu entry and the script that puts it in the user's menu.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-desktop-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Climbs from the test output to the directory that holds the solution file. At the root
    /// GetDirectoryName returns null, which becomes the exception instead of an endless loop.
    /// </summary>
    private static string Scripts()
    {
        var at = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(at, "PedalBridge.sln")))
        {
            at = Path.GetDirectoryName(at) ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        return Path.Combine(at, "scripts");
    }

    /// <summary>
    /// Splits at the first '=', so a value may contain more of them. Lines without one, such as the
    /// group header, are left out, and a repeated key makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Keys(string desktopFile) =>
        File.ReadAllLines(desktopFile).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    /// <summary>An unpacked game folder: the program, the entry, its icon and the script, as the archive has them.</summary>
    [SupportedOSPlatform("linux")]
    private string Folder(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
        File.WriteAllText(Path.Combine(folder, "PedalBridge.Desktop"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(folder, "PedalBridge.Desktop"), (UnixFileMode)UnixZip.Executable);
        File.Copy(Path.Combine(Scripts(), "pedal-bridge.desktop"), Path.Combine(folder, "pedal-bridge.desktop"));
        File.Copy(Path.Combine(Scripts(), "install-desktop-entry"), Path.Combine(folder, "install-desktop-entry"));
        // Just the first four bytes of a PNG: the tests check that the icon file is put in place,
        // not that it can be drawn.
        File.WriteAllBytes(Path.Combine(folder, "pedal-bridge.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        return folder;
    }

    private (int Status, string Output) Install(string folder, params string[] args)
    {
        // The script is handed to the shell as an argument, so its copy needs no executable bit.
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Both variables point into the temporary directory, which keeps the script away from the
        // real menu of whoever runs the tests.
        start.Environment["HOME"] = dir;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    [Fact]
    public void Entry_IsAnApplicationInTheGamesMenu()
    {
        var keys = Keys(Path.Combine(Scripts(), "pedal-bridge.desktop"));

        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Pedal Bridge", keys["Name"]);
        Assert.Equal("pedal-bridge", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game;", keys["Categories"], StringComparison.Ordinal);
        // The window's WM_CLASS is its title, so a dock matches the running window to the entry.
        Assert.Equal("Pedal Bridge", keys["StartupWMClass"]);
    }

    [Fact]
    public void Install_PointsTheMenuAtThisFolder_AndRemoveTakesItOut()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The spaces and the ampersand are characters that a shell or a text replacement could
        // mangle; the path must arrive in Exec unchanged, inside double quotes.
        var folder = Folder("games & more/pedal bridge");
        var entry = Path.Combine(dir, "data", "applications", "pedal-bridge.desktop");
        var icon = Path.Combine(dir, "data", "icons", "hicolor", "256x256", "apps", "pedal-bridge.png");

        var (status, output) = Install(folder);

        // The script's output is the failure message, so a failed run shows what it printed.
        Assert.True(status == 0, output);
        Assert.Equal($"\"{folder}/PedalBridge.Desktop\"", Keys(entry)["Exec"]);
        Assert.Equal("pedal-bridge", Keys(entry)["Icon"]);
        Assert.True(File.Exists(icon));

        Assert.Equal(0, Install(folder, "--remove").Status);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
    }

    [Fact]
    public void Install_RefusesAFolderWhoseNameTheEntryCannotQuote()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A dollar sign is special inside a quoted Exec value. The script must stop with status 2
        // and leave no entry behind.
        var folder = Folder("cost$5");

        var (status, output) = Install(folder);

        Assert.Equal(2, status);
        Assert.Contains("move the folder to a path without", output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "data", "applications", "pedal-bridge.desktop")));
    }
}
