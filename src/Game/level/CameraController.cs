using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.level;

/// <summary>The race camera: follows the bike at its start offset; after the rider's death it stays and turns to a fixed point.</summary>
public sealed class CameraController : Component
{
    public Transform Player = null!;
    public Vector3 offset;
    public Vector3 playerBody;
    public int lookatSpeed;

    protected override void Start() => offset = Transform.Position - Player.Position;

    protected override void LateUpdate()
    {
        if (PlayerMovement.playerDied)
        {
            var target = LookRotation(playerBody - Transform.Position, Vector3.UnitY);
            float t = Math.Clamp(Clock.DeltaTime * lookatSpeed, 0f, 1f);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, t);
            return;
        }
        Transform.Position = Player.Position + offset;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/> with <paramref name="up"/> as near up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns right, up, forward; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
