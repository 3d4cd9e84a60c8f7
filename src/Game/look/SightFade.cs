using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.look;

/// <summary>
/// On the race camera, after the camera has moved: scenery that stands between the camera and the
/// player's bike (trees, pines, houses …) turns see-through while it does and gets its colour back
/// once it no longer does, each over <see cref="FadeSeconds"/>, as the tall pile does. Colours only;
/// nothing else sees it. Only the scenery along the stretch between the camera and the bike is looked
/// at, so a long course costs the frame no more than a short one.
/// </summary>
public sealed class SightFade : Component
{
    /// <summary>How see-through a piece of scenery in the way becomes, out of 255.</summary>
    public const byte FadedAlpha = 80;

    /// <summary>Seconds from solid to faded, and back.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Height above the bike's centre, in units, up to which the rider and a low pile must stay in sight.</summary>
    public const float SightHeight = 2.4f;

    /// <summary>Units the line of sight is widened by on every side: the bike is not a point.</summary>
    public const float Margin = 0.6f;

    /// <summary>The player's bike.</summary>
    public Transform Rider = null!;

    // Sorted by the x of their resting places, so a frame looks only at those near the line of sight.
    private readonly List<Item> items = [];
    private readonly List<int> fading = [];
    private float widest;
    private bool sorted;

    /// <summary>How many pieces of scenery are see-through now, fully or partly.</summary>
    public int Faded => fading.Count;

    /// <summary>
    /// Adds a piece of scenery resting at <paramref name="rest"/>: its bounds are taken from its shapes once
    /// (flat ground pads left out), wide enough to hold it turned any way about the vertical.
    /// </summary>
    public void Add(MeshRenderer renderer, Vector3 rest)
    {
        float radius = 0, bottom = float.MaxValue, top = float.MinValue;
        var parts = renderer.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Scale.Y < 0.3f)
            {
                continue;
            }
            var half = p.Scale / 2;
            radius = MathF.Max(radius, new Vector2(MathF.Abs(p.Offset.X) + half.X, MathF.Abs(p.Offset.Z) + half.Z).Length());
            bottom = MathF.Min(bottom, p.Offset.Y - half.Y);
            top = MathF.Max(top, p.Offset.Y + half.Y);
        }
        if (radius == 0)
        {
            return;
        }
        items.Add(new Item(renderer, rest.X, radius, bottom, top));
        widest = MathF.Max(widest, radius);
        sorted = false;
    }

    protected override void LateUpdate()
    {
        if (!sorted)
        {
            items.Sort(static (a, b) => a.RestX.CompareTo(b.RestX));
            sorted = true;
        }
        var eye = Transform.Position;
        var rider = Rider.Position;
        var low = rider + new Vector3(0, 0.3f, 0);
        var high = rider + new Vector3(0, SightHeight, 0);
        float from = MathF.Min(eye.X, rider.X) - widest - Margin;
        float to = MathF.Max(eye.X, rider.X) + widest + Margin;
        for (int i = First(from); i < items.Count && items[i].RestX <= to; i++)
        {
            var item = items[i];
            if (item.Renderer.GameObject.IsDestroyed || !item.Renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var at = item.Renderer.Transform.Position;
            var r = new Vector3(item.Radius + Margin, 0, item.Radius + Margin);
            var min = at + new Vector3(0, item.Bottom - Margin, 0) - r;
            var max = at + new Vector3(0, item.Top + Margin, 0) + r;
            if (Crosses(eye, low, min, max) || Crosses(eye, high, min, max))
            {
                item.InTheWay = true;
                if (!item.Listed)
                {
                    item.Listed = true;
                    fading.Add(i);
                }
            }
        }
        float step = (255 - FadedAlpha) * Clock.DeltaTime / FadeSeconds;
        for (int k = fading.Count - 1; k >= 0; k--)
        {
            var item = items[fading[k]];
            float goal = item.InTheWay ? FadedAlpha : 255;
            item.Alpha = item.Alpha < goal ? MathF.Min(goal, item.Alpha + step) : MathF.Max(goal, item.Alpha - step);
            item.InTheWay = false;
            if (item.Renderer.GameObject.IsDestroyed)
            {
                item.Listed = false;
                fading.RemoveAt(k);
                continue;
            }
            SetAlpha(item.Renderer, (byte)MathF.Round(item.Alpha));
            if (item.Alpha >= 255)
            {
                item.Listed = false;
                fading.RemoveAt(k);
            }
        }
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0, leave = 1;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < lo || start > hi)
                {
                    return false;
                }
                continue;
            }
            float t0 = (lo - start) / delta, t1 = (hi - start) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }

    private int First(float x)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (items[mid].RestX < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private static void SetAlpha(MeshRenderer r, byte alpha)
    {
        for (int i = 0; i < r.Parts.Count; i++)
        {
            var part = r.Parts[i];
            if (part.Color.A != alpha)
            {
                r.SetPart(i, part with { Color = part.Color.WithAlpha(alpha) });
            }
        }
    }

    private sealed class Item(MeshRenderer renderer, float restX, float radius, float bottom, float top)
    {
        public MeshRenderer Renderer { get; } = renderer;

        public float RestX { get; } = restX;

        public float Radius { get; } = radius;

        public float Bottom { get; } = bottom;

        public float Top { get; } = top;

        public float Alpha { get; set; } = 255;

        public bool InTheWay { get; set; }

        public bool Listed { get; set; }
    }
}
