using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace PedalBridge.Game.scenes;

/// <summary>
/// The daily level: a course drawn from the date alone (the same date gives the same level on every
/// machine) out of the pieces the shipped levels use: their looks, gaps bridged with lying blocks or a
/// multiplying gate, coin rows, nitro, bots with planks in their lanes, a train or a plane, a crate to
/// jump and the scenery beside the road. Each draw is proven by the checker; one it refuses gives way
/// to the next draw of the date, at most <see cref="MaxDraws"/> draws in all.
/// </summary>
public static class DailyLevel
{
    public const int MaxDraws = 8;

    /// <summary>The seed the checker races a daily draw with, whatever the run's own seed: the verdict must not depend on the machine's run.</summary>
    public const int CheckSeed = 1;

    /// <summary>A date's daily level: the first draw the checker passed (its entry and check), and how many draws it took; or why none passed.</summary>
    public sealed record Result(DateOnly Date, LevelEntry? Entry, LevelCheck? Check, int Draws, string? Why)
    {
        public bool Ok => Entry is not null;
    }

    /// <summary>The source a daily level's replays and ghosts name: "daily 2027-01-03".</summary>
    public static string Source(DateOnly date) => "daily " + Text(date);

    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a date as the command line and a replay give it: "2027-01-03".</summary>
    public static DateOnly? Parse(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>
    /// Draws the date's levels in order until the checker passes one, at most <see cref="MaxDraws"/>;
    /// <paramref name="check"/> stands in for the checker (tests).
    /// </summary>
    public static Result Make(DateOnly date, Func<LevelFile, string, LevelCheck>? check = null)
    {
        check ??= static (level, source) => LevelChecker.Check(level, source, null, CheckSeed);
        string? why = null;
        for (int draw = 1; draw <= MaxDraws; draw++)
        {
            var level = Draw(date, draw);
            var source = Source(date);
            if (level.Check() is { } fault)
            {
                why = fault;
                continue;
            }
            var verdict = check(level, source) with { Daily = Text(date), Draws = draw };
            if (verdict.Ok)
            {
                var entry = new LevelEntry(LevelKind.Daily, level, source, Hash(level))
                {
                    Date = date,
                    Par = level.Par ?? verdict.Par ?? ParTimes.FromGoodRun(verdict.Good.TimeS),
                };
                return new Result(date, entry, verdict, draw, null);
            }
            why = verdict.Why;
        }
        return new Result(date, null, null, MaxDraws, $"none of the {MaxDraws} draws for {Text(date)} passed the checker (the last: {why})");
    }

    /// <summary>The version of a generated level: SHA-256 of its JSON, first 16 hex digits, as a file's.</summary>
    public static string Hash(LevelFile level) =>
        Convert.ToHexStringLower(SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(level, LevelJson.Default.LevelFile)), 0, 8);

    /// <summary>Draw number <paramref name="draw"/> (from 1) of <paramref name="date"/>'s level, before any check.</summary>
    public static LevelFile Draw(DateOnly date, int draw)
    {
        var r = new Draws(Mix((ulong)date.DayNumber * 0x9E3779B97F4A7C15UL ^ (ulong)draw));
        var looks = LevelCatalog.ShippedLevels().Select(LevelCatalog.Get).Select(l => l.Look).ToArray();
        var level = new LevelFile
        {
            Name = "Daily " + date.ToString("d MMM", CultureInfo.InvariantCulture),
            Start = 0,
            Look = looks[r.Below(looks.Length)],
        };

        int gaps = 2 + r.Below(3);
        float groundFrom = -20;
        int bots = 2 + r.Below(3);
        var lanes = new[] { 1.2f, -1.2f };
        for (int b = 0; b < bots; b++)
        {
            level.Bots.Add(new BotSpot { X = 15 + 12 * b + r.Between(0, 8), Z = lanes[b % 2], Drag = r.Between(0.58f, 0.8f) });
        }

        float cursor = 0;
        for (int g = 0; g < gaps; g++)
        {
            // The run-up: blocks (or a few and a gate that multiplies them), coins, maybe nitro, scenery.
            float width = MathF.Round(r.Between(26, 36));
            int need = Autoplay.BlocksFor(width);
            float segment = g == 0 ? r.Between(120, 160) : r.Between(130, 170);
            float from = cursor + segment;
            float blocksAt = cursor + (g == 0 ? 15 : LevelChecker.LandingRunOut + 60);
            if (r.Chance(0.4f))
            {
                int lying = 6 + r.Below(5);
                int factor = 2 + r.Below(2);
                level.Blocks.Add(new BlockRow { X = blocksAt, Count = lying, Spacing = 1.5f });
                level.Gates.Add(new GateSpot { X = blocksAt + lying * 1.5f + 12, Kind = "multiply", Value = factor });
            }
            else
            {
                int rows = need > 14 ? 2 : 1;
                level.Blocks.Add(new BlockRow { X = blocksAt, Count = (need + 6 + rows - 1) / rows, Spacing = 1.5f, Rows = rows });
            }
            level.Coins.Add(new CoinRow { X = blocksAt + 5, Y = 1.2f, Count = 8 + r.Below(8), Spacing = 2 });
            if (r.Chance(0.5f))
            {
                // Over the gap: only a full ramp's flight reaches these.
                level.Coins.Add(new CoinRow { X = from + 6, Y = 5, Count = 4 + r.Below(4), Spacing = 3 });
            }
            if (r.Chance(0.35f))
            {
                level.Nitro.Add(new NitroSpot { X = from - 30 - r.Between(0, 10), Y = 1.1f });
            }
            Roadside(level, r, cursor + (g == 0 ? 0 : LevelChecker.LandingRunOut + 40), from - LevelBuilder.HoldFrom - 8);

            level.Ground.Add(new GroundPiece { From = groundFrom, To = from });
            foreach (var z in lanes)
            {
                level.Planks.Add(new PlankSpot { Gap = g + 1, Z = z });
            }
            groundFrom = from + width;
            cursor = groundFrom;
        }

        // The last stretch: maybe a crossing or a crate, then the line, with the crowd.
        float last = r.Between(150, 200);
        float hazardAt = cursor + LevelChecker.LandingRunOut + 70;
        switch (r.Below(4))
        {
            case 0:
                level.Crossings.Add(new CrossingSpot { X = hazardAt, Kind = "train", Speed = 40, RestartTime = 8, Activation = 45, From = 40 });
                break;
            case 1:
                level.Crossings.Add(new CrossingSpot { X = hazardAt, Kind = "plane", Speed = 32, RestartTime = 20, Activation = 60, From = 45, Height = 1.5f });
                break;
            case 2:
                level.Blocks.Add(new BlockRow { X = hazardAt - 40, Count = 10, Spacing = 1.5f });
                level.Explosives.Add(new ExplosiveSpot { X = hazardAt + 10 });
                break;
        }
        level.Coins.Add(new CoinRow { X = cursor + 40, Y = 1.2f, Count = 10 + r.Below(10), Spacing = 2 });
        level.Finish = cursor + last;
        level.Ground.Add(new GroundPiece { From = groundFrom, To = level.Finish + 30 });
        Roadside(level, r, cursor + LevelChecker.LandingRunOut + 40, level.Finish - 10);
        level.Roadside.Add(new RoadsideSpot { X = level.Finish - 25, Z = -7, Kind = "spectators", Count = 12, Spacing = 1.1f });
        return level;
    }

    /// <summary>Scenery in the stretch from <paramref name="from"/> to <paramref name="to"/>, well off the road.</summary>
    private static void Roadside(LevelFile level, Draws r, float from, float to)
    {
        string[] far = ["house", "tree", "pine", "rock", "tower"];
        string[] near = ["tree", "pine", "rock", "cactus"];
        if (to - from < 20)
        {
            return;
        }
        int count = 2 + r.Below(3);
        float spacing = MathF.Min(16, (to - from) / count);
        level.Roadside.Add(new RoadsideSpot { X = from, Z = -30 - r.Between(0, 6), Kind = far[r.Below(far.Length)], Count = count, Spacing = spacing });
        if (r.Chance(0.5f))
        {
            level.Roadside.Add(new RoadsideSpot { X = from + 5, Z = 30, Kind = near[r.Below(near.Length)], Count = count, Spacing = spacing });
        }
        if (r.Chance(0.5f))
        {
            level.Roadside.Add(new RoadsideSpot { X = from + 8, Z = -6.5f, Kind = "flag", Count = 3, Spacing = 5 });
        }
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>SplitMix64: a generator of its own, so a date draws the same numbers on every machine and build.</summary>
    private sealed class Draws(ulong seed)
    {
        private ulong state = seed;

        private ulong Next() => Mix(state += 0x9E3779B97F4A7C15UL);

        /// <summary>A whole number from 0 to <paramref name="n"/> − 1.</summary>
        public int Below(int n) => (int)(Next() % (ulong)n);

        /// <summary>A number from <paramref name="lo"/> to <paramref name="hi"/>, rounded to tenths so it reads as a level file would.</summary>
        public float Between(float lo, float hi) => MathF.Round((lo + (hi - lo) * (float)((Next() >> 11) * (1.0 / (1UL << 53)))) * 10) / 10;

        public bool Chance(float p) => (Next() >> 11) * (1.0 / (1UL << 53)) < p;
    }
}
