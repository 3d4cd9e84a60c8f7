using System.Diagnostics;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The game in its own process, pointed at a display where no X server answers.</summary>
public sealed class DisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pb-display-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public async Task WindowOnADisplayThatDoesNotAnswer_SaysSoInOneLine_AndExitsOne()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A display number with no server's socket behind it.
        int number = 4000;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "PedalBridge.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "--frames", "5", "--data-dir", dir })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = $":{number}";
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var output = game.StandardOutput.ReadToEndAsync(guard.Token);
        var error = await game.StandardError.ReadToEndAsync(guard.Token);
        await game.WaitForExitAsync(guard.Token);

        // Not a crash inside InitWindow: the host's own exit code and line.
        Assert.Equal(1, game.ExitCode);
        Assert.Equal("", await output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"the window could not open: the display :{number} does not answer (run under xvfb-run, or use --headless)", line);
    }
}
