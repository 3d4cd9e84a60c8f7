using System.Collections;
using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// An entrance for a course object: at start it is moved away from where the level put it, and when
/// the player's bike comes within <see cref="launchDistance"/> of that place it flies back over
/// <see cref="lerpDuration"/> seconds of game clock. Coin and explosive modes fly in from one fixed
/// offset without turning; scenery waits for twice the distance; plain objects rise from below while
/// turning back from a random rotation. An explosive is handed to physics a second after it lands.
/// </summary>
public sealed class LerpEffect : Component
{
    /// <summary>Where coin and explosive objects wait, relative to their resting place.</summary>
    public static readonly Vector3 FlyInOffset = new(40, 20, 60);

    public Vector3 positionToMoveTo;
    public Transform Player = null!;
    public bool lerpLaunched;
    public int launchDistance = 250;
    public int lerpDuration = 1;
    public bool isForCoin;
    public bool isArchiViz;
    public bool isTNT;
    public Vector3 targetRotation;

    protected override void Start()
    {
        positionToMoveTo = Transform.Position;
        if (!isTNT)
        {
            targetRotation = Transform.EulerAngles;
        }
        if (isForCoin || isTNT)
        {
            Transform.Position = positionToMoveTo + FlyInOffset;
        }
        else
        {
            Transform.Rotation = Rotations.FromEuler(Random.Range(0, 180), Random.Range(0, 180), Random.Range(0, 180));
            int dx = Random.Range(-50, 50);
            int dz = Random.Range(-50, 50);
            Transform.Position = new Vector3(positionToMoveTo.X + dx, positionToMoveTo.Y - 20, positionToMoveTo.Z + dz);
        }
        Player = Scene.FindWithTag(Tags.Player)!.Transform;
        lerpLaunched = false;
        if (isArchiViz && !isForCoin)
        {
            launchDistance *= 2;
        }
    }

    /// <summary>The launch test, against the resting place rather than where the object waits.</summary>
    protected override void LateUpdate()
    {
        float d = Vector3.Distance(positionToMoveTo, Player.Position);
        if (d < launchDistance && !lerpLaunched)
        {
            lerpLaunched = true;
            // Launched once for good: the test is over.
            StopLateUpdates();
            StartCoroutine(LerpPosition(positionToMoveTo, lerpDuration));
            if (!isForCoin && !isTNT)
            {
                StartCoroutine(LerpRotation(Rotations.FromEuler(targetRotation), lerpDuration));
            }
        }
    }

    /// <summary>Moves the object in a straight line at constant speed to <paramref name="targetPosition"/>, advancing by the game clock's frame time.</summary>
    public IEnumerator LerpPosition(Vector3 targetPosition, float duration)
    {
        float t = 0;
        var start = Transform.Position;
        while (t < duration)
        {
            Transform.Position = start + (targetPosition - start) * (t / duration);
            t += Clock.DeltaTime;
            yield return null;
        }
        Transform.Position = targetPosition;
        if (isTNT)
        {
            Invoke(nameof(addRigid), 1);
        }
    }

    /// <summary>Turns the object to <paramref name="endValue"/> along the normalised linear path; explosives never turn.</summary>
    public IEnumerator LerpRotation(Quaternion endValue, float duration)
    {
        if (isTNT)
        {
            yield break;
        }
        float t = 0;
        var start = Transform.Rotation;
        while (t < duration)
        {
            Transform.Rotation = Quaternion.Lerp(start, endValue, t / duration);
            t += Clock.DeltaTime;
            yield return null;
        }
        Transform.Rotation = endValue;
    }

    /// <summary>Hands a landed explosive to physics: it falls and tumbles from now on.</summary>
    public void addRigid()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        rb.Constraints &= ~RigidbodyConstraints.FreezeRotation;
    }
}
