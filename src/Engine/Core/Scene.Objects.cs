using System.Numerics;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Core;

public sealed partial class Scene
{
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        objects.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }
        return go;
    }

    public GameObject CreateObject(string name, Vector3 position, GameObject? parent = null)
    {
        var go = CreateObject(name, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Builds a fresh copy of a template's object tree, placed in the world, and wakes it as one batch.
    /// A copy built ahead with <see cref="Prebuild"/> is taken instead while there is one: it wakes
    /// here for the first time, as a copy built now would.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (pools.TryGetValue(prefab, out var pool) && pool.TryTake(out var built))
        {
            return Wake(built, position, rotation, parent);
        }
        BeginBatch();
        GameObject root;
        try
        {
            root = prefab.Build(this);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>
    /// Builds <paramref name="count"/> copies of a template now, asleep and inactive, for
    /// <see cref="Instantiate"/> to hand out later without building anything; for bursts of copies in
    /// the middle of a race. Only for templates whose build reads nothing of the scene (it runs early).
    /// </summary>
    public void Prebuild(Prefab prefab, int count)
    {
        var pool = Pool(prefab);
        for (int i = 0; i < count; i++)
        {
            BeginBatch();
            int firstObject = objects.Count;
            int firstComponent = pendingWake.Count;
            var root = prefab.Build(this);
            root.SetActive(false);
            var tree = objects.GetRange(firstObject, objects.Count - firstObject).ToArray();
            // Out of the scene's objects while it waits: taking it only appends it, as a new copy would be.
            objects.RemoveRange(firstObject, tree.Length);
            var components = pendingWake.GetRange(firstComponent, pendingWake.Count - firstComponent).ToArray();
            pendingWake.RemoveRange(firstComponent, components.Length);
            foreach (var c in components)
            {
                if (c is Collider collider)
                {
                    Physics.PrepareShape(collider);
                }
            }
            EndBatch();
            pool.Add(root, tree, components);
            if (i == 0)
            {
                // Waking a copy mid-race must not grow the scene's lists either.
                ReserveFor(Array.ConvertAll(components, c => c.GetType()), count);
            }
        }
    }

    /// <summary>The scene's pool of spare objects kept under <paramref name="key"/> (a template, a kind of object).</summary>
    public ObjectPool Pool(object key)
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            pool = new ObjectPool();
            pools[key] = pool;
        }
        return pool;
    }

    /// <summary>Takes a copy built ahead into the scene: placed, added at the end of the scene's objects as a new one would be, and woken as one batch.</summary>
    private GameObject Wake(in ObjectPool.Entry built, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = built.Root;
        BeginBatch();
        try
        {
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
            objects.AddRange(built.Tree!);
            pendingWake.AddRange(built.Components!);
            root.SetActive(true);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>Defers waking of new components until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }
        batchDepth--;
        if (batchDepth == 0 && IsActivated)
        {
            WakePending();
        }
    }
}
