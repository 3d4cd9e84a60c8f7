using PedalBridge.Engine.Core;
using PedalBridge.Game.shop;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// Keeps the record of the race in its scene for the run's report: notes the game clock when the race
/// starts and, after all per-frame updates of the frame in which the race first ends, adds one
/// <see cref="RaceRecord"/> to <see cref="RaceOutcome.Races"/>.
/// </summary>
public sealed class RaceRecorder : Component
{
    private int endedAtLoad;
    private int coinsAtLoad;
    private double startedAt = -1;
    private bool recorded;

    /// <summary>The race's name in the report, set by the level's builder; null names it by its scene.</summary>
    public string? RaceName { get; init; }

    /// <summary>Raised in the frame the race ends, after its record is kept, with that record.</summary>
    public event Action<RaceRecord>? Ended;

    /// <summary>Seconds of game clock since the race started; 0 before it has.</summary>
    public double RaceSeconds => startedAt < 0 ? 0 : Clock.Time - startedAt;

    protected override void Start()
    {
        endedAtLoad = RaceOutcome.Ended;
        coinsAtLoad = Store.GetInt(StoreKeys.Coins);
    }

    protected override void LateUpdate()
    {
        if (recorded)
        {
            return;
        }
        if (startedAt < 0 && GameLogic.gameStarted)
        {
            startedAt = Clock.Time;
        }
        if (RaceOutcome.Ended == endedAtLoad)
        {
            return;
        }
        recorded = true;
        var record = new RaceRecord(RaceName ?? Scene.Name, RaceOutcome.Last, RaceOutcome.Place, coin.coins_number - coinsAtLoad, Math.Round(RaceSeconds, 2));
        RaceOutcome.Record(record);
        Ended?.Invoke(record);
    }
}
