using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.scenes;

/// <summary>
/// A race level as data: the course along +x (ground pieces with gaps between them), the start and
/// the finish, and what lies on the course. Read with <see cref="Parse"/>, which refuses a damaged or
/// inconsistent file with one line naming the file and the fault. Limits keep every level at full frame
/// rate: numbers finite and within <see cref="MaxCoordinate"/>, a course at most
/// <see cref="MaxCourseLength"/> long, <see cref="MaxCoins"/> coins and <see cref="MaxBlocks"/> blocks in
/// all, and a <see cref="PileCap"/> that multiplier gates stop at.
/// </summary>
public sealed partial class LevelFile
{
    /// <summary>Caps that keep a hostile file from asking for millions of objects.</summary>
    public const int MaxPieces = 200;
    public const int MaxObjectsPerRow = 500;
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Riders, crossings and airships each cost a body or a path walked every step.</summary>
    public const int MaxBots = 16, MaxCrossings = 16, MaxBlimps = 16;

    /// <summary>Rows of a block row side by side: 8 already fill the road.</summary>
    public const int MaxBlockRows = 8;

    /// <summary>The largest factor or count a gate shows.</summary>
    public const int MaxGateValue = 20;

    /// <summary>Things in one roadside row.</summary>
    public const int MaxRoadsideRow = 40;

    /// <summary>No number in a level file lies further than this from 0: a course is a few thousand units long.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>From the west end of the first ground piece to the east end of the last.</summary>
    public const float MaxCourseLength = 20_000f;

    /// <summary>
    /// Coins in the whole level, summed over its rows. Spinning coins cost little physics time; each is
    /// a mesh to draw, so the cap allows as many meshes as the blocks' cap (<c>bench -- caps</c> measures both).
    /// </summary>
    public const int MaxCoins = 1_000;

    /// <summary>
    /// Blocks lying on the course, summed over rows and their depth. Stepping them is cheap; drawing is
    /// what counts: each block is two meshes with its shadow (<c>bench -- caps</c>).
    /// </summary>
    public const int MaxBlocks = 1_000;

    /// <summary>
    /// Blocks one race can make in all: those lying on the course and the most its multiplier gates can
    /// make (each is built ahead when the level opens). A block costs a few kilobytes; 200 gates of ×20
    /// with a cap of 500 asked for 100 000 of them, hundreds of megabytes before the first frame.
    /// </summary>
    public const int MaxRaceBlocks = 3_000;

    /// <summary>
    /// Things beside the road in all, summed over counts. A tree is four meshes with their shadows, so
    /// a few hundred already weigh on the drawing under a software renderer (<c>bench -- caps</c>).
    /// </summary>
    public const int MaxRoadside = 200;

    /// <summary>
    /// The largest <see cref="PileCap"/> a level may ask for, and the one it gets by default: each block
    /// of the pile is two meshes to draw, and a pile's frame grows faster than its size beyond this
    /// (<c>bench -- caps --kinds pile</c>).
    /// </summary>
    public const int MaxPileCap = blocks.multiplier.MaxPileCap;

    /// <summary>
    /// How far off the middle a bot may ride and still be ranked ahead of a player it beat to the line:
    /// held on the line 1.2 off the middle, it is nearer the finish than the player's bike is when the
    /// bike's nose enters the finish zone. A lane of 1.2 also keeps a bot's wheels off the player's
    /// ramp, whose blocks reach 1 off the middle.
    /// </summary>
    public const float MaxBotLane = 1.2f;

    public string Name { get; set; } = "";

    /// <summary>
    /// The most blocks a multiplier gate fills the pile up to: a gate that would take the pile past it
    /// creates only the blocks up to the cap. Blocks picked up from the course are not limited by it.
    /// </summary>
    public int PileCap { get; set; } = MaxPileCap;

    /// <summary>x of the player's bike at the start.</summary>
    public float Start { get; set; }

    /// <summary>x of the finish line.</summary>
    public float Finish { get; set; }

    /// <summary>Solid course pieces, in order along x; the space between two pieces is a gap with a death zone below.</summary>
    public List<GroundPiece> Ground { get; set; } = [];

    public List<BlockRow> Blocks { get; set; } = [];

    public List<GateSpot> Gates { get; set; } = [];

    public List<CoinRow> Coins { get; set; } = [];

    public List<BotSpot> Bots { get; set; } = [];

    /// <summary>Nitro pickups, each a quarter of the gauge.</summary>
    public List<NitroSpot> Nitro { get; set; } = [];

    /// <summary>Explosive crates on the road; a rider who touches one dies, so the bike has to jump them.</summary>
    public List<ExplosiveSpot> Explosives { get; set; } = [];

    /// <summary>Things beside the road, each on its own patch of grass.</summary>
    public List<RoadsideSpot> Roadside { get; set; } = [];

    /// <summary>
    /// Stretches of road the bike must be airborne over: from <see cref="ExplosiveSpot.RunUp"/> units
    /// before each explosive to just past it. A player lays a ramp for these as for a gap.
    /// </summary>
    [JsonIgnore]
    public IEnumerable<(float From, float To)> Jumps
    {
        get
        {
            foreach (var e in Explosives)
            {
                yield return (e.X - ExplosiveSpot.RunUp, e.X + 1);
            }
        }
    }
    /// <summary>Places where a train or a plane crosses the course, each with its alarm.</summary>
    public List<CrossingSpot> Crossings { get; set; } = [];

    /// <summary>Airships circling over the course.</summary>
    public List<BlimpSpot> Blimps { get; set; } = [];

    /// <summary>Fixed planks over gaps, in the bots' lanes beside the player's line.</summary>
    public List<PlankSpot> Planks { get; set; } = [];

    /// <summary>Colours of the ground, water and sky and the backdrop behind the course.</summary>
    public LevelLook Look { get; set; } = new();

    /// <summary>The times that earn gold, silver and bronze; null takes them from the good scripted player's run.</summary>
    public ParTimes? Par { get; set; }

    /// <summary>The gaps between consecutive ground pieces, as (from x, to x).</summary>
    [JsonIgnore]
    public IEnumerable<(float From, float To)> Gaps
    {
        get
        {
            for (int i = 1; i < Ground.Count; i++)
            {
                yield return (Ground[i - 1].To, Ground[i].From);
            }
        }
    }

    /// <summary>Reads and checks a level file; <paramref name="source"/> names it in the error.</summary>
    public static LevelFile Parse(string json, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile);
        }
        catch (InvalidOperationException)
        {
            // Text that cannot be read as a string, such as half of an escaped surrogate pair.
            throw new LevelFileException(source, "not a valid level file: a text in it is not valid Unicode");
        }
        catch (JsonException e)
        {
            throw new LevelFileException(source, $"not a valid level file: {LevelJsonFault.Describe(e)}");
        }
        if (level is null)
        {
            throw new LevelFileException(source, "the file holds null instead of a level");
        }
        var fault = level.Check();
        if (fault is not null)
        {
            throw new LevelFileException(source, fault);
        }
        return level;
    }

    public static LevelFile Load(string path)
    {
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing)
            {
                throw new LevelFileException(path, "no such file");
            }
            if (kind != FileKind.Regular)
            {
                // Never opened: a fifo would block for ever, a device would never end.
                throw new LevelFileException(path, $"{FileKinds.Describe(kind)}, not a level file");
            }
            var bytes = FileKinds.ReadBounded(path, MaxFileBytes)
                ?? throw new LevelFileException(path, $"more than {MaxFileBytes} bytes is too large for a level file");
            string text;
            try
            {
                text = strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new LevelFileException(path, "not UTF-8 text");
            }
            return Parse(text.StartsWith('\uFEFF') ? text[1..] : text, path);
        }
        catch (IOException e)
        {
            throw new LevelFileException(path, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new LevelFileException(path, e.Message);
        }
    }

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The first inconsistency found, or null.</summary>
    public string? Check()
    {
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
            if (!OnGround(b.X) || !OnGround(b.X + (b.Count - 1) * b.Spacing))
            {
                return $"block row {i + 1} at x {b.X} does not lie on ground";
            }
        }
        for (int i = 0; i < Gates.Count; i++)
        {
            var g = Gates[i];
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
            if (!Finite(b.X) || !Finite(b.Y) || !(b.Radius >= 20 && b.Radius <= 500) || !(b.Speed > 0 && b.Speed <= 100))
            {
                return $"blimp {i + 1} needs a numeric position, a radius of 20 to 500 and a speed above 0 up to 100";
            }
        }
        return CheckHazards() ?? CheckTotals() ?? Par?.Check();
    }

    /// <summary>Lists, their entries and texts that the file set to null (only those declared nullable may be).</summary>
    private string? CheckNothingMissing() => FindNull(this, "", 0);

    /// <summary>Every decimal number in the file, wherever it is: finite and within <see cref="MaxCoordinate"/> of 0.</summary>
    private string? CheckNumbersInRange() => FindBadNumber(this, "", 0);

    /// <summary>How long the course is and how far its rows reach, before anything is checked against the ground.</summary>
    private string? CheckSize()
    {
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

    private static readonly NullabilityInfoContext nullability = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The level file's own types, in the game's assembly, which the published build keeps whole.")]
    private static IEnumerable<(PropertyInfo Property, string Name)> FileProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .Select(p => (p, JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name)));

    private static string? FindNull(object node, string where, int depth)
    {
        foreach (var (property, name) in FileProperties(node.GetType()))
        {
            var value = property.GetValue(node);
            if (value is null)
            {
                if (nullability.Create(property).ReadState != NullabilityState.Nullable)
                {
                    return $"{where}\"{name}\" is null";
                }
                continue;
            }
            if (IsFilePart(value) && depth < 4)
            {
                var fault = FindNull(value, $"{where}{name}: ", depth + 1);
                if (fault is not null)
                {
                    return fault;
                }
            }
            else if (value is IList list && depth < 4)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } entry)
                    {
                        return $"{where}entry {i + 1} of \"{name}\" is null";
                    }
                    if (entry.GetType().IsClass && entry is not string)
                    {
                        var fault = FindNull(entry, $"{name} {i + 1}: ", depth + 1);
                        if (fault is not null)
                        {
                            return fault;
                        }
                    }
                }
            }
        }
        return null;
    }

    private static string? FindBadNumber(object node, string where, int depth)
    {
        foreach (var (property, name) in FileProperties(node.GetType()))
        {
            var value = property.GetValue(node);
            double? number = value switch
            {
                float f => f,
                double d => d,
                _ => null,
            };
            if (number is double v)
            {
                if (!double.IsFinite(v))
                {
                    return $"{where}\"{name}\" is not a finite number";
                }
                if (Math.Abs(v) > MaxCoordinate)
                {
                    return $"{where}\"{name}\" is {v}; numbers in a level file lie within ±{MaxCoordinate}";
                }
            }
            else if (value is not null && IsFilePart(value) && depth < 4)
            {
                var fault = FindBadNumber(value, $"{where}{name}: ", depth + 1);
                if (fault is not null)
                {
                    return fault;
                }
            }
            else if (value is IList list && depth < 4)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } entry && entry.GetType().IsClass && entry is not string)
                    {
                        var fault = FindBadNumber(entry, $"{name} {i + 1}: ", depth + 1);
                        if (fault is not null)
                        {
                            return fault;
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>An object of the level format itself (such as the look), whose members are checked like the level's.</summary>
    private static bool IsFilePart(object value) => value.GetType().IsClass && value.GetType().Assembly == typeof(LevelFile).Assembly;

    /// <summary>A text from the file, quoted, cut short and on one line, for a refusal.</summary>
    private static string Quote(string? text)
    {
        if (text is null)
        {
            return "null";
        }
        var sb = new StringBuilder("\"");
        foreach (var ch in text.Length > 40 ? text[..40] + "..." : text)
        {
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) || ch is '\u2028' or '\u2029' ? '?' : ch);
        }
        return sb.Append('"').ToString();
    }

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

    public bool OnGround(float x)
    {
        foreach (var g in Ground)
        {
            if (x >= g.From && x <= g.To)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Finite(float v) => float.IsFinite(v);
}

/// <summary>A solid stretch of course from x <see cref="From"/> to x <see cref="To"/>; its top is at y 0.</summary>
public sealed class GroundPiece
{
    public float From { get; set; }

    public float To { get; set; }
}

/// <summary>Blocks lying in a row along the course from <see cref="X"/>, <see cref="Rows"/> deep across it.</summary>
public sealed class BlockRow
{
    public float X { get; set; }

    public float Z { get; set; }

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 1.2f;

    public int Rows { get; set; } = 1;
}

/// <summary>A gate across the course: "multiply" adds Value × the pile, "minus" throws Value blocks off.</summary>
public sealed class GateSpot
{
    public float X { get; set; }

    public string Kind { get; set; } = "multiply";

    public int Value { get; set; } = 2;
}

/// <summary>Coins in a row along the course, <see cref="Y"/> above the ground.</summary>
public sealed class CoinRow
{
    public float X { get; set; }

    public float Y { get; set; } = 1f;

    public float Z { get; set; }

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 2f;
}

/// <summary>A nitro pickup, <see cref="Y"/> above the ground.</summary>
public sealed class NitroSpot
{
    public float X { get; set; }

    public float Y { get; set; } = 1f;

    public float Z { get; set; }
}

/// <summary>A bot rider's start.</summary>
public sealed class BotSpot
{
    public float X { get; set; }

    public float Z { get; set; }

    /// <summary>Linear drag of the bot's body per second: more drag, a slower bot.</summary>
    public float Drag { get; set; } = LevelBuilder.BotDrag;
}

/// <summary>An explosive crate on the road at <see cref="X"/>, flown in from the sky as the bike nears unless <see cref="FlyIn"/> is false.</summary>
public sealed class ExplosiveSpot
{
    /// <summary>Road a bike needs before an explosive to lay a ramp and take off.</summary>
    public const float RunUp = 8f;

    public float X { get; set; }

    public float Z { get; set; }

    public bool FlyIn { get; set; } = true;

    /// <summary>How near the player comes before the crate flies in, in units.</summary>
    public int LaunchDistance { get; set; } = LevelBuilder.ExplosiveLaunchDistance;
}

/// <summary>
/// Something beside the road: a "truck" that sounds its horn until the bike has passed, a row of
/// <see cref="Count"/> "spectators", or scenery that flies in ("house", "tree", "pine", "rock", "cactus",
/// "tower") or rises from below ("flag").
/// </summary>
public sealed class RoadsideSpot
{
    public static readonly string[] Kinds = ["truck", "spectators", "house", "tree", "flag", "pine", "rock", "cactus", "tower"];

    public float X { get; set; }

    public float Z { get; set; } = -9f;

    public string Kind { get; set; } = "tree";

    public int Count { get; set; } = 1;

    public float Spacing { get; set; } = 1.2f;

    /// <summary>
    /// How near the player comes before scenery flies in, in units (doubled for houses and trees);
    /// 0 takes the kind's own: 70 for houses and trees, 45 for flags.
    /// </summary>
    public int LaunchDistance { get; set; }
}

/// <summary>
/// A crossing at <see cref="X"/>: a "train" or a "plane" that starts <see cref="From"/> units off the
/// course, crosses it at <see cref="Speed"/> units/s and is put back every <see cref="RestartTime"/> s;
/// with an <see cref="Activation"/> distance above 0 it waits until the player is that near the crossing.
/// </summary>
public sealed class CrossingSpot
{
    public float X { get; set; }

    public string Kind { get; set; } = "train";

    public int Speed { get; set; } = 40;

    public int RestartTime { get; set; } = 10;

    public int Activation { get; set; }

    public float From { get; set; } = 40f;

    /// <summary>The side it comes from: "far" (behind the course, as seen from the camera) or "near".</summary>
    public string Heading { get; set; } = "far";

    /// <summary>Travel along its own forward (true) or along world +z (false, which only suits "far").</summary>
    public bool LocalForward { get; set; } = true;

    /// <summary>Whether it rumbles (a train) or drones (a plane) until the player has passed.</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Height of a plane's body above the road; trains run on the ground.</summary>
    public float Height { get; set; } = 1.3f;

    /// <summary>How near the player comes before the alarm's lights flash, in units.</summary>
    public int AlarmDistance { get; set; } = 30;

    /// <summary>Where the alarm stands along the course, relative to the crossing.</summary>
    public float AlarmX { get; set; } = -5f;

    /// <summary>Which side of the road the alarm stands on: "near" or "far".</summary>
    public string AlarmSide { get; set; } = "near";
}

/// <summary>An airship circling (<see cref="X"/>, <see cref="Y"/>) behind the course.</summary>
public sealed class BlimpSpot
{
    public float X { get; set; }

    public float Y { get; set; } = 30f;

    public float Radius { get; set; } = 45f;

    public float Speed { get; set; } = 8f;

    /// <summary>How fast the hull turns towards its next point (the mover's turning rate, per second).</summary>
    public float TurnRate { get; set; } = 1.5f;
}

/// <summary>A level file that cannot be played; the message is one line naming the file and the fault.</summary>
public sealed class LevelFileException(string source, string fault) : Exception(Engine.Core.OneLine.Of($"{source}: {fault}"))
{

    public string FileName => source;

    public string Fault => fault;
}
