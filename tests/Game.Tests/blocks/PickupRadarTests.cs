using PedalBridge.Game.blocks;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.blocks;

public class PickupRadarTests
{
    /// <summary>
    /// The scripted player's race with the lying blocks asleep out of reach, against the same race with
    /// every block testing its distance each frame (no radar): the pile grows on the same frames, and
    /// the race ends the same way.
    /// </summary>
    [Theory]
    [InlineData("classic01")]
    [InlineData("classic02")]
    [InlineData("classic03")]
    public void SleepingBlocks_ArePickedUpOnTheSameFrames_AsBlocksTestingEveryFrame(string level)
    {
        var (asleep, slept) = PileByFrame(level, radar: true);
        var (awake, _) = PileByFrame(level, radar: false);

        Assert.True(slept > 0, "no block ever slept");
        Assert.Equal(awake, asleep);
    }

    private static (List<string> Pile, int MostAsleep) PileByFrame(string level, bool radar)
    {
        var game = new GameFixture(seed: 1, autoplay: true, level: level);
        if (!radar)
        {
            game.Scene.DestroyImmediate(game.Scene.Find("pickup_radar")!);
        }
        var pile = new List<string>();
        int mostAsleep = 0;
        for (int frame = 0; frame < 60 * 40 && RaceOutcome.Last == "none"; frame++)
        {
            game.Frames(1);
            pile.Add($"{CubeManager.PlayerCubes}");
            mostAsleep = Math.Max(mostAsleep, PickupRadar.Of(game.Scene)?.Sleeping ?? 0);
        }
        pile.Add(RaceOutcome.Last);
        return (pile, mostAsleep);
    }
}
