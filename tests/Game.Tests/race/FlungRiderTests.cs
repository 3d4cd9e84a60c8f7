using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.race;

/// <summary>
/// A bot thrown absurdly far by a contact (a laid block pushing it off at speed) must not stop the
/// race: the ranking puts it last, and the camera, the distance bar and the player's place stay sane.
/// </summary>
public sealed class FlungRiderTests
{
    [Theory]
    [InlineData(-1e8f, 0f, -1e7f, 0f)]
    [InlineData(0f, 1e8f, 0f, 1e7f)]
    [InlineData(-1e12f, 0f, -1e9f, 0f)]
    public void BotFlungFar_IsRankedLast_AndTheRaceRidesOn(float x, float z, float vx, float vz)
    {
        var game = new GameFixture(autoplay: true);
        game.PressStart();
        game.Frames(60);
        var bots = new List<GameObject>();
        game.Scene.FindAllWithTag(Tags.Bot, bots);
        var bot = bots[0];
        var body = bot.GetComponent<Rigidbody>()!;

        body.Position = new Vector3(x, body.Position.Y, z);
        body.Velocity = new Vector3(vx, 0, vz);
        game.Frames(120);

        var ranking = game.Scene.FindObjectOfType<race_calculation>()!;
        Assert.Same(bot.Transform, ranking.bikes_in_order[^1]);
        var player = game.Scene.FindWithTag(Tags.Player)!;
        Assert.InRange(player.GetComponent<get_my_pos>()!.MyRank, 1, bots.Count);
        Assert.True(float.IsFinite(game.Logic.distance_fill.Fill));
        var camera = game.Scene.FindWithTag(Tags.MainCamera)!.Transform;
        Assert.True(float.IsFinite(camera.Position.X) && float.IsFinite(camera.Position.Y) && float.IsFinite(camera.Position.Z));
        Assert.False(RaceOutcome.Last is "died");
    }
}
