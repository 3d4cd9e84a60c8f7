using PedalBridge.Engine.Core;
using PedalBridge.Game.platform;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.runner;

/// <summary>Carries an enemy along the path from where the spawner stood when it was made, at its own speed.</summary>
public sealed class EnemyFollowPath : Component
{
    /// <summary>Path distance per second of game clock.</summary>
    public float movementSpeed = 5;

    public float distanceTravelled;
    public EndOfPathRule endOfPathInstruction = EndOfPathRule.Loop;
    public CoursePath? path;

    protected override void Awake()
    {
        path = CoursePath.Find(Scene);
        var spawners = Scene.All<Spawner>();
        distanceTravelled = spawners.Count > 0 ? spawners[0].distanceTravelled : 0;
        Move();
    }

    protected override void Update() => Move();

    public void Move()
    {
        distanceTravelled += movementSpeed * Clock.DeltaTime;
        if (path is null)
        {
            return;
        }
        Transform.SetPositionAndRotation(
            path.GetPointAtDistance(distanceTravelled, endOfPathInstruction),
            FollowPath.TurnAboutForward(path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction)));
    }
}
