
namespace PedalBridge.Engine.Core;

public sealed partial class Scene
{
    internal void RunStarts()
    {
        if (startPending.Count == 0)
        {
            return;
        }
        // A Start may create objects; they start next frame. A component not enabled leaves the list
        // and comes back when it is enabled, so a pool of switched-off objects costs no frame a look.
        startsRunning = true;
        startIndex = 0;
        startEnd = startPending.Count;
        try
        {
            for (; startIndex < startEnd; startIndex++)
            {
                var c = startPending[startIndex];
                c.InStartList = false;
                if (c.State == ComponentState.Destroyed || c.Started || !c.IsLive)
                {
                    continue;
                }
                c.State = ComponentState.Started;
                c.Start();
            }
        }
        finally
        {
            startsRunning = false;
            // All of the pass, or up to a Start that threw: the rest waits for the next frame.
            startPending.RemoveRange(0, Math.Min(startIndex + 1, startEnd));
            // What joined during the pass: new objects, and components enabled behind the pass's place.
            if (startsUnsorted)
            {
                startsUnsorted = false;
                startPending.Sort(byWakeOrder);
            }
            for (int i = 0; i < startPending.Count; i++)
            {
                startPending[i].InStartList = true;
            }
        }
    }

    private static readonly Comparison<Component> byWakeOrder = (a, b) => a.WakeOrder.CompareTo(b.WakeOrder);

    /// <summary>
    /// A component enabled before it ever started waits for its Start again, in wake order: during the
    /// starts' pass, one whose place the pass has not reached yet starts in this pass, as if it had
    /// waited in the list all along; one behind it starts next frame.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (startsRunning)
        {
            var current = startPending[startIndex];
            if (c.WakeOrder > current.WakeOrder)
            {
                int at = StepWalk.PlaceInWakeOrder(startPending, c.WakeOrder, startIndex + 1, startEnd);
                startPending.Insert(at, c);
                startEnd++;
            }
            else
            {
                if (startPending.Count > startEnd && startPending[^1].WakeOrder > c.WakeOrder)
                {
                    startsUnsorted = true;
                }
                startPending.Add(c);
            }
        }
        else
        {
            startPending.Insert(StepWalk.PlaceInWakeOrder(startPending, c.WakeOrder, 0, startPending.Count), c);
        }
        c.InStartList = true;
    }
}
