using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;
using PedalBridge.Game.scenes;

namespace PedalBridge.Game.look;

/// <summary>
/// On the player's bike: the part of a tall pile above <see cref="FadeFrom"/> units turns see-through,
/// so the riders and road behind it stay in sight. A block that leaves the pile gets its colour back.
/// Colours only; the pile's physics never sees it.
/// </summary>
public sealed class PileFade : Component
{
    /// <summary>Height above the bike, in units, where the pile starts to fade.</summary>
    public const float FadeFrom = 3.2f;

    /// <summary>Height over which it fades from solid to <see cref="FadedAlpha"/>.</summary>
    public const float FadeOver = 2.5f;

    public const byte FadedAlpha = 95;

    // Sized for the tallest pile a level lets the bike carry, so a gate that multiplies the pile never
    // grows them mid-race.
    private readonly List<MeshRenderer> faded = new(LevelFile.MaxPileCap);
    private readonly HashSet<MeshRenderer> fadedSet = new(LevelFile.MaxPileCap);
    private readonly HashSet<MeshRenderer> inPile = new(LevelFile.MaxPileCap);
    private int seenCount = -1;
    private GameObject? seenTop;
    private GameObject? seenBottom;
    private bool seenTopOnBike;

    protected override void LateUpdate()
    {
        // The pile changes only at its top (stacking, laying, a minus gate), all at once (a new level) or
        // by coming off the bike at a crash; while none of that happened the colours stand, and a tall
        // pile costs the frame nothing.
        var pile = CubeManager.CubeList;
        var top = pile.Count > 0 ? pile[^1] : null;
        var bottom = pile.Count > 0 ? pile[0] : null;
        bool topOnBike = top is not null && !top.IsDestroyed && top.Transform.Parent == Transform;
        if (pile.Count == seenCount && top == seenTop && bottom == seenBottom && topOnBike == seenTopOnBike)
        {
            return;
        }
        seenCount = pile.Count;
        seenTop = top;
        seenBottom = bottom;
        seenTopOnBike = topOnBike;
        inPile.Clear();
        for (int i = 0; i < pile.Count; i++)
        {
            var block = pile[i];
            if (block is null || block.IsDestroyed || block.Transform.Parent != Transform)
            {
                continue;
            }
            var r = block.GetComponent<MeshRenderer>();
            if (r is null)
            {
                continue;
            }
            float height = block.Transform.LocalPosition.Y;
            float t = Math.Clamp((height - FadeFrom) / FadeOver, 0f, 1f);
            byte alpha = (byte)(255 - (255 - FadedAlpha) * t);
            if (r.Color.A != alpha)
            {
                SetAlpha(r, alpha);
            }
            if (alpha < 255)
            {
                inPile.Add(r);
                if (fadedSet.Add(r))
                {
                    faded.Add(r);
                }
            }
        }
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var r = faded[i];
            if (inPile.Contains(r))
            {
                continue;
            }
            if (!r.GameObject.IsDestroyed)
            {
                SetAlpha(r, 255);
            }
            faded.RemoveAt(i);
            fadedSet.Remove(r);
        }
    }

    private static void SetAlpha(MeshRenderer r, byte alpha)
    {
        for (int i = 0; i < r.Parts.Count; i++)
        {
            var part = r.Parts[i];
            r.SetPart(i, part with { Color = part.Color.WithAlpha(alpha) });
        }
    }
}
