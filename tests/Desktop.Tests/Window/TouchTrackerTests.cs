/*
 * Drives a TouchTracker with finger ids and positions one frame at a time and checks the phase and
 * movement it reports for each finger. The tracker remembers positions between Update calls, so
 * the order of the calls matters. xUnit makes a new instance per test, so neither starts with the
 * other's fingers.
 */
using System.Numerics;
using PedalBridge.Desktop.Window;
using PedalBridge.Engine.Input;

namespace PedalBridge.Desktop.Tests.Window;

public sealed class TouchTrackerTests
{
    private readonly TouchTracker tracker = new();

    /// <summary>
    /// Five frames give four touches: lifting the finger reports Ended in the first empty frame and
    /// nothing in the second.
    /// </summary>
    [Fact]
    public void Update_FingerLife_BeginsMovesRestsAndEndsOnce()
    {
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();
        Vector2[][] frames =
        [
            [new(10, 10)],
            [new(15, 12)],
            [new(15, 12)],
            [],
            [],
        ];
        foreach (var frame in frames)
        {
            var output = new List<Touch>();
            int[] ids = frame.Length == 0 ? [] : [7];
            tracker.Update(ids, frame, output);
            phases.AddRange(output.Select(t => (t.Phase, t.Delta)));
        }

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(5, 2)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)],
            phases);
    }

    [Fact]
    public void Update_TwoFingers_AreTrackedByTheirIds()
    {
        var output = new List<Touch>();
        tracker.Update([1, 2], [new Vector2(0, 0), new Vector2(100, 0)], output);
        output.Clear();

        // The device lists them the other way round; each keeps its own movement.
        tracker.Update([2, 1], [new Vector2(100, 5), new Vector2(3, 0)], output);

        // Matching by list index would give finger 2 a movement of (100, 5) instead of (0, 5).
        Assert.Equal(new Touch(2, TouchPhase.Moved, new Vector2(100, 5), new Vector2(0, 5)), output[0]);
        Assert.Equal(new Touch(1, TouchPhase.Moved, new Vector2(3, 0), new Vector2(3, 0)), output[1]);
    }
}
