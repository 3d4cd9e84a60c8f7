/*
 * Checks a loaded level and words the first inconsistency as a sentence, with null meaning it
 * passed. Check drives the rest in a fixed order: nulls and number ranges, overall size, ground,
 * and then the things placed on that ground, so each step can rely on what the earlier ones
 * proved. Hazards and scene follow, then sums over all rows, and the par times last. Entry numbers
 * in the messages count from 1.
 */
using System.Text;

namespace PedalBridge.Game.scenes;

public sealed partial class LevelFile
{
    /// <summary>The first inconsistency found, or null.</summary>
    public string? Check()
    {
        // Nulls must be ruled out first, because CheckSize and the loops below read lists and
        // entries without null tests. The ?? chain stops at the first fault.
        var fault = CheckNothingMissing() ?? CheckNumbersInRange() ?? CheckSize();
        if (fault is not null)
        {
            return fault;
        }
        if (Ground.Count == 0)
        {
            return "the course has no ground";
        }
        if (Ground.Count > MaxPieces || Blocks.Count > MaxPieces || Gates.Count > MaxPieces || Coins.Count > MaxPieces || Nitro.Count > MaxPieces || Bots.Count > MaxBots)
        {
            return $"too many entries (at most {MaxPieces} of each, {MaxBots} bots)";
        }
        if (!Finite(Start) || !Finite(Finish))
        {
            return "start and finish must be numbers";
        }
        for (int i = 0; i < Ground.Count; i++)
        {
            var g = Ground[i];
            if (!Finite(g.From) || !Finite(g.To) || g.To <= g.From)
            {
                return $"ground piece {i + 1} must run from a smaller x to a larger one";
            }
            // Pieces must ascend with a real gap between them: after 0 to 50, a piece from 50 is
            // refused and one from 50.5 passes. This order makes Ground[^1].To the course's far
            // end, which the finish test needs.
            if (i > 0 && g.From <= Ground[i - 1].To)
            {
                return $"ground piece {i + 1} starts at {g.From}, inside or touching piece {i}";
            }
        }
        if (!OnGround(Start))
        {
            return $"the start x {Start} is not over ground";
        }
        if (Finish <= Start)
        {
            return $"the finish x {Finish} must lie beyond the start x {Start}";
        }
        // A finish at 200 needs ground under 200 and a last piece that ends at 210 or later.
        if (!OnGround(Finish) || Ground[^1].To < Finish + 10)
        {
            return $"the finish x {Finish} needs ground under it and at least 10 units of ground past it";
        }
        for (int i = 0; i < Blocks.Count; i++)
        {
            var b = Blocks[i];
            if (b.Count < 1 || b.Count > MaxObjectsPerRow || b.Rows < 1 || b.Rows > MaxBlockRows || !Finite(b.X) || !Finite(b.Z) || !(b.Spacing > 0))
            {
                return $"block row {i + 1} needs 1 to {MaxObjectsPerRow} blocks, 1 to {MaxBlockRows} rows and a positive spacing";
            }
            // Tests the row's two ends: 5 blocks from x 10 at spacing 2 put the last at 10 + 4 * 2
            // = 18.
            if (!OnGround(b.X) || !OnGround(b.X + (b.Count - 1) * b.Spacing))
            {
                return $"block row {i + 1} at x {b.X} does not lie on ground";
            }
        }
        for (int i = 0; i < Gates.Count; i++)
        {
            var g = Gates[i];
            // Matched exactly, case included. LevelChecker's walk treats a kind other than
            // "multiply" as a subtraction, so a misspelt one let through would take blocks away.
            if (g.Kind is not ("multiply" or "minus"))
            {
                return $"gate {i + 1} has kind {Quote(g.Kind)}; use \"multiply\" or \"minus\"";
            }
            if (g.Value < 1 || g.Value > MaxGateValue || !OnGround(g.X))
            {
                return $"gate {i + 1} needs a value from 1 to {MaxGateValue} and ground under it";
            }
        }
        for (int i = 0; i < Coins.Count; i++)
        {
            var c = Coins[i];
            if (c.Count < 1 || c.Count > MaxObjectsPerRow || !(c.Spacing > 0) || !Finite(c.X) || !Finite(c.Y))
            {
                return $"coin row {i + 1} needs 1 to {MaxObjectsPerRow} coins and a positive spacing";
            }
        }
        for (int i = 0; i < Nitro.Count; i++)
        {
            var n = Nitro[i];
            if (!Finite(n.X) || !Finite(n.Y) || !Finite(n.Z))
            {
                return $"nitro pickup {i + 1} needs a numeric position";
            }
        }
        for (int i = 0; i < Bots.Count; i++)
        {
            var b = Bots[i];
            if (!OnGround(b.X) || !Finite(b.Z) || MathF.Abs(b.Z) > MaxBotLane)
            {
                return $"bot {i + 1} must start over ground, at most {MaxBotLane} off the middle of the course";
            }
        }
        if (Crossings.Count > MaxCrossings || Blimps.Count > MaxBlimps)
        {
            return $"too many entries (at most {MaxCrossings} crossings and {MaxBlimps} blimps)";
        }
        for (int i = 0; i < Crossings.Count; i++)
        {
            var c = Crossings[i];
            if (c.Kind is not ("train" or "plane"))
            {
                return $"crossing {i + 1} has kind {Quote(c.Kind)}; use \"train\" or \"plane\"";
            }
            if (!Finite(c.X) || !OnGround(c.X))
            {
                return $"crossing {i + 1} needs ground under it";
            }
            if (c.Speed < 1 || c.Speed > 200 || c.RestartTime < 1 || c.RestartTime > 600 || c.Activation < 0 || c.Activation > 500 || !Finite(c.From) || c.From < 20 || c.From > 500)
            {
                return $"crossing {i + 1} needs a speed of 1 to 200, a restart time of 1 to 600 s, an activation distance of 0 to 500 and a start 20 to 500 units off the course";
            }
        }
        for (int i = 0; i < Blimps.Count; i++)
        {
            var b = Blimps[i];
            // The ranges state what must hold and are then negated, so NaN, for which these
            // comparisons are false, is refused.
            if (!Finite(b.X) || !Finite(b.Y) || !(b.Radius >= 20 && b.Radius <= 500) || !(b.Speed > 0 && b.Speed <= 100))
            {
                return $"blimp {i + 1} needs a numeric position, a radius of 20 to 500 and a speed above 0 up to 100";
            }
        }
        // CheckTotals must come after the loops and CheckHazards, which prove each count at least
        // 1; otherwise a negative count could offset a large one in its sums. A level without par
        // times skips the last check.
        return CheckHazards() ?? CheckTotals() ?? Par?.Check();
    }

    /// <summary>How long the course is and how far its rows reach, before anything is checked against the ground.</summary>
    private string? CheckSize()
    {
        // Runs before Check refuses empty ground, hence the count test. The pieces' order is not
        // proved yet either, so the span is the true length only if the level also passes that
        // later test.
        if (Ground.Count > 0 && Ground[^1].To - Ground[0].From > MaxCourseLength)
        {
            return $"the course runs {Ground[^1].To - Ground[0].From} units; at most {MaxCourseLength}";
        }
        if (PileCap < 1 || PileCap > MaxPileCap)
        {
            return $"pile_cap {PileCap} must be 1 to {MaxPileCap}";
        }
        for (int i = 0; i < Coins.Count; i++)
        {
            var c = Coins[i];
            // The x of the row's last coin: 10 coins from x 100 at spacing 3 end at 127. Count is
            // still unchecked here, so the clamp keeps a negative or huge one from distorting the
            // product until Check refuses it. CheckNumbersInRange has already bounded the first x.
            if (MathF.Abs(c.X + Math.Clamp(c.Count - 1, 0, MaxObjectsPerRow) * c.Spacing) > MaxCoordinate)
            {
                return $"coin row {i + 1} reaches beyond x ±{MaxCoordinate}";
            }
        }
        for (int i = 0; i < Roadside.Count; i++)
        {
            var r = Roadside[i];
            if (MathF.Abs(r.X + Math.Clamp(r.Count - 1, 0, MaxRoadsideRow) * r.Spacing) > MaxCoordinate)
            {
                return $"roadside entry {i + 1} reaches beyond x ±{MaxCoordinate}";
            }
        }
        return null;
    }

    /// <summary>Objects summed over all rows: what one frame has to step and draw.</summary>
    private string? CheckTotals()
    {
        // Counts are widened to long before adding, so the sum cannot wrap round int and slip
        // under the limit.
        long coins = Coins.Sum(c => (long)c.Count);
        if (coins > MaxCoins)
        {
            return $"{coins} coins in all; at most {MaxCoins}";
        }
        long blocks = Blocks.Sum(b => (long)b.Count * b.Rows);
        if (blocks > MaxBlocks)
        {
            return $"{blocks} blocks in all; at most {MaxBlocks}";
        }
        long made = LevelBuilder.GateBlocksAtMost(this);
        if (blocks + made > MaxRaceBlocks)
        {
            return $"its gates can make {made} blocks, {blocks + made} with those lying on the course; at most {MaxRaceBlocks} in a race (lower pile_cap or the gates' values)";
        }
        long roadside = Roadside.Sum(r => (long)r.Count);
        if (roadside > MaxRoadside)
        {
            return $"{roadside} things beside the road in all; at most {MaxRoadside}";
        }
        return null;
    }

    /// <summary>A text from the file, quoted, cut short and on one line, for a refusal.</summary>
    private static string Quote(string? text)
    {
        if (text is null)
        {
            return "null";
        }
        var sb = new StringBuilder("\"");
        // A text over 40 characters becomes its first 40 plus three dots. Surrogates turn into ?
        // one by one, so a cut through the middle of a pair leaves no broken half, and an emoji
        // stored as a pair shows as ??.
        foreach (var ch in text.Length > 40 ? text[..40] + "..." : text)
        {
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) || ch is '\u2028' or '\u2029' ? '?' : ch);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Called once the ground's order and the finish are settled, since the explosive tests use
    /// both. It also proves the roadside counts that CheckTotals sums afterwards.
    /// </summary>
    private string? CheckHazards()
    {
        if (Explosives.Count > MaxPieces || Roadside.Count > MaxPieces)
        {
            return $"too many explosives or roadside entries (at most {MaxPieces} of each)";
        }
        for (int i = 0; i < Explosives.Count; i++)
        {
            var e = Explosives[i];
            if (!Finite(e.X) || !Finite(e.Z) || MathF.Abs(e.Z) > LevelBuilder.CourseWidth / 2 - 0.5f || !OnGround(e.X))
            {
                return $"explosive {i + 1} needs ground under it and a z within the road";
            }
            // Ground is tested at the point RunUp before the explosive. With the finish at 200, x
            // 198.5 passes the second test and 199 is refused.
            if (!OnGround(e.X - ExplosiveSpot.RunUp) || e.X + 1 >= Finish)
            {
                return $"explosive {i + 1} at x {e.X} needs {ExplosiveSpot.RunUp} units of road before it and must lie before the finish";
            }
        }
        for (int i = 0; i < Roadside.Count; i++)
        {
            var r = Roadside[i];
            if (Array.IndexOf(RoadsideSpot.Kinds, r.Kind) < 0)
            {
                return $"roadside entry {i + 1} has kind {Quote(r.Kind)}; use one of {string.Join(", ", RoadsideSpot.Kinds)}";
            }
            if (!Finite(r.X) || !Finite(r.Z) || MathF.Abs(r.Z) < LevelBuilder.CourseWidth / 2 + 2)
            {
                return $"roadside entry {i + 1} needs a numeric position at least {LevelBuilder.CourseWidth / 2 + 2} units off the middle of the road";
            }
            if (r.Count < 1 || r.Count > MaxRoadsideRow || !(r.Spacing > 0))
            {
                return $"roadside entry {i + 1} needs a count from 1 to {MaxRoadsideRow} and a positive spacing";
            }
        }
        return CheckScene();
    }

    private static bool Finite(float v) => float.IsFinite(v);
}
