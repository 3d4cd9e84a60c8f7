namespace PedalBridge.Desktop.Launch;

/// <summary>What the command line asked for. Null means "not given"; the defaults are the host's.</summary>
public sealed record LaunchOptions
{
    /// <summary>Run without a window, on fixed 1/60 s frames as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (or the process is stopped).</summary>
    public int? Frames { get; init; }

    /// <summary>The first scene, by name or build number.</summary>
    public string? Scene { get; init; }

    public string? LevelFile { get; init; }

    /// <summary>Folder of the progress store; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed --seed gives; null lets <see cref="SessionSeed"/> choose.</summary>
    public int? Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The scripted player's policy named after --autoplay ("good", "careless"); null for the good one.</summary>
    public string? AutoplayPolicy { get; init; }

    /// <summary>--check-levels: the level files to check (empty for every shipped level); null when not asked.</summary>
    public string[]? CheckLevels { get; init; }

    /// <summary>PNG file for the last drawn frame (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>"low" or "high" fixes how much the renderer spends on shadows and particles; null lets it step down when frames run slow.</summary>
    public string? Quality { get; init; }

    /// <summary>Print one JSON line on stdout at exit.</summary>
    public bool Report { get; init; }

    /// <summary>Write the run's first race to this replay file.</summary>
    public string? Record { get; init; }

    /// <summary>--daily: the date ("2027-01-03") whose daily level to race, or to check with --check-levels.</summary>
    public string? Daily { get; init; }

    /// <summary>A friend's replay or ghost file to race against in its level.</summary>
    public string? Ghost { get; init; }

    /// <summary>Play this replay file instead of a game.</summary>
    public string? Replay { get; init; }

    /// <summary>--render-icon: the folder to draw the game's icon files into, instead of playing.</summary>
    public string? RenderIcon { get; init; }
}
