using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.level;

namespace PedalBridge.Game.look;

/// <summary>A camera that circles <see cref="Center"/> slowly at a fixed radius and height, always looking at it (the menu's backdrop).</summary>
public sealed class OrbitView : Component
{
    public Vector3 Center;
    public float Radius = 30f;
    public float Height = 10f;

    /// <summary>Degrees per second.</summary>
    public float Rate = 4f;

    public float Angle = 20f;

    protected override void LateUpdate()
    {
        Angle = (Angle + Rate * Clock.DeltaTime) % 360f;
        float a = Angle * Rotations.Deg2Rad;
        var eye = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Position = eye;
        Transform.Rotation = CameraController.LookRotation(Center - eye, Vector3.UnitY);
    }
}
