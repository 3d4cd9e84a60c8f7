using System.Globalization;
using System.Text;
using System.Text.Json;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;
using PedalBridge.Game.platform;
using PedalBridge.Game.state;

namespace PedalBridge.Game.scenes;

/// <summary>
/// Proves a level playable: it reads the course (gap widths, blocks offered and needed), then races it
/// headless twice, with the good scripted player and with the careless one. A level is ok when the good
/// player wins from first place, the careless one does not win wherever there is a gap (or a crate to
/// jump), and every gap is wider than a bare jump clears and can be bridged with the blocks the course
/// offers before it.
/// </summary>
public static class LevelChecker
{
    /// <summary>
    /// The widest gap a bike at cruising speed clears with no ramp at all (its wheels bounce over the
    /// far edge); a gap must be wider than this, or the careless player wins it.
    /// </summary>
    public const float BareJump = 9f;

    /// <summary>Game-clock seconds a checked race may last before it counts as never ending.</summary>
    public const float MaxRaceSeconds = 240f;

    public const float FrameTime = 1f / 60f;

    /// <summary>Units past a gap's far edge that a bike's flight may still come down in, and a wasteful ramp's blocks fall.</summary>
    public const float LandingRunOut = 12f;

    /// <summary>
    /// Half the width, across the course, of a gap's crossing: the whole width of its water, where a
    /// ramp is laid and falls away, the bike flies, and nothing has ground to stand on.
    /// </summary>
    public const float CrossingHalfWidth = LevelBuilder.CourseWidth / 2 + 20;

    /// <summary>Checks <paramref name="level"/>; <paramref name="number"/> names a shipped level, else <paramref name="source"/> names the file.</summary>
    public static LevelCheck Check(LevelFile level, string source, int? number = null, int seed = 1)
    {
        var course = Course.Read(level);
        var good = Race(level, source, AutoplayPolicy.Good, seed);
        var careless = Race(level, source, AutoplayPolicy.Careless, seed);
        var why = course.Fault;
        if (why is null && (good.Outcome != "won" || good.Place != 1))
        {
            why = good.Outcome == "none"
                ? $"the good player's race did not end within {MaxRaceSeconds} s"
                : $"the good player {Describe(good)}";
        }
        if (why is null && course.HasJumps && careless.Outcome == "won")
        {
            why = "the careless player, who never lays a bridge, won";
        }
        var par = level.Par ?? (good.Outcome == "won" ? ParTimes.FromGoodRun(good.TimeS) : null);
        if (why is null && par is not null && MedalOf(good, par) != Medal.Gold)
        {
            why = $"the good player's {Num(good.TimeS)} s misses gold ({ParTimes.Seconds(par.Gold)})";
        }
        return new LevelCheck(number, source, course, good, careless, why) { Par = par, ParFromFile = level.Par is not null };
    }

    /// <summary>Races <paramref name="level"/> once in a world of its own, with a store in memory, and returns how the race ended.</summary>
    public static RaceRecord Race(LevelFile level, string source, AutoplayPolicy policy, int seed = 1)
    {
        RaceState.Reset();
        var world = new GameWorld(new ProgressStore(), seed) { Analytics = new LocalAnalytics() };
        GameScenes.Register(world.Scenes, level, source);
        world.Scenes.OpenNow(1);
        world.InputSource = Autoplay.For(world, policy);
        int limit = (int)(MaxRaceSeconds / FrameTime);
        for (int i = 0; i < limit && RaceOutcome.Races.Count == 0; i++)
        {
            world.Frame(FrameTime);
        }
        var result = RaceOutcome.Races.Count > 0 ? RaceOutcome.Races[0] : new RaceRecord(world.ActiveScene?.Name ?? "", "none", 0, 0, MaxRaceSeconds);
        RaceState.Reset();
        return result;
    }

    /// <summary>The medal a race earned: only a won race earns one.</summary>
    public static Medal MedalOf(RaceRecord race, ParTimes? par) =>
        race.Outcome == "won" && par is not null ? par.MedalFor(race.TimeS) : Medal.None;

    private static string Describe(RaceRecord r) => r.Outcome switch
    {
        "died" => $"died after {Num(r.TimeS)} s",
        "lost" => $"finished in place {r.Place}",
        _ => $"ended the race \"{r.Outcome}\" in place {r.Place}",
    };

    private static string Num(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>What the course offers and asks, read from the file alone.</summary>
    public sealed record Course(float Length, float[] Gaps, int BlocksOffered, int BlocksNeeded, int Bots, int Coins, bool HasJumps, string? Fault)
    {
        /// <summary>
        /// Walks the course along x with an ideal player: every lying block picked up, every gate passed,
        /// and at each gap or crate the blocks the good player lays for it. The first place where the
        /// pile falls short, or a gap a bare jump clears, is the course's fault.
        /// </summary>
        public static Course Read(LevelFile level)
        {
            var events = new List<(float X, int Order, Action<Walk> Apply)>();
            foreach (var row in level.Blocks)
            {
                for (int i = 0; i < row.Count; i++)
                {
                    events.Add((row.X + i * row.Spacing, 0, w => w.Pick(row.Rows)));
                }
            }
            foreach (var gate in level.Gates)
            {
                events.Add((gate.X, 1, w => w.Gate(gate)));
            }
            int number = 0;
            var gaps = level.Gaps.ToArray();
            foreach (var (from, to) in gaps)
            {
                int n = ++number;
                // The good player starts holding a few units before the edge.
                events.Add((from - Autoplay.DefaultHoldLead, 2, w => w.Cross($"gap {n}", to - from, bare: true)));
            }
            number = 0;
            foreach (var (from, to) in level.Jumps)
            {
                int n = ++number;
                events.Add((from, 2, w => w.Cross($"the crate at x {Num(to - 1)}", to - from, bare: false)));
            }
            var walk = new Walk();
            foreach (var e in events.OrderBy(e => e.X).ThenBy(e => e.Order))
            {
                e.Apply(walk);
            }
            string? fault = walk.Fault ?? SceneryInCrossing(level, gaps);
            int coins = level.Coins.Sum(c => c.Count);
            return new Course(level.Finish - level.Start, gaps.Select(g => g.To - g.From).ToArray(), walk.Offered, walk.Needed, level.Bots.Count, coins, events.Any(e => e.Order == 2), fault);
        }

        /// <summary>
        /// The first roadside thing that stands in a gap's crossing: from where the hold starts before
        /// the near edge to where the bike comes down past the far one, across the water's width.
        /// Ramps and bikes would fly through it, and over the water it stands on nothing.
        /// </summary>
        public static string? SceneryInCrossing(LevelFile level, (float From, float To)[] gaps)
        {
            for (int k = 0; k < level.Roadside.Count; k++)
            {
                var spot = level.Roadside[k];
                var (hx, hz) = HalfSize(spot);
                if (MathF.Abs(spot.Z) - hz >= CrossingHalfWidth)
                {
                    continue;
                }
                for (int i = 0; i < spot.Count; i++)
                {
                    float x = spot.X + i * spot.Spacing;
                    for (int g = 0; g < gaps.Length; g++)
                    {
                        var (from, to) = gaps[g];
                        if (x + hx > from - LevelBuilder.HoldFrom && x - hx < to + LandingRunOut)
                        {
                            return $"roadside entry {k + 1} ({spot.Kind} at x {Num(x)}) stands in gap {g + 1}'s crossing, x {Num(from - LevelBuilder.HoldFrom)} to {Num(to + LandingRunOut)}";
                        }
                    }
                }
            }
            return null;
        }

        /// <summary>Half the ground a roadside thing of <paramref name="spot"/>'s kind covers, along and across the course.</summary>
        public static (float X, float Z) HalfSize(RoadsideSpot spot) => spot.Kind switch
        {
            "house" => (5f, 4.5f),
            "tower" => (4.5f, 4.5f),
            "truck" => (4.5f, 2.5f),
            "tree" => (2f, 2f),
            "pine" => (1.75f, 1.75f),
            "flag" => (1.6f, 0.3f),
            "rock" => (1.5f, 1.5f),
            "cactus" => (1.2f, 1.2f),
            _ => (spot.Spacing / 2 + 0.2f, 1.5f),
        };
    }

    /// <summary>The pile of an ideal player walking the course.</summary>
    public sealed class Walk
    {
        public int Pile { get; private set; }

        public int Offered { get; private set; }

        public int Needed { get; private set; }

        public string? Fault { get; private set; }

        public void Pick(int blocks)
        {
            Pile += blocks;
            Offered += blocks;
        }

        public void Gate(GateSpot gate)
        {
            if (gate.Kind == "multiply")
            {
                int made = gate.Value * Pile;
                Pile += made;
                Offered += made;
            }
            else
            {
                Pile = Math.Max(0, Pile - gate.Value);
            }
        }

        public void Cross(string what, float width, bool bare)
        {
            int need = Autoplay.BlocksFor(width);
            Needed += need;
            if (Fault is null && bare && width <= BareJump)
            {
                Fault = $"{what} is {Num(width)} units wide; a bike jumps {Num(BareJump)} without a bridge";
            }
            if (Fault is null && Pile < need)
            {
                Fault = $"{what} ({Num(width)} units) needs {need} blocks, but the course offers only {Pile} on the pile before it";
            }
            Pile = Math.Max(0, Pile - need);
        }
    }
}

/// <summary>The checker's verdict on one level, written as one JSON line.</summary>
public sealed record LevelCheck(int? Number, string Source, LevelChecker.Course Course, RaceRecord Good, RaceRecord Careless, string? Why)
{
    public bool Ok => Why is null;

    /// <summary>The level's par times: its file's, else those of the good run; null when the good player did not win.</summary>
    public ParTimes? Par { get; init; }

    /// <summary>True when the par times are the file's own.</summary>
    public bool ParFromFile { get; init; }

    /// <summary>The daily level's date, when this is one; it names the line instead of a number or a file.</summary>
    public string? Daily { get; init; }

    /// <summary>How many draws the daily generator made before this level (1 when the first was kept).</summary>
    public int Draws { get; init; }

    public string JsonLine()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            if (Daily is not null)
            {
                w.WriteString("daily", Daily);
                w.WriteNumber("draws", Draws);
            }
            else if (Number is int n)
            {
                w.WriteNumber("level", n);
            }
            else
            {
                w.WriteString("file", Source);
            }
            w.WriteNumber("length", Round(Course.Length));
            w.WriteStartArray("gaps");
            foreach (var g in Course.Gaps)
            {
                w.WriteNumberValue(Round(g));
            }
            w.WriteEndArray();
            w.WriteNumber("blocks_offered", Course.BlocksOffered);
            w.WriteNumber("blocks_needed", Course.BlocksNeeded);
            w.WriteNumber("bots", Course.Bots);
            w.WriteNumber("coins", Course.Coins);
            if (Par is null)
            {
                w.WriteNull("par");
            }
            else
            {
                w.WriteStartObject("par");
                w.WriteNumber("gold", Math.Round(Par.Gold, 2));
                w.WriteNumber("silver", Math.Round(Par.Silver, 2));
                w.WriteNumber("bronze", Math.Round(Par.Bronze, 2));
                w.WriteString("from", ParFromFile ? "file" : "good run");
                w.WriteEndObject();
            }
            Race(w, "good", Good, Par);
            Race(w, "careless", Careless, Par);
            w.WriteBoolean("ok", Ok);
            if (Why is null)
            {
                w.WriteNull("why");
            }
            else
            {
                w.WriteString("why", Why);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The line for a level that could not be read at all: a shipped one by <paramref name="number"/>, else by its file.</summary>
    public static string Unreadable(int? number, string file, string why)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            if (number is int n)
            {
                w.WriteNumber("level", n);
            }
            else
            {
                w.WriteString("file", file);
            }
            w.WriteBoolean("ok", false);
            w.WriteString("why", why);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void Race(Utf8JsonWriter w, string name, RaceRecord r, ParTimes? par)
    {
        w.WriteStartObject(name);
        w.WriteString("outcome", r.Outcome);
        w.WriteNumber("place", r.Place);
        w.WriteNumber("time_s", Math.Round(r.TimeS, 2));
        w.WriteNumber("coins", r.Coins);
        w.WriteString("medal", LevelChecker.MedalOf(r, par).ToString().ToLowerInvariant());
        w.WriteEndObject();
    }

    private static double Round(float v) => Math.Round(v, 2);
}
