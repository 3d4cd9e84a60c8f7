using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.look;

/// <summary>
/// A rider's label ("player", a bot's place, the ghost's "best"): placed just before each drawn frame
/// straight above its rider, whichever way the bike pitches, rolls or topples, so it stays over its own
/// rider. A label given <see cref="YieldTo"/> steps aside (is not drawn) while that label shows and
/// the two riders are close enough for the labels to meet on screen. Moves and hides the drawing
/// only; a headless run never pays for it.
/// </summary>
public sealed class RiderLabel : DrawnPose
{
    /// <summary>Units above the rider's origin.</summary>
    public float Height = 2.3f;

    public Transform Rider = null!;

    /// <summary>The label this one gives way to, or null.</summary>
    public RiderLabel? YieldTo;

    /// <summary>Units along the course within which the two riders' labels would meet.</summary>
    public float YieldWithin = 4f;

    private WorldText? text;

    /// <summary>True when the label was drawn aside in the last placed frame.</summary>
    public bool Yielding { get; private set; }

    /// <summary>Whether the label shows: its text is on and says something.</summary>
    public bool Showing => text is not null && text.IsActiveAndEnabled && text.Text.Length > 0 && !Yielding;

    protected override void Start() => text = GetComponent<WorldText>();

    protected override void PlaceForDraw()
    {
        Transform.Position = Rider.Position + new Vector3(0, Height, 0);
        Transform.Rotation = Quaternion.Identity;
        if (text is null)
        {
            return;
        }
        bool yielding = YieldTo is not null && YieldTo.Showing
            && MathF.Abs(YieldTo.Rider.Position.X - Rider.Position.X) < YieldWithin;
        if (yielding != Yielding)
        {
            Yielding = yielding;
            text.Enabled = !yielding;
        }
    }
}
