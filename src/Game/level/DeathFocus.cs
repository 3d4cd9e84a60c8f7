using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.level;

/// <summary>
/// Points the race camera's death look at the place where the rider went down: in the first frame
/// after the death (after all per-frame updates, before the camera turns), the nearest of the level's
/// gaps and hazards to the bike becomes the camera's look point.
/// </summary>
public sealed class DeathFocus : Component
{
    public Transform Rider = null!;

    public CameraController Camera = null!;

    /// <summary>The gaps' and hazards' places, in world coordinates; empty keeps the camera's own point.</summary>
    public Vector3[] Places = [];

    private bool chosen;

    protected override void LateUpdate()
    {
        if (chosen || !PlayerMovement.playerDied)
        {
            return;
        }
        chosen = true;
        if (Places.Length == 0)
        {
            return;
        }
        Camera.playerBody = Nearest(Places, Rider.Position);
    }

    /// <summary>The place nearest <paramref name="at"/> along the course; ties keep the earlier.</summary>
    public static Vector3 Nearest(Vector3[] places, Vector3 at)
    {
        var best = places[0];
        float bestDistance = MathF.Abs(best.X - at.X);
        for (int i = 1; i < places.Length; i++)
        {
            float d = MathF.Abs(places[i].X - at.X);
            if (d < bestDistance)
            {
                best = places[i];
                bestDistance = d;
            }
        }
        return best;
    }
}
