using System.Collections;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.blocks;

/// <summary>Turns a laid block into a loose physics object 0.7 s of real time after it was laid.</summary>
public sealed class rigidEnabler : Component
{
    private static readonly WaitForSecondsRealtime layTime = new(0.7f);

    // The body the block turns loose with, made with the block when its scene is built, so a laid
    // block turning loose mid-race builds nothing. Untouched until it is added: as new as a new one.
    private Rigidbody? body = new();

    /// <summary>The block's loose body, made ahead; a new one if it was already taken.</summary>
    public Rigidbody TakeBody()
    {
        var b = body ?? new Rigidbody();
        body = null;
        return b;
    }

    public IEnumerator addRigid()
    {
        yield return layTime;
        if (GameObject.IsDestroyed || GetComponent<Rigidbody>() is not null)
        {
            yield break;
        }
        GameObject.AddComponent(TakeBody());
    }
}
