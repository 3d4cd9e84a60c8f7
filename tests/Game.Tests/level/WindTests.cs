/*
 * Runs a race on flat ground for 180 frames and checks that the wind's volume depends on the
 * bike's speed alone.
 */
using PedalBridge.Game.level;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.level;

public class WindTests
{
    [Fact]
    public void Wind_RisesWithTheBikesSpeed_FromAWhisper_ToUnderATenthAtAThousand()
    {
        var game = new GameFixture(levelJson: GameFixture.FlatLevel());
        game.PressStart();
        var wind = game.Scene.FindWithTag(Tags.WindManager)!.GetComponent<wind_manager>()!;
        var seen = new List<(int Speed, float Volume)>();
        // Speed and volume are read after the same frame, so each pair stands alone: a speed of
        // 500 must give 0.049.
        for (int i = 0; i < 180; i++)
        {
            game.Frames(1);
            seen.Add((wind.pm!.car_speed, wind.ads!.Volume));
        }

        // 0.001 standing, 0.097 at a speed of 1000, in a straight line between.
        Assert.Contains(seen, s => s.Speed > 0);
        Assert.All(seen, s => Assert.Equal(0.001 + (0.096 * s.Speed / 1000.0), s.Volume, 5));
    }
}
