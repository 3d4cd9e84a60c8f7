using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>Follows the object tagged "Player" at the offset the scene placed it at.</summary>
public sealed class basic_camera : Component
{
    public Transform? Player;
    public Vector3 offset;

    protected override void Start()
    {
        Player = Scene.FindWithTag(Tags.Player)?.Transform;
        if (Player is not null)
        {
            offset = Transform.Position - Player.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (Player is not null)
        {
            Transform.Position = Player.Position + offset;
        }
    }
}
