namespace PedalBridge.Engine.Storage;

/// <summary>
/// Where the player's progress, replays and ghosts are kept when no --data-dir is given: each
/// system's usual place for an application's data. Worked out for a named system (with its own path
/// separator) so every system's choice can be checked on any one of them.
/// </summary>
public static class DataFolder
{
    public const string Name = "pedal-bridge";

    public static DataPlatform Current =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>This machine's data folder.</summary>
    public static string Default() =>
        For(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data folder on <paramref name="platform"/>: $XDG_DATA_HOME/pedal-bridge (else
    /// ~/.local/share/pedal-bridge) on Linux, %APPDATA%\pedal-bridge (else the profile's
    /// AppData\Roaming) on Windows, ~/Library/Application Support/pedal-bridge on macOS. A variable
    /// that is empty or not an absolute path is ignored, as the XDG and Windows conventions ask.
    /// </summary>
    public static string For(DataPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
                var appData = environment("APPDATA");
                var roaming = IsWindowsRooted(appData) ? appData! : Join('\\', home, "AppData", "Roaming");
                return Join('\\', roaming, Name);
            case DataPlatform.MacOS:
                return Join('/', home, "Library", "Application Support", Name);
            default:
                var xdg = environment("XDG_DATA_HOME");
                var share = xdg is { Length: > 0 } && xdg[0] == '/' ? xdg : Join('/', home, ".local", "share");
                return Join('/', share, Name);
        }
    }

    /// <summary>A drive path (C:\ or C:/) or a network share (\\server\share).</summary>
    private static bool IsWindowsRooted(string? path) =>
        path is { Length: >= 3 } && (char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal));

    private static string Join(char separator, string first, params string[] rest)
    {
        var path = first.TrimEnd(separator);
        foreach (var part in rest)
        {
            path += separator + part;
        }
        return path;
    }
}
