using System.Numerics;
using PedalBridge.Engine.Input;

namespace PedalBridge.Desktop.Window;

/// <summary>
/// Turns the fingers a device reports each frame (id and position) into touches with a phase and a
/// movement since the last frame: new ids begin, moved ones move, still ones are stationary, and ids
/// that vanished end once.
/// </summary>
public sealed class TouchTracker
{
    public const int MaxTouches = 10;

    private readonly Dictionary<int, Vector2> last = [];
    private readonly List<int> gone = [];

    public void Update(ReadOnlySpan<int> ids, ReadOnlySpan<Vector2> positions, List<Touch> output)
    {
        gone.Clear();
        foreach (var id in last.Keys)
        {
            if (ids.IndexOf(id) < 0)
            {
                gone.Add(id);
            }
        }
        for (int i = 0; i < ids.Length; i++)
        {
            var id = ids[i];
            var p = positions[i];
            if (last.TryGetValue(id, out var before))
            {
                var delta = p - before;
                output.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, delta));
            }
            else
            {
                output.Add(new Touch(id, TouchPhase.Began, p, Vector2.Zero));
            }
            last[id] = p;
        }
        foreach (var id in gone)
        {
            output.Add(new Touch(id, TouchPhase.Ended, last[id], Vector2.Zero));
            last.Remove(id);
        }
    }
}
