using System.Collections;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Game.blocks;

/// <summary>Turns a laid block into a loose physics object 0.7 s of real time after it was laid.</summary>
public sealed class rigidEnabler : Component
{
    private static readonly WaitForSecondsRealtime layTime = new(0.7f);

    public IEnumerator addRigid()
    {
        yield return layTime;
        if (GameObject.IsDestroyed || GetComponent<Rigidbody>() is not null)
        {
            yield break;
        }
        GameObject.AddComponent(new Rigidbody());
    }
}
