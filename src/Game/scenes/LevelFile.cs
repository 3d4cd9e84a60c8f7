using System.Text.Json.Serialization;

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
}
