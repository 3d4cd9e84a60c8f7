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

    // The flights are made with the effect, when the course is built, and serve every launch: as
    // iterator methods they would build two objects a launch, one for each of a hundred coins.
    private readonly PositionFlight positionFlight;
    private readonly RotationFlight rotationFlight;

    public LerpEffect()
    {
        positionFlight = new PositionFlight(this);
        rotationFlight = new RotationFlight(this);
    }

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
            StartCoroutineWithoutHandle(LerpPosition(positionToMoveTo, lerpDuration));
            if (!isForCoin && !isTNT)
            {
                StartCoroutineWithoutHandle(LerpRotation(Rotations.FromEuler(targetRotation), lerpDuration));
            }
        }
    }

    /// <summary>
    /// Moves the object in a straight line at constant speed to <paramref name="targetPosition"/>,
    /// advancing by the game clock's frame time; a landed explosive is handed to physics a second later.
    /// </summary>
    public IEnumerator LerpPosition(Vector3 targetPosition, float duration) =>
        (positionFlight.IsRunning ? new PositionFlight(this) : positionFlight).Begin(targetPosition, duration);

    /// <summary>Turns the object to <paramref name="endValue"/> along the normalised linear path; explosives never turn.</summary>
    public IEnumerator LerpRotation(Quaternion endValue, float duration) =>
        (rotationFlight.IsRunning ? new RotationFlight(this) : rotationFlight).Begin(endValue, duration);

    /// <summary>Hands a landed explosive to physics: it falls and tumbles from now on.</summary>
    public void addRigid()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        rb.Constraints &= ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>One pass a frame from the launch: a straight line from where the object was at the first pass.</summary>
    private sealed class PositionFlight(LerpEffect owner) : IEnumerator
    {
        private static readonly WaitForSeconds BeforeRelease = new(1);

        private Stage stage = Stage.Ended;
        private Vector3 start;
        private Vector3 target;
        private float duration;
        private float t;

        private enum Stage
        {
            Ready,
            Flying,
            Landed,
            Ended,
        }

        public bool IsRunning => stage != Stage.Ended;

        public object? Current { get; private set; }

        public IEnumerator Begin(Vector3 targetPosition, float seconds)
        {
            target = targetPosition;
            duration = seconds;
            stage = Stage.Ready;
            return this;
        }

        public bool MoveNext()
        {
            var transform = owner.Transform;
            switch (stage)
            {
                case Stage.Ready:
                    t = 0;
                    start = transform.Position;
                    stage = Stage.Flying;
                    break;
                case Stage.Landed:
                    stage = Stage.Ended;
                    owner.addRigid();
                    return false;
                case Stage.Ended:
                    return false;
            }
            Current = null;
            if (t < duration)
            {
                transform.Position = start + (target - start) * (t / duration);
                t += owner.Clock.DeltaTime;
                return true;
            }
            transform.Position = target;
            if (owner.isTNT)
            {
                stage = Stage.Landed;
                Current = BeforeRelease;
                return true;
            }
            stage = Stage.Ended;
            return false;
        }

        public void Reset() => stage = Stage.Ready;
    }

    /// <summary>The same schedule as <see cref="PositionFlight"/>, with rotations.</summary>
    private sealed class RotationFlight(LerpEffect owner) : IEnumerator
    {
        private bool running;
        private bool started;
        private Quaternion start;
        private Quaternion end;
        private float duration;
        private float t;

        public bool IsRunning => running;

        public object? Current => null;

        public IEnumerator Begin(Quaternion endValue, float seconds)
        {
            end = endValue;
            duration = seconds;
            running = true;
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!running || owner.isTNT)
            {
                running = false;
                return false;
            }
            var transform = owner.Transform;
            if (!started)
            {
                started = true;
                t = 0;
                start = transform.Rotation;
            }
            if (t < duration)
            {
                transform.Rotation = Quaternion.Lerp(start, end, t / duration);
                t += owner.Clock.DeltaTime;
                return true;
            }
            transform.Rotation = end;
            running = false;
            return false;
        }

        public void Reset() => started = false;
    }
}
