using System.Numerics;
using Raylib_cs;

namespace PedalBridge.Desktop.Rendering;

/// <summary>
/// The copies of each shared mesh gathered over a pass, so each mesh is drawn in one instanced call at
/// the end rather than one call a copy. A slot holds one mesh and whether it glows; its transforms are
/// kept in Raylib's form with the copy's colour in the bottom row. The arrays grow and are kept, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class MeshBatches
{
    private Slot[] slots = [];

    /// <summary>Slots in use: 0 to <see cref="SlotCount"/> − 1.</summary>
    public int SlotCount => slots.Length;

    /// <summary>Copies gathered in slot <paramref name="slot"/> since the last <see cref="Clear"/>.</summary>
    public int Count(int slot) => slot < slots.Length ? slots[slot].Count : 0;

    public Mesh MeshOf(int slot) => slots[slot].Mesh;

    public bool EmissiveOf(int slot) => slots[slot].Emissive;

    /// <summary>Whether the slot's copies all lie outside the sun's shadow map, so need not look it up.</summary>
    public bool UnshadowedOf(int slot) => slots[slot].Unshadowed;

    public Matrix4x4[] TransformsOf(int slot) => slots[slot].Transforms;

    /// <summary>Adds a copy of <paramref name="mesh"/> at <paramref name="model"/> (row-vector form) in <paramref name="color"/>.</summary>
    public void Add(int slot, Mesh mesh, bool emissive, bool unshadowed, in Matrix4x4 model, Raylib_cs.Color color, float nearness = 0)
    {
        if (slot >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        }
        ref var s = ref slots[slot];
        s.Transforms ??= new Matrix4x4[16];
        s.Nearness ??= new float[16];
        if (s.Count == s.Transforms.Length)
        {
            Array.Resize(ref s.Transforms, s.Count * 2);
            Array.Resize(ref s.Nearness, s.Count * 2);
        }
        s.Nearness[s.Count] = nearness;
        s.Mesh = mesh;
        s.Emissive = emissive;
        s.Unshadowed = unshadowed;
        s.Transforms[s.Count++] = Pack(model, color);
    }

    /// <summary>
    /// Puts the slot's copies in order of the nearness each was added with, smallest first. Drawn nearest
    /// first, a copy hides the pixels of those behind it before they are shaded, which a software
    /// rasteriser then skips; the picture is the same in any order.
    /// </summary>
    public void SortByNearness(int slot)
    {
        ref var s = ref slots[slot];
        Array.Sort(s.Nearness, s.Transforms, 0, s.Count);
    }

    /// <summary>Empties every slot, keeping the arrays.</summary>
    public void Clear()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Count = 0;
        }
    }

    /// <summary>A transform in Raylib's column-major form with <paramref name="color"/> (0 to 1) in the bottom row, where an affine transform has 0, 0, 0, 1.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 model, Raylib_cs.Color color)
    {
        var t = Matrix4x4.Transpose(model);
        t.M41 = color.R / 255f;
        t.M42 = color.G / 255f;
        t.M43 = color.B / 255f;
        t.M44 = color.A / 255f;
        return t;
    }

    /// <summary>The row-vector transform and the colour that <see cref="Pack"/> put together.</summary>
    public static (Matrix4x4 Model, Raylib_cs.Color Color) Unpack(in Matrix4x4 packed)
    {
        var color = new Raylib_cs.Color(
            (byte)MathF.Round(packed.M41 * 255f), (byte)MathF.Round(packed.M42 * 255f),
            (byte)MathF.Round(packed.M43 * 255f), (byte)MathF.Round(packed.M44 * 255f));
        var t = packed;
        t.M41 = 0;
        t.M42 = 0;
        t.M43 = 0;
        t.M44 = 1;
        return (Matrix4x4.Transpose(t), color);
    }

    private struct Slot
    {
        public Mesh Mesh;
        public bool Emissive;
        public bool Unshadowed;
        public Matrix4x4[] Transforms;
        public float[] Nearness;
        public int Count;
    }
}
