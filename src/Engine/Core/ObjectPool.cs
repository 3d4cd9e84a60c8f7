namespace PedalBridge.Engine.Core;

/// <summary>
/// Inactive objects of one scene kept for reuse, so a burst in the middle of a race (a gate making a
/// hundred blocks, a hundred pickup sounds) builds nothing. An object in the pool has never woken, or
/// has been switched off at the point of the frame where a delayed destroy would have destroyed it.
/// </summary>
public sealed class ObjectPool
{
    // First in, first out: copies built ahead are handed out in the order they were built, so their
    // physics shapes, numbered as they were made, keep the order copies built one by one would have.
    private readonly Queue<Entry> spares = new();

    /// <summary>Objects waiting in the pool.</summary>
    public int Count => spares.Count;

    internal void Add(GameObject root, GameObject[]? tree, Component[]? components) => spares.Enqueue(new Entry(root, tree, components));

    /// <summary>The object put back longest ago that the scene has not destroyed since, or false.</summary>
    internal bool TryTake(out Entry entry)
    {
        while (spares.TryDequeue(out entry))
        {
            if (!entry.Root.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    /// <param name="Root">The pooled object, inactive.</param>
    /// <param name="Tree">For a template built ahead: every object of its tree in the order the build created them.</param>
    /// <param name="Components">For a template built ahead: every component of its tree in the order the build added them, none awake yet.</param>
    internal readonly record struct Entry(GameObject Root, GameObject[]? Tree, Component[]? Components);
}
