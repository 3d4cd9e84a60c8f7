using PedalBridge.Engine.Core;
using PedalBridge.Game.runner;
using PedalBridge.Game.state;
using RunnerCollision = PedalBridge.Game.runner.Collision;

namespace PedalBridge.Game.Tests.runner;

/// <summary>The runner's numbers that shape a run: how often a token follows an obstacle, how far to the side it lies, how long an enemy waits before it sidesteps again.</summary>
public class RunnerRuleTests
{
    [Fact]
    public void Tokens_FollowOneObstacleInEight_SpreadSevenEitherSide()
    {
        var game = new GameFixture(startScene: "runner");
        game.Frames(1);
        var spawner = game.Scene.All<Spawner>()[0];
        // Obstacles only counted, not built; the run over, so each Spawn schedules no other.
        spawner.obstacles = [];
        game.Scene.All<RunnerCollision>()[0].gameIsOver = true;
        const int spawns = 1600;
        for (int i = 0; i < spawns; i++)
        {
            spawner.Spawn();
        }
        game.Frames((int)(spawner.timeBetweenObstacleSpawns * 60) + 60);

        var tokens = new List<GameObject>();
        game.Scene.FindAllWithTag(Tags.Token, tokens);
        var offsets = tokens.Select(t => t.Transform.LocalPosition.X).ToList();
        // One in eight is 200 of 1600; one in four (a draw of 0 or 1) would be 400.
        Assert.InRange(tokens.Count, 160, 240);
        Assert.All(offsets, x => Assert.InRange(x, -Spawner.TokenSpread, Spawner.TokenSpread));
        Assert.True(offsets.Min() < -6 && offsets.Max() > 6, $"tokens from {offsets.Min()} to {offsets.Max()}");
    }

    [Fact]
    public void Enemy_LeavingAnObstacle_WaitsSixTenthsOfASecond_BeforeItMayStepAgain()
    {
        var game = new GameFixture(startScene: "runner");
        game.Frames(1);
        var enemy = game.Scene.CreateObject("enemy").AddComponent(new Enemy());
        // Its shape: an enemy without one is gone.
        game.Scene.CreateObject("shape", enemy.GameObject);
        var obstacle = Contacts.Tagged(game, Tags.Obstacle);
        game.Frames(1);

        Contacts.Exit(enemy, obstacle);
        game.Frames(33);
        Assert.False(enemy.canMove, "free to sidestep again after 0.55 s");
        game.Frames(6);

        Assert.True(enemy.canMove, "still held after 0.65 s");
    }
}
