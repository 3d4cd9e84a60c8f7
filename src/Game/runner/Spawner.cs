using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.platform;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// Rides the path a fixed distance ahead of the player and drops obstacles, enemies and now and then
/// a token there, each on its own timer, until the run ends.
/// </summary>
public sealed class Spawner : Component
{
    public Prefab[] obstacles = [];
    public Prefab? enemy;
    public Prefab? token;

    /// <summary>A token follows an obstacle spawn with probability 1 in this number.</summary>
    public int tokenSpawnFrequency = 8;

    public float timeBetweenObstacleSpawns;
    public float offsetY = 0.85f;
    public float timeBetweenEnemies = 1.3f;
    public float firstEnemySpawn = 0.5f;
    public float firstObstacleSpawn = 1.0f;
    public float aheadOfPlayer = 100;
    public float distanceTravelled;

    public EndOfPathRule endOfPathInstruction = EndOfPathRule.Loop;
    public CoursePath? path;

    /// <summary>The player's path follower; the object tagged "Player" is asked when the scene leaves it out.</summary>
    public FollowPath? follower;

    /// <summary>Lateral range of a token's offset from the path, either side.</summary>
    public const float TokenSpread = 7f;

    private Collision? collision;

    protected override void Start()
    {
        path = CoursePath.Find(Scene);
        follower ??= Scene.FindWithTag(Tags.Player)?.GetComponent<FollowPath>();
        collision = Scene.All<Collision>() is { Count: > 0 } c ? c[0] : null;
        Invoke(nameof(Spawn), firstObstacleSpawn);
        Invoke(nameof(SpawnEnemy), firstEnemySpawn);
    }

    protected override void Update()
    {
        if (path is null || follower is null)
        {
            return;
        }
        distanceTravelled = follower.distanceTravelled + aheadOfPlayer;
        Transform.SetPositionAndRotation(
            path.GetPointAtDistance(distanceTravelled, endOfPathInstruction),
            path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
    }

    private bool RunOver => collision?.gameIsOver ?? false;

    public void Spawn()
    {
        if (obstacles.Length > 0)
        {
            var template = obstacles[Random.Range(0, obstacles.Length)];
            var o = Scene.Instantiate(template, Transform.Position, Transform.Rotation);
            o.Transform.SetPositionAndRotation(Transform.Position + Vector3.UnitY * offsetY, FollowPath.TurnAboutForward(Transform.Rotation));
        }
        if (!RunOver)
        {
            Invoke(nameof(Spawn), timeBetweenObstacleSpawns);
        }
        // The token draw does not ask whether the run is over, so one may still follow the last obstacle.
        if (Random.Range(0, tokenSpawnFrequency) == 0)
        {
            Invoke(nameof(SpawnToken), timeBetweenObstacleSpawns / 2);
        }
    }

    public void SpawnEnemy()
    {
        if (enemy is not null)
        {
            var e = Scene.Instantiate(enemy, Transform.Position, Transform.Rotation);
            e.Transform.SetPositionAndRotation(Transform.Position + Vector3.UnitY * offsetY, Transform.Rotation);
        }
        if (!RunOver)
        {
            Invoke(nameof(SpawnEnemy), timeBetweenEnemies);
        }
    }

    public void SpawnToken()
    {
        if (token is null)
        {
            return;
        }
        var t = Scene.Instantiate(token, Transform.Position, FollowPath.TurnAboutForward(Transform.Rotation));
        if (t.Transform.ChildCount > 0)
        {
            t.Transform.Children[0].LocalPosition = new Vector3(Random.Range(-TokenSpread, TokenSpread), offsetY, 0);
        }
    }
}
