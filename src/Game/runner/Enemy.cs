using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// The sidestepping part of an enemy, beneath the object that travels the path: inside an obstacle's
/// volume it steps sideways, 0.1 per physics step, leaning into the step; its first child is its shape.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Sideways distance per physics step of a sidestep.</summary>
    public const float StepPerPhysicsStep = 0.1f;

    /// <summary>Lean of a sidestep in degrees.</summary>
    public const float Lean = 4f;

    public ShapeHolder? enemyMesh;
    public bool canMove = true;
    public bool moveRight;
    public bool moveLeft;

    protected override void Start()
    {
        enemyMesh = Transform.ChildCount > 0 ? Transform.Children[0].GameObject.GetComponent<ShapeHolder>() : null;
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Transform.ChildCount == 0)
        {
            // An enemy whose shape is gone is gone; the bare carrier above it would only ride on.
            var carrier = Transform.Parent?.GameObject;
            Scene.Destroy(carrier is not null && carrier.GetComponent<EnemyFollowPath>() is not null ? carrier : GameObject);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Obstacle) || Transform.ChildCount == 0 || !canMove || moveLeft || moveRight)
        {
            return;
        }
        float x = Transform.LocalPosition.X;
        if (x > 0)
        {
            moveLeft = true;
        }
        else if (x < 0)
        {
            moveRight = true;
        }
        else if (Random.Range(0, 2) == 0)
        {
            moveLeft = true;
        }
        else
        {
            moveRight = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        canMove = false;
        if (other.GameObject.CompareTag(Tags.Obstacle))
        {
            Invoke(nameof(Stop), 0.05f);
        }
        Invoke(nameof(CanMoveAgain), 0.6f);
    }

    protected override void FixedUpdate()
    {
        if (moveLeft)
        {
            MoveLeft();
        }
        if (moveRight)
        {
            MoveRight();
        }
        if (!moveLeft && !moveRight)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, 0, e.Y);
        }
    }

    public void MoveLeft()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalPosition -= new Vector3(StepPerPhysicsStep, 0, 0);
        Transform.LocalEulerAngles = new Vector3(e.X, -Lean, e.Y);
    }

    public void MoveRight()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalPosition += new Vector3(StepPerPhysicsStep, 0, 0);
        Transform.LocalEulerAngles = new Vector3(e.X, Lean, e.Y);
    }

    public void Stop()
    {
        moveLeft = false;
        moveRight = false;
    }

    public void CanMoveAgain() => canMove = true;
}
