/*
 * Walks the scene's widgets as a tree and paints each one with Raylib. Draw collects the topmost
 * widgets, sorts them and hands each to DrawTree, which paints an object's own widgets before
 * recursing into its children, so later drawing covers earlier. DrawWidget takes the rectangle and
 * scale from the layout and picks the shapes by widget type. The scratch lists are shared between
 * calls and refilled during the walk, so Draw must not be re-entered while it runs.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Input;
using PedalBridge.Engine.Ui;
using Raylib_cs;
using Transform = PedalBridge.Engine.Core.Transform;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// Draws the screen widgets of a scene from the rectangles <see cref="UiLayout"/> gives them, so they
/// keep their anchors when the window is resized. Parents draw before their children; siblings by
/// <see cref="Widget.Order"/>, then in the order they were made.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextDrawer text;
    private readonly List<Widget> widgets = [];
    /// <summary>
    /// One reusable list per tree depth: roots at 0, their children at 1 and so on. A list is still
    /// being enumerated while deeper levels are filled, so each depth needs its own.
    /// </summary>
    private readonly List<List<Transform>> levels = [];
    private readonly Comparison<Transform> byOrder;

    public UiRenderer(TextDrawer text)
    {
        this.text = text;
        byOrder = (a, b) => OrderOf(a).CompareTo(OrderOf(b));
    }

    public void Draw(Scene scene, UiLayout layout, InputState input)
    {
        var all = scene.All<Widget>();
        if (all.Count == 0)
        {
            return;
        }
        // Roots: objects with a widget and no widget above them.
        var roots = Level(0);
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i].Transform;
            // A missing parent makes the whole lookup null, so a top-level widget counts as a
            // root. The Contains check keeps an object carrying two widgets from being drawn
            // twice.
            if (all[i].GameObject.ActiveInHierarchy && t.Parent?.GameObject.GetComponentInParent<Widget>() is null && !roots.Contains(t))
            {
                roots.Add(t);
            }
        }
        Sort(roots);
        foreach (var root in roots)
        {
            DrawTree(root, layout, input, 1);
        }
    }

    private void DrawTree(Transform t, UiLayout layout, InputState input, int depth)
    {
        // An inactive object cuts off its whole subtree, whereas a disabled widget below skips
        // only itself and its children still draw.
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // This list is shared by the whole recursion, which works because it is read to the end
        // before any child is visited.
        widgets.Clear();
        t.GameObject.GetComponents(widgets);
        foreach (var w in widgets)
        {
            if (w.IsActiveAndEnabled)
            {
                DrawWidget(w, layout, input);
            }
        }
        if (t.ChildCount == 0)
        {
            return;
        }
        var children = Level(depth);
        children.AddRange(t.Children);
        Sort(children);
        foreach (var child in children)
        {
            // Passing depth + 1 is essential: reusing this depth would clear the list this loop is
            // enumerating.
            DrawTree(child, layout, input, depth + 1);
        }
    }

    private void DrawWidget(Widget w, UiLayout layout, InputState input)
    {
        var r = layout.RectOf(w);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float scale = layout.ScaleOf(w);
        switch (w)
        {
            case Panel p:
                if (p.Color.A > 0)
                {
                    if (p.Roundness > 0)
                    {
                        Raylib.DrawRectangleRounded(rect, p.Roundness, 8, p.Color.ToRaylib());
                    }
                    else
                    {
                        Raylib.DrawRectangleRec(rect, p.Color.ToRaylib());
                    }
                }
                break;
            case TextLabel label:
                float align = label.Align switch
                {
                    TextAlign.Left => 0f,
                    TextAlign.Right => 1f,
                    _ => 0.5f,
                };
                text.DrawBlock(label.Text, rect, label.FontSize * scale * label.Scale, align, label.Color.ToRaylib(), shadow: true);
                break;
            case FillImage fill:
                Raylib.DrawRectangleRec(rect, fill.BackColor.ToRaylib());
                if (fill.Fill > 0)
                {
                    // The bar grows from the left edge: a 200 wide rectangle with Fill 0.25 gets a
                    // 50 wide bar over the background.
                    Raylib.DrawRectangleRec(rect with { Width = rect.Width * fill.Fill }, fill.Color.ToRaylib());
                }
                break;
            case Button button:
                DrawButton(button, rect, scale, input, layout.FocusVisible && layout.Focused == button);
                break;
        }
    }

    private void DrawButton(Button b, Rectangle rect, float scale, InputState input, bool focused)
    {
        var color = b.Color;
        if (focused)
        {
            // The focus ring: a white band with a dark edge, clear of the button on any background.
            float gap = UiLayout.FocusRingGap * scale, width = MathF.Max(3f, UiLayout.FocusRingWidth * scale);
            // Grows the rectangle on all sides: with gap 4 and width 3 it starts 7 further left
            // and up, and is 14 wider and higher.
            var ring = new Rectangle(rect.X - gap - width, rect.Y - gap - width, rect.Width + 2 * (gap + width), rect.Height + 2 * (gap + width));
            // The dark line is thicker and drawn first, so it still shows beside the white one.
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.4f, 8, width + 2 * scale, new Raylib_cs.Color(20, 24, 32, 230));
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.4f, 8, width, Raylib_cs.Color.White);
            color = color.Lerp(Engine.Rendering.Color.White, 0.2f);
        }
        if (!b.Interactable)
        {
            // The grey takes the button's own alpha, so blending doesn't change its transparency.
            // This branch also rules out hover and press tints.
            color = color.Lerp(new Engine.Rendering.Color(128, 128, 128, color.A), 0.6f);
        }
        else if (Raylib.CheckCollisionPointRec(input.PointerPosition, rect))
        {
            // Hover lightens, a held press darkens: the player sees what the click will hit.
            color = input.PointerHeld
                ? color.Lerp(Engine.Rendering.Color.Black, 0.25f)
                : color.Lerp(Engine.Rendering.Color.White, 0.15f);
        }
        float round = 0.35f;
        var shadow = rect with { Y = rect.Y + 4 * scale };
        Raylib.DrawRectangleRounded(shadow, round, 8, new Raylib_cs.Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(rect, round, 8, color.ToRaylib());
        // The outline darkens the final tint, so it follows hover and disabled states, and it
        // stays at least 1 pixel thick at small scales.
        Raylib.DrawRectangleRoundedLinesEx(rect, round, 8, MathF.Max(1f, 2 * scale), color.Lerp(Engine.Rendering.Color.Black, 0.35f).ToRaylib());
        text.DrawBlock(b.Text, rect, b.FontSize * scale, 0.5f, b.TextColor.ToRaylib(), shadow: false);
    }

    /// <summary>
    /// Empties and returns the list for a depth, so an earlier result for that depth is no longer
    /// valid.
    /// </summary>
    private List<Transform> Level(int depth)
    {
        while (levels.Count <= depth)
        {
            levels.Add([]);
        }
        var list = levels[depth];
        list.Clear();
        return list;
    }

    private void Sort(List<Transform> list)
    {
        if (list.Count > 1)
        {
            // List.Sort is not stable; insertion sort keeps creation order among equal Orders, and lists are short.
            for (int i = 1; i < list.Count; i++)
            {
                var item = list[i];
                int j = i - 1;
                // Only strictly greater orders shift. For orders 1, 0, 1 the 0 moves to the front,
                // and the last 1 stops behind the first.
                while (j >= 0 && byOrder(list[j], item) > 0)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = item;
            }
        }
    }

    /// <summary>
    /// An object without a widget sorts as 0, after negative orders and before positive ones.
    /// </summary>
    private static int OrderOf(Transform t) => t.GameObject.GetComponent<Widget>()?.Order ?? 0;
}
