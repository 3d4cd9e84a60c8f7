/*
 * Exercises the per-slot lists of copies that are gathered for drawing. Add files a transform and
 * colour under a slot number, SortByNearness reorders one slot, and Clear empties them between
 * frames. Pack and Unpack turn a model matrix and a colour into the single matrix stored for each
 * copy and back.
 */
using System.Numerics;
using PedalBridge.Desktop.Rendering;

namespace PedalBridge.Desktop.Tests.Rendering;

public sealed class MeshBatchesTests
{
    [Fact]
    public void Pack_PutsTheTransformInRaylibsForm_AndTheColourWhereAnAffineTransformHasItsLastRow()
    {
        // Uneven scale, rotation on three axes and a shift together leave no symmetry, so a
        // swapped row or column would show.
        var model = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.2f, 1.3f) * Matrix4x4.CreateTranslation(7, 8, 9);
        var color = new Raylib_cs.Color(10, 128, 250, 200);

        var packed = MeshBatches.Pack(model, color);

        // Raylib's column-major form: the translation in the last column.
        Assert.Equal(new Vector3(7, 8, 9), new Vector3(packed.M14, packed.M24, packed.M34));
        // An affine transform always has 0, 0, 0, 1 here, so the row can carry the colour, scaled
        // from 0-255 to 0-1, and Unpack can restore what it replaced.
        Assert.Equal(new Vector4(10, 128, 250, 200) / 255f, new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        var (back, backColor) = MeshBatches.Unpack(packed);
        Assert.Equal(model, back);
        Assert.Equal(color, backColor);
    }

    [Fact]
    public void Slots_GrowAsCopiesArrive_AndClearKeepsThemForTheNextFrame()
    {
        var batches = new MeshBatches();
        for (int i = 0; i < 40; i++)
        {
            batches.Add(3, default, emissive: true, unshadowed: false, Matrix4x4.CreateTranslation(i, 0, 0), default);
        }

        Assert.Equal(40, batches.Count(3));
        Assert.Equal(0, batches.Count(0));
        // Asking about a slot that was never filled, even one past the highest used, gives 0 and
        // does not throw.
        Assert.Equal(0, batches.Count(99));
        Assert.True(batches.EmissiveOf(3));
        Assert.Equal(39, batches.TransformsOf(3)[39].M14);
        var kept = batches.TransformsOf(3);

        batches.Clear();

        Assert.Equal(0, batches.Count(3));
        // Clear resets the count but keeps the same array, so readers must go by Count, not by the
        // array's length.
        Assert.Same(kept, batches.TransformsOf(3));
    }

    [Fact]
    public void SortByNearness_PutsTheNearestCopyFirst_EachWithItsOwnTransformAndColour()
    {
        var batches = new MeshBatches();
        float[] nearness = [5, -2, 9, 0.5f, 3];
        for (int i = 0; i < nearness.Length; i++)
        {
            // Red is made from the nearness, 5 giving 15 and -2 giving 8, so a colour parted from
            // its transform is noticed after the sort.
            batches.Add(0, default, false, false, Matrix4x4.CreateTranslation(nearness[i], 0, 0), new Raylib_cs.Color((int)(nearness[i] + 10), 0, 0, 255), nearness[i]);
        }

        batches.SortByNearness(0);

        var order = Enumerable.Range(0, nearness.Length).Select(i => MeshBatches.Unpack(batches.TransformsOf(0)[i])).ToArray();
        Assert.Equal([-2f, 0.5f, 3f, 5f, 9f], order.Select(o => o.Model.Translation.X));
        Assert.All(order, o => Assert.Equal((byte)(o.Model.Translation.X + 10), o.Color.R));

        // The next frame's copies start afresh: a sort leaves no old nearness behind.
        batches.Clear();
        batches.Add(0, default, false, false, Matrix4x4.CreateTranslation(1, 0, 0), default, 7);
        batches.Add(0, default, false, false, Matrix4x4.CreateTranslation(2, 0, 0), default, 6);
        batches.SortByNearness(0);
        // The copy added second has nearness 6 against 7, so it must come first.
        Assert.Equal(2, batches.TransformsOf(0)[0].M14);
    }
}
