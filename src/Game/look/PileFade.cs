using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.blocks;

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

    // The pile as last coloured, block by block with its renderer (null for a block that was not on
    // the bike), and the renderers left see-through. Sized for the tallest pile a level lets the bike
    // carry, so a gate that multiplies the pile never grows them mid-race.
    private readonly List<GameObject> seen = new(multiplier.MaxPileCap);
    private readonly List<MeshRenderer?> seenRenderers = new(multiplier.MaxPileCap);
    private readonly HashSet<MeshRenderer> faded = new(multiplier.MaxPileCap);
    private bool seenTopOnBike;

    protected override void LateUpdate()
    {
        // The pile changes only at its top (stacking, laying, a minus gate), all at once (a new level) or
        // by coming off the bike at a crash. A block keeps its height while it stays, so only the blocks
        // above the part of the pile that is as it was need colouring: a tall pile costs the frame nothing.
        var pile = CubeManager.CubeList;
        bool topOnBike = pile.Count > 0 && !pile[^1].IsDestroyed && pile[^1].Transform.Parent == Transform;
        int kept = topOnBike == seenTopOnBike ? KeptBlocks(pile) : 0;
        if (kept == pile.Count && kept == seen.Count)
        {
            return;
        }
        seenTopOnBike = topOnBike;
        // Blocks that left the pile (or whose place changed) get their colour back.
        for (int i = kept; i < seen.Count; i++)
        {
            var r = seenRenderers[i];
            if (r is not null && faded.Remove(r) && !r.GameObject.IsDestroyed)
            {
                SetAlpha(r, 255);
            }
        }
        seen.RemoveRange(kept, seen.Count - kept);
        seenRenderers.RemoveRange(kept, seenRenderers.Count - kept);
        for (int i = kept; i < pile.Count; i++)
        {
            var block = pile[i];
            var r = block is null || block.IsDestroyed || block.Transform.Parent != Transform ? null : block.GetComponent<MeshRenderer>();
            seen.Add(block!);
            seenRenderers.Add(r);
            if (r is null)
            {
                continue;
            }
            float height = block!.Transform.LocalPosition.Y;
            float t = Math.Clamp((height - FadeFrom) / FadeOver, 0f, 1f);
            byte alpha = (byte)(255 - (255 - FadedAlpha) * t);
            if (r.Color.A != alpha)
            {
                SetAlpha(r, alpha);
            }
            if (alpha < 255)
            {
                faded.Add(r);
            }
        }
    }

    /// <summary>
    /// How many blocks from the bottom of the pile are the ones last coloured, in their places. The pile
    /// changes at its top or from its bottom up, so it is looked at from the top down, and a pile of a
    /// thousand that gained a block costs two looks.
    /// </summary>
    private int KeptBlocks(List<GameObject> pile)
    {
        int n = Math.Min(pile.Count, seen.Count);
        if (n == 0 || pile[0] != seen[0])
        {
            return 0;
        }
        int i = n;
        while (i > 1 && pile[i - 1] != seen[i - 1])
        {
            i--;
        }
        return i;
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
