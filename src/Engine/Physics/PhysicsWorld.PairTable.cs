using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace PedalBridge.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The smallest the table of potential pairs is brought down to: 2 KB, a race's pairs four times over.</summary>
    internal const int MinPairSlots = 256;

    // Jitter2 2.13 keeps its potential pairs in an open-addressed table that never shrinks below 16384
    // slots, and its narrow phase walks every slot in every step: with a race's few dozen pairs that
    // walk was most of a step. Nothing public sizes the table, so the world asks the table to rehash
    // itself smaller, through Jitter2's own resize: its hashing, probing and growth stay untouched. The
    // order pairs are visited in changes, as it already does between runs (the pair hash is seeded per
    // process); the deterministic solver sorts contacts, so the simulation does not depend on it.
    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? ResizeMethod = FindResize();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Jitter2 is kept whole in the published build; without the method the table keeps Jitter2's size.")]
    private static MethodInfo? FindResize() =>
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    private object? pairTable;
    private Action<int>? resizePairTable;

    /// <summary>Jitter2's own smallest table of potential pairs.</summary>
    internal const int JitterPairSlots = 16384;

    private bool fitsPairTable = true;

    /// <summary>
    /// Whether the table of potential pairs is kept small; off (back at Jitter2's own size) only to
    /// measure and test against Jitter2's own sizing.
    /// </summary>
    internal bool FitsPairTable
    {
        get => fitsPairTable;
        set
        {
            fitsPairTable = value;
            if (!value && world.DynamicTree.HashSetInfo.TotalSize < JitterPairSlots)
            {
                ResizePairTable(JitterPairSlots);
            }
        }
    }

    /// <summary>Slots in Jitter2's table of potential pairs, and the pairs in it; for tests and the benchmark.</summary>
    internal (int Slots, int Pairs) PairTableInfo => world.DynamicTree.HashSetInfo;

    /// <summary>
    /// Brings the table of potential pairs down to four times the pairs in it (at least
    /// <see cref="MinPairSlots"/>) once it is four times larger than that. Jitter2 grows it again by
    /// itself, straight to its own minimum, when pairs fill half of it; the next step brings it back.
    /// </summary>
    private void FitPairTable()
    {
        var (slots, count) = world.DynamicTree.HashSetInfo;
        int target = FittedSlots(count);
        if (slots >= target * 4 && fitsPairTable)
        {
            ResizePairTable(target);
        }
    }

    private static int FittedSlots(int pairs) => Math.Max(MinPairSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs) * 4));

    /// <summary>Fits another Jitter2 world's table as this world fits its own; for the benchmark's replay of a race.</summary>
    internal static void FitPairTableOf(World other)
    {
        var (slots, count) = other.DynamicTree.HashSetInfo;
        int target = FittedSlots(count);
        if (slots >= target * 4 && ResizeMethod is not null && PairsField!.GetValue(other.DynamicTree) is { } table)
        {
            ResizeMethod.Invoke(table, [target]);
        }
    }

    private void ResizePairTable(int slots)
    {
        if (ResizeMethod is null)
        {
            return;
        }
        var table = PairsField!.GetValue(world.DynamicTree);
        if (table is null)
        {
            return;
        }
        if (!ReferenceEquals(table, pairTable))
        {
            pairTable = table;
            resizePairTable = (Action<int>)ResizeMethod.CreateDelegate(typeof(Action<int>), table);
        }
        resizePairTable!(slots);
    }
}
