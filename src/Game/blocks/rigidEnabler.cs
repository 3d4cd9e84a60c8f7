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

    // The wait itself, made with the block for the same reason: an iterator method would build one per lay.
    private readonly TurnLoose turnLoose;

    public rigidEnabler()
    {
        turnLoose = new TurnLoose(this);
    }

    /// <summary>The block's loose body, made ahead; a new one if it was already taken.</summary>
    public Rigidbody TakeBody()
    {
        var b = body ?? new Rigidbody();
        body = null;
        return b;
    }

    /// <summary>The routine: wait 0.7 s of real time, then give the block its body unless it has one or is gone.</summary>
    public IEnumerator addRigid() => turnLoose.IsRunning ? new TurnLoose(this).Begin() : turnLoose.Begin();

    private void TakeUpBody()
    {
        if (GameObject.IsDestroyed || GetComponent<Rigidbody>() is not null)
        {
            return;
        }
        GameObject.AddComponent(TakeBody());
    }

    /// <summary>The two passes of <see cref="addRigid"/>: the wait, then the body.</summary>
    private sealed class TurnLoose(rigidEnabler owner) : IEnumerator
    {
        private int pass = Ended;
        private const int Ended = 2;

        public bool IsRunning => pass != Ended;

        public object? Current => pass == 1 ? layTime : null;

        public IEnumerator Begin()
        {
            pass = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (pass)
            {
                case 0:
                    pass = 1;
                    return true;
                case 1:
                    pass = Ended;
                    owner.TakeUpBody();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => pass = 0;
    }
}
