using PedalBridge.Game.blocks;

namespace PedalBridge.Game.Tests.scenes;

public class DeterminismTests
{
    /// <summary>
    /// Hash of the bike's placement and the pile over a scripted race. A change of frame order,
    /// physics timing or tuning shows here at once; when it is meant, pin the new value.
    /// </summary>
    private const ulong Pinned = 14120041209645531195;

    [Fact]
    public void ScriptedRace_SameInputs_SameRace()
    {
        var first = Race();
        Assert.Equal(first, Race());
        Assert.Equal(Pinned, first);
    }

    private static ulong Race()
    {
        var game = new GameFixture(seed: 3, autoplay: true, level: "classic01");
        ulong hash = 14695981039346656037;
        for (int i = 0; i < 60 * 14; i++)
        {
            game.Frames(1);
            var p = game.Level.PlayerBike.Transform.Position;
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, (uint)CubeManager.PlayerCubes);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211;
}
