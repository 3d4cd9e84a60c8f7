using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.level;

namespace PedalBridge.Game.race;

/// <summary>
/// Moves a course object round a ring of points at a steady speed, turning its first child (the
/// visible model) towards the point it heads for. A point counts as reached once a frame begins
/// within <see cref="ReachDistance"/> of it.
/// </summary>
public sealed class physics_path : Component
{
    public const float ReachDistance = 12f;

    public Transform[] points = [];
    public int destPoint;

    /// <summary>Travel speed in units per second.</summary>
    public float speed;

    /// <summary>Share per second of the model's turn towards the target.</summary>
    public float rot_speed;

    private Transform? child;

    protected override void Start()
    {
        GotoNextPoint();
        child = Transform.ChildCount > 0 ? Transform.Children[0] : null;
    }

    /// <summary>Each frame: one frame's move towards the target, the model's turn, then the target test.</summary>
    protected override void Update()
    {
        // A mover with no ring has nowhere to go.
        if (points.Length == 0)
        {
            return;
        }
        var target = points[destPoint].Position;
        var position = Transform.Position;
        var offset = target - position;
        float d = offset.Length();
        if (d > 0)
        {
            var direction = offset / d;
            // The move is along the object's own axes, as a translation in its own space.
            Transform.Position = position + Transform.TransformDirection(direction * speed * Clock.DeltaTime);
        }
        look(target);
        if (d < ReachDistance)
        {
            GotoNextPoint();
        }
    }

    private void GotoNextPoint()
    {
        if (points.Length == 0)
        {
            return;
        }
        destPoint = (destPoint + 1) % points.Length;
    }

    private void look(Vector3 target)
    {
        if (child is null)
        {
            return;
        }
        var aim = target - Transform.Position;
        if (aim.LengthSquared() < 1e-8f)
        {
            return;
        }
        var goal = CameraController.LookRotation(aim, Vector3.UnitY);
        child.Rotation = Quaternion.Slerp(child.Rotation, goal, Math.Clamp(rot_speed * Clock.DeltaTime, 0f, 1f));
    }
}
