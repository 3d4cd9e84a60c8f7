using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;

namespace PedalBridge.Game.rider;

/// <summary>
/// Moves its object along the scene's path at a constant speed, taking position and rotation from
/// the path at the distance travelled. Switching it off hands the object to the free flight
/// (<see cref="pac"/>); switching it on hands the wheels to the vehicle controller.
/// </summary>
public sealed class FollowPath : Component
{
    public EndOfPathRule endOfPathInstruction = EndOfPathRule.Loop;

    /// <summary>Path distance per second of game clock.</summary>
    public float movementSpeed = 5;

    public CoursePath? path;
    public float distanceTravelled;
    public Vector3 newPos;
    public player_air_control? pac;
    public OffroadCarController? ofroad_control_script;

    /// <summary>
    /// Turns <paramref name="rotation"/> by <paramref name="degrees"/> about its own forward axis: a path's
    /// rotation has its up axis on the side of travel, and this stands an object upright on it.
    /// </summary>
    public static Quaternion TurnAboutForward(Quaternion rotation, float degrees = 90f) =>
        rotation * Quaternion.CreateFromAxisAngle(Rotations.Forward, degrees * Rotations.Deg2Rad);

    protected override void Awake()
    {
        path = CoursePath.Find(Scene);
        distanceTravelled = 0;
        Move();
    }

    protected override void OnEnable()
    {
        if (pac is not null)
        {
            pac.Enabled = false;
        }
        if (ofroad_control_script is not null)
        {
            ofroad_control_script.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (pac is not null)
        {
            pac.Enabled = true;
        }
        if (ofroad_control_script is not null)
        {
            ofroad_control_script.Enabled = false;
        }
    }

    protected override void Update() => Move();

    /// <summary>Advances by one frame of game clock and places the object on the path there.</summary>
    public void Move()
    {
        distanceTravelled += movementSpeed * Clock.DeltaTime;
        if (path is null)
        {
            return;
        }
        newPos = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        Transform.Position = newPos;
        Transform.Rotation = TurnAboutForward(path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction));
    }

    /// <summary>Back to the path's start; the object jumps there at the next <see cref="Move"/>.</summary>
    public void Regen() => distanceTravelled = 0;
}
