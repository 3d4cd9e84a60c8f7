using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.level;

namespace PedalBridge.Game.race;

/// <summary>
/// A camera rig around a target: an orbit turned with the right mouse button and zoomed with the
/// wheel (optionally turning by itself), or one of three fixed viewpoints looking at the target.
/// Placed each frame after all updates.
/// </summary>
public sealed class OffroadCameraController : Component
{
    public CamType camType = CamType.Free;
    public Transform? Target;
    public Transform? Point1;
    public Transform? Point2;
    public Transform? Point3;

    /// <summary>Degrees of turn per unit of pointer motion.</summary>
    public float MouseSpeed = 4;

    /// <summary>Units of distance per unit of scroll.</summary>
    public float MouseScrollSpeed = 2;

    public float MinDistance = 3;
    public float MaxDistance = 5;

    /// <summary>Self-turn of the rotating orbit, degrees per second.</summary>
    public float RotatingSpeed = 10;

    private float DistanceCam1;
    private float DistanceCam = 5;
    private float rotX = 45;
    private float rotY = 30;

    /// <summary>The wanted orbit distance.</summary>
    public float Distance => DistanceCam;

    /// <summary>The eased orbit distance in use.</summary>
    public float SmoothedDistance => DistanceCam1;

    /// <summary>Orbit yaw in degrees.</summary>
    public float Yaw => rotX;

    /// <summary>Orbit pitch in degrees, within [0, 70].</summary>
    public float Pitch => rotY;

    protected override void LateUpdate()
    {
        switch (camType)
        {
            case CamType.Free when Target is not null:
                DoFreeCam(false);
                break;
            case CamType.Rotating when Target is not null:
                DoFreeCam(true);
                break;
            case CamType.Point1 when Point1 is not null:
                DoPointCam(Point1);
                break;
            case CamType.Point2 when Point2 is not null:
                DoPointCam(Point2);
                break;
            case CamType.Point3 when Point3 is not null:
                DoPointCam(Point3);
                break;
        }
    }

    public void SetFreeCamera() => camType = CamType.Free;

    public void SetRotatingCamera() => camType = CamType.Rotating;

    public void SetPoint1Camera() => camType = CamType.Point1;

    public void SetPoint2Camera() => camType = CamType.Point2;

    public void SetPoint3Camera() => camType = CamType.Point3;

    /// <summary>Degrees a second the orbit turns with the right stick fully over.</summary>
    public const float StickSpeed = 120f;

    private void DoFreeCam(bool Rotating)
    {
        float dt = Clock.DeltaTime;
        if (Input.SecondaryHeld)
        {
            rotX += Input.GetAxis("Mouse X") * MouseSpeed;
            rotY -= Input.GetAxis("Mouse Y") * MouseSpeed;
        }
        // The pad's right stick orbits as a mouse drag does: a full lean turns the view at StickSpeed degrees a second.
        var stick = Input.RightStick;
        rotX += stick.X * StickSpeed * dt;
        rotY += stick.Y * StickSpeed * dt;
        if (Rotating)
        {
            rotX += dt * RotatingSpeed;
        }
        rotY = Math.Clamp(rotY, 0, 70);
        DistanceCam = Math.Clamp(DistanceCam - Input.GetAxis("Mouse ScrollWheel") * MouseScrollSpeed, MinDistance, MaxDistance);
        DistanceCam1 += (DistanceCam - DistanceCam1) * Math.Clamp(dt * 7, 0f, 1f);
        var wanted = Rotations.FromEuler(rotY, rotX, 0);
        var rotation = Quaternion.Slerp(Transform.Rotation, wanted, Math.Clamp(dt * 6, 0f, 1f));
        Transform.Rotation = rotation;
        Transform.Position = Target!.Position + Vector3.Transform(new Vector3(0, 0, -DistanceCam1), rotation);
    }

    private void DoPointCam(Transform Point)
    {
        Transform.Position = Point.Position;
        if (Target is not null)
        {
            Transform.Rotation = CameraController.LookRotation(Target.Position - Transform.Position, Vector3.UnitY);
        }
    }
}
