using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.blocks;
using PedalBridge.Game.content;
using PedalBridge.Game.platform;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.level;

/// <summary>
/// Teaches how long to hold: while the player lays a ramp, a line across the course shows where the
/// ramp laid so far will bring the bike down, short of the far edge in red and past it in green (time
/// to let go). After the release it stays where it stood until the bike comes down. It only
/// shows, so a hold does what it always did; how far to hold is still the player's to judge.
/// </summary>
public sealed class ReachMarker : Component
{
    /// <summary>The bridge layer of the bike that rides.</summary>
    public generateTiles tiles = null!;

    public Rigidbody bike = null!;

    /// <summary>The riding bike's kit, whose wheels tell when the flight is over.</summary>
    public KitBike kit = null!;

    /// <summary>The line's look, on a child of this object; hidden while no ramp is being laid.</summary>
    public MeshRenderer look = null!;

    /// <summary>The gaps' near and far edges, in course order.</summary>
    public (float From, float To)[] gaps = [];

    /// <summary>"RELEASE" over the line while a ramp being laid reaches the far side, for a player on the first level only (stored level 1).</summary>
    public WorldText? releaseText;

    /// <summary>The angle laid blocks rise at, which the bike leaves the ramp's top at, in degrees.</summary>
    public const float RampAngle = 20f;

    /// <summary>Units past the far edge the line must be to count as reaching it: the bike's length and a little.</summary>
    public const float SafeMargin = 2f;

    public const string ReleaseText = "RELEASE";

    public static readonly Color Short = Color.FromHex(0xFF4D3D);

    public static readonly Color Reaching = Color.FromHex(0x3DDC6A);

    /// <summary>World x where the bike comes down from the ramp laid so far; meaningful while <see cref="Shown"/>.</summary>
    public float ReachX { get; private set; }

    /// <summary>Whether the line stands past the far edge of the gap the ramp is laid over.</summary>
    public bool Reaches { get; private set; }

    public bool Shown { get; private set; }

    /// <summary>Whether the player is laying the ramp the line is for, rather than flying off it.</summary>
    public bool Holding { get; private set; }

    private Vector3 tip;
    private bool haveTip;
    private bool flown;
    private Color shownColor;
    private bool firstLevel;

    protected override void OnEnable()
    {
        firstLevel = Store.GetInt(StoreKeys.LevelIndex) == 1;
        Show(false);
    }

    /// <summary>After the bike and its bridge layer moved this frame: follows the ramp's top and the bike's speed.</summary>
    protected override void LateUpdate()
    {
        if (PlayerMovement.playerDied || GameLogic.level_succeded)
        {
            Holding = false;
            haveTip = false;
            Show(false);
            return;
        }
        bool holding = tiles.isHoldingClick && tiles.started && tiles.counter > 0;
        Holding = holding;
        if (holding)
        {
            // The centre of the last block laid; the bike runs on its top face.
            tip = tiles.startPos + new Vector3(2 * (tiles.counter - 1) * tiles.lengthLevel, 2 * (tiles.counter - 1) * tiles.hightLevel + Blocks.Size.Y / 2, 0);
            float speed = MathF.Max(bike.Velocity.Length(), 1f);
            ReachX = Reach(tip, speed, -Physics.Gravity.Y, tiles.counter);
            haveTip = true;
        }
        // Once let go, the verdict stays where it was until the bike has come down: at the line, or
        // back on its wheels after leaving the ramp's top.
        bool grounded = kit.FrontWheel?.IsGrounded == true || kit.RearWheel?.IsGrounded == true;
        if (holding || bike.Position.X < tip.X)
        {
            flown = false;
        }
        else if (!grounded)
        {
            flown = true;
        }
        if (!haveTip || (!holding && (bike.Position.X > MathF.Max(ReachX, tip.X) || (flown && grounded))))
        {
            haveTip = false;
            flown = false;
            Show(false);
            return;
        }
        float? far = FarEdge(tip.X);
        Reaches = far is null || ReachX >= far.Value + SafeMargin;
        Transform.Position = new Vector3(ReachX, 0, 0);
        Paint(Reaches ? Reaching : Short);
        if (releaseText is not null)
        {
            releaseText.Enabled = firstLevel && holding && Reaches && far is not null;
        }
        Show(true);
    }

    /// <summary>
    /// Where a bike that rides a ramp of <paramref name="blocks"/> whose top is <paramref name="tip"/>
    /// (its height above the road, which is at y 0) at <paramref name="speed"/> comes back down to the
    /// road's height. The kit keeps the bike's speed along the course as it climbs, so it leaves the top
    /// faster than it rode up to it; on a short ramp it has not pitched fully up yet, and rises less.
    /// </summary>
    public static float Reach(Vector3 tip, float speed, float gravity, int blocks)
    {
        float angle = RampAngle * MathF.PI / 180f;
        float pitched = 1 - 0.2f * MathF.Exp(-(blocks - 1) / 10f);
        float vx = speed, vy = speed * MathF.Tan(angle) * pitched;
        float h = MathF.Max(tip.Y, 0);
        float t = (vy + MathF.Sqrt(vy * vy + 2 * gravity * h)) / gravity;
        return tip.X + vx * t;
    }

    /// <summary>The far edge of the gap the ramp's top stands before or over, if any.</summary>
    private float? FarEdge(float x)
    {
        foreach (var (from, to) in gaps)
        {
            if (to > x && from < x + 40)
            {
                return to;
            }
        }
        return null;
    }

    private void Show(bool show)
    {
        Shown = show;
        look.Visible = show;
        if (!show && releaseText is not null)
        {
            releaseText.Enabled = false;
        }
    }

    private void Paint(Color color)
    {
        if (color == shownColor)
        {
            return;
        }
        shownColor = color;
        for (int i = 0; i < look.Parts.Count; i++)
        {
            look.SetPart(i, look.Parts[i] with { Color = color });
        }
    }
}
