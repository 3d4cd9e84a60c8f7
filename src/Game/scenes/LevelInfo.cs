using PedalBridge.Engine.Core;

namespace PedalBridge.Game.scenes;

/// <summary>What the level builder knows about the course, kept in the scene for the scripted player and tests.</summary>
public sealed class LevelInfo : Component
{
    private (float From, float To)[] gaps = [];
    private LevelFile level = null!;

    public LevelFile Level
    {
        get => level;
        set
        {
            level = value;
            // Explosives are jumped like gaps, so the scripted player treats their run-up as one.
            gaps = value.Gaps.Concat(value.Jumps).OrderBy(g => g.From).ToArray();
        }
    }

    public string Source { get; set; } = "";

    /// <summary>Which level this is: its kind, its key in the store, its version and par times.</summary>
    public LevelEntry Entry { get; set; } = null!;

    /// <summary>The player's bike, chosen when the level was built.</summary>
    public GameObject PlayerBike { get; set; } = null!;

    public Engine.Ui.Button? StartButton { get; set; }

    public Engine.Ui.Button? NextButton { get; set; }

    public Engine.Ui.Button? RetryButton { get; set; }

    /// <summary>The nearest gap whose far edge lies beyond <paramref name="x"/>, or null.</summary>
    public (float From, float To)? GapAhead(float x)
    {
        foreach (var gap in gaps)
        {
            if (gap.To > x)
            {
                return gap;
            }
        }
        return null;
    }
}
