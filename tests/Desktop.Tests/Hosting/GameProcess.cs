using System.Diagnostics;

namespace PedalBridge.Desktop.Tests.Hosting;

/// <summary>Runs the game's own program in a new process, as a player's machine would, from this build's output.</summary>
public static class GameProcess
{
    public static (int Status, string Output, string Error) Run(params string[] args) => Run(null, args);

    /// <param name="prepare">Changes the start before the game runs: its environment, or a program put in front of the host.</param>
    /// <param name="args">The game's command line.</param>
    public static (int Status, string Output, string Error) Run(Action<ProcessStartInfo>? prepare, params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h)
            ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        prepare?.Invoke(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A safety net against a hung child, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game did not exit: {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
