/*
 * Checks a loaded level's planks, bots, crossings, blimps, explosives, roadside entries and look
 * against fixed ranges. CheckScene returns the first fault as text and null when nothing is wrong,
 * so a level with several faults reports one at a time, in the order of the loops. Entries are
 * numbered from 1 in the messages though the lists count from 0.
 */
namespace PedalBridge.Game.scenes;

public sealed partial class LevelFile
{
    /// <summary>Planks lie only beside the player's line, where the player's own wheels never meet them.</summary>
    public const float MinPlankLane = 0.6f;

    /// <summary>The checks of the planks, the crossings' and blimps' scene values, the bots' drag and the look.</summary>
    private string? CheckScene()
    {
        if (Planks.Count > MaxPieces)
        {
            return $"too many planks (at most {MaxPieces})";
        }
        // Three ground pieces leave two gaps, so a plank may name gap 1 or 2. With a single piece
        // this is 0 and every plank is refused.
        int gaps = Ground.Count - 1;
        for (int i = 0; i < Planks.Count; i++)
        {
            var p = Planks[i];
            if (p.Gap < 1 || p.Gap > gaps)
            {
                return gaps == 0
                    ? $"plank {i + 1} spans gap {p.Gap}, but the course has no gaps"
                    : $"plank {i + 1} spans gap {p.Gap}; the course has gaps 1 to {gaps}";
            }
            // NaN makes every comparison false and would slip through the range tests, so Finite
            // comes first. The lane is measured by its size: -0.9 passes, while 0.3 and 1.5 are
            // refused.
            if (!Finite(p.Z) || MathF.Abs(p.Z) < MinPlankLane || MathF.Abs(p.Z) > MaxBotLane)
            {
                return $"plank {i + 1} needs a lane z from {MinPlankLane} to {MaxBotLane} off the middle, on either side";
            }
        }
        for (int i = 0; i < Bots.Count; i++)
        {
            var d = Bots[i].Drag;
            if (!Finite(d) || d < 0 || d > 5)
            {
                return $"bot {i + 1} needs a drag from 0 to 5";
            }
        }
        for (int i = 0; i < Crossings.Count; i++)
        {
            var c = Crossings[i];
            // The match is exact, so "Far" and a null are refused as well.
            if (c.Heading is not ("far" or "near") || c.AlarmSide is not ("far" or "near"))
            {
                return $"crossing {i + 1} needs a heading and an alarm side of \"far\" or \"near\"";
            }
            if (!Finite(c.Height) || c.Height < 0 || c.Height > 60)
            {
                return $"crossing {i + 1} needs a height from 0 to 60";
            }
            // The alarm's x may be negative, down to -100, but its distance may not.
            if (c.AlarmDistance < 0 || c.AlarmDistance > 500 || !Finite(c.AlarmX) || MathF.Abs(c.AlarmX) > 100)
            {
                return $"crossing {i + 1} needs an alarm distance of 0 to 500 and an alarm x within 100 of the crossing";
            }
        }
        for (int i = 0; i < Blimps.Count; i++)
        {
            var b = Blimps[i];
            if (!Finite(b.TurnRate) || b.TurnRate < 0 || b.TurnRate > 60)
            {
                return $"blimp {i + 1} needs a turn rate from 0 to 60";
            }
        }
        for (int i = 0; i < Explosives.Count; i++)
        {
            if (Explosives[i].LaunchDistance is < 0 or > 5000)
            {
                return $"explosive {i + 1} needs a launch distance of 0 to 5000";
            }
        }
        for (int i = 0; i < Roadside.Count; i++)
        {
            if (Roadside[i].LaunchDistance is < 0 or > 5000)
            {
                return $"roadside entry {i + 1} needs a launch distance of 0 to 5000";
            }
        }
        // The look is checked last, and its null becomes the null that passes the whole scene.
        return Look.Check();
    }
}
