using PedalBridge.Engine.Core;
using PedalBridge.Game.rider;

namespace PedalBridge.Game.runner;

/// <summary>
/// The runner player's movement across the path: a finger (or the held left mouse button) dragged
/// sideways, or the arrow keys, shift the player off the path's centre line, within
/// <see cref="limit"/> either side. It runs after the path follower has placed the player each frame.
/// </summary>
public sealed class PlayerSteer : Component
{
    /// <summary>Farthest offset from the centre line, either side, in units.</summary>
    public float limit = 7f;

    /// <summary>Units of offset per pixel of drag.</summary>
    public float unitsPerPixel = 0.03f;

    /// <summary>Units per second while an arrow key is held.</summary>
    public float keySpeed = 10f;

    /// <summary>Current offset towards the screen's right, in units.</summary>
    public float offset;

    public FollowPath? follower;

    protected override void Start() => follower ??= GetComponent<FollowPath>();

    protected override void LateUpdate()
    {
        // Only a player on the path steers: the follower re-places it every frame, the offset goes on top.
        if (follower is null || !follower.IsActiveAndEnabled)
        {
            return;
        }
        // Left and Right steer the run; they leave the focus ring (the sound switch stays on screen) alone.
        World.Ui.HorizontalKeysMoveFocus = false;
        float drag = 0;
        if (Input.TouchCount > 0)
        {
            drag = Input.Touches[0].Delta.X;
        }
        else if (Input.PointerHeld)
        {
            drag = Input.PointerDelta.X;
        }
        offset = Math.Clamp(offset + drag * unitsPerPixel + Input.GetAxis("Horizontal") * keySpeed * Clock.DeltaTime, -limit, limit);
        // The object's right axis shows on the left of a camera looking along its forward axis.
        Transform.Position -= Transform.Right * offset;
    }
}
