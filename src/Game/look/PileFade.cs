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

    private readonly List<MeshRenderer> faded = [];
    private readonly HashSet<MeshRenderer> inPile = [];
    private int seenCount = -1;
    private GameObject? seenTop;

    protected override void LateUpdate()
    {
        var pile = CubeManager.CubeList;
        // A block's place on the pile is fixed while it rides, so only a changed pile needs a look: the frame stays flat in the pile's size.
        var top = pile.Count > 0 ? pile[^1] : null;
        if (pile.Count == seenCount && ReferenceEquals(top, seenTop))
        {
            return;
        }
        seenCount = pile.Count;
        seenTop = top;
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
                if (!faded.Contains(r))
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
