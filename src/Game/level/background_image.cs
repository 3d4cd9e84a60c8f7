/*
 * Start measures the backdrop's offset from the player once, and LateUpdate places the backdrop
 * from the player's position after the frame's updates, or leaves it still if none was found.
 */
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>Carries a backdrop along with the bike: in full, on the bike's x and z, or on its x only.</summary>
public sealed class background_image : Component
{
    public Transform? player;
    public Vector3 offset;
    public bool onlyZ;
    public bool onlyX;

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player)?.Transform;
        if (player is not null)
        {
            offset = Transform.Position - player.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (player is null)
        {
            return;
        }
        var p = player.Position;
        if (!onlyZ && !onlyX)
        {
            Transform.Position = p + offset;
        }
        if (onlyZ)
        {
            // The offset is not used here, so the backdrop centres on the bike and keeps only its
            // own height.
            Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        }
        if (onlyX)
        {
            var s = Transform.Position;
            // With both flags set this runs second: x regains its offset while z stays the bike's.
            Transform.Position = new Vector3(p.X + offset.X, s.Y, s.Z);
        }
    }
}
