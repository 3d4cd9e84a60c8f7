using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;

namespace PedalBridge.Game.runner;

/// <summary>
/// Holds the shape of a runner object and draws it through the object's renderer, at
/// <see cref="Size"/> times the shape's unit size, raised by <see cref="Offset"/>, in <see cref="Color"/>.
/// </summary>
public sealed class ShapeHolder : Component
{
    private Color color = Color.White;

    public RunnerShape? Shape { get; private set; }

    public float Size { get; set; } = 1f;

    public Vector3 Offset { get; set; }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Redraw();
        }
    }

    /// <summary>Whether both holders carry shapes of the same name.</summary>
    public static bool SameShape(ShapeHolder? a, ShapeHolder? b) =>
        a?.Shape is not null && b?.Shape is not null && a.Shape.Name == b.Shape.Name;

    public void SetShape(RunnerShape shape)
    {
        Shape = shape;
        Redraw();
    }

    /// <summary>
    /// Takes a shape drawn uniformly from <paramref name="shapes"/> that differs from the current one.
    /// A list with no other name leaves the shape as it is rather than drawing for ever.
    /// </summary>
    public void ChangeShape(RunnerShape[] shapes, GameRandom random)
    {
        bool anyOther = false;
        for (int i = 0; i < shapes.Length; i++)
        {
            anyOther |= shapes[i].Name != Shape?.Name;
        }
        if (!anyOther)
        {
            return;
        }
        RunnerShape next;
        do
        {
            next = shapes[random.Range(0, shapes.Length)];
        }
        while (next.Name == Shape?.Name);
        SetShape(next);
    }

    private void Redraw()
    {
        var renderer = GameObject?.GetComponent<MeshRenderer>();
        if (renderer is null || Shape is null)
        {
            return;
        }
        renderer.Clear();
        renderer.Add(Shape.Kind, color, Offset, Shape.Scale * Size);
    }
}
