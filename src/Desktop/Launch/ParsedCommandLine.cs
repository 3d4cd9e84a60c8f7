namespace PedalBridge.Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, help (or the version) to print, or one line of error.</summary>
public sealed record ParsedCommandLine(LaunchOptions? Options, string? Help, string? Error)
{
    public static ParsedCommandLine Run(LaunchOptions options) => new(options, null, null);

    public static ParsedCommandLine ShowHelp(string help) => new(null, help, null);

    public static ParsedCommandLine Fail(string error) => new(null, null, error);
}
