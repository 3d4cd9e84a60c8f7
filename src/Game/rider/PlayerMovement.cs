using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.level;
using PedalBridge.Game.platform;
using PedalBridge.Game.race;
using PedalBridge.Game.state;

namespace PedalBridge.Game.rider;

/// <summary>
/// The rider on the player's bike: keeps the kit's pedal input up, pushes the bike along +x, caps its
/// speed, keeps it facing the course over ground, stands a stalled bike up again, and decides the end
/// of the race: death on a hazard, the finish on entering the finish trigger.
/// </summary>
public sealed class PlayerMovement : Component
{
    public static bool playerDied;

    /// <summary>
    /// Seconds from the death to the retry screen, scheduled on the level controller. A player who
    /// wants to ride again sooner has the restart key from the moment of the death, and the crash
    /// banner names it.
    /// </summary>
    public const float RetryDelay = 4f;

    /// <summary>The bike's squared speed, (units/s)², written each physics step while alive.</summary>
    public static float currentSpeed;

    static PlayerMovement() => RaceState.Owns(() =>
    {
        playerDied = false;
        currentSpeed = 0;
    });

    public int velocitySpeed;
    public int topVelocity;
    public int car_speed;
    public AudioClip[] crash_sounds = [];
    public KitBike bmx = null!;

    public Rigidbody rb = null!;
    public KitBike bc = null!;
    public ControlHub outsideControls = null!;
    public get_my_pos rank_script = null!;
    public GameLogic gl = null!;
    public wind_manager wm = null!;
    public float speed;
    public bool checking;

    /// <summary>The same unclamped linear map as the level controller's.</summary>
    public static float ConvertRange(double originalStart, double originalEnd, double newStart, double newEnd, double value) =>
        GameLogic.ConvertRange(originalStart, originalEnd, newStart, newEnd, value);

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>()!;
        outsideControls = Scene.Find(Names.GameScenario)!.GetComponent<ControlHub>()!;
        bc = GetComponent<KitBike>()!;
        rank_script = GetComponent<get_my_pos>()!;

        speed = 1;
        Invoke(nameof(speed_slower), 7);

        wm = Scene.FindWithTag(Tags.WindManager)!.GetComponent<wind_manager>()!;
        wm.pm = this;
        gl = Scene.FindWithTag(Tags.GameLogic)!.GetComponent<GameLogic>()!;

        playerDied = false;
        checking = false;
    }

    protected override void FixedUpdate()
    {
        if (playerDied)
        {
            return;
        }
        currentSpeed = rb.Velocity.LengthSquared();
        if (currentSpeed < 2 && !checking)
        {
            checking = true;
            Invoke(nameof(secondCheck), 2);
        }
        if (currentSpeed > topVelocity)
        {
            rb.Velocity *= 0.99f;
        }
        GroundCheck();
        rb.AddForce(new Vector3(velocitySpeed * Clock.DeltaTime, 0, 0), ForceMode.Force);
        outsideControls.Forward = speed;
    }

    private void GroundCheck()
    {
        var origin = Transform.Position - Transform.Forward * 3;
        if (!Physics.Raycast(origin, -Transform.Up, 10, out var hit))
        {
            return;
        }
        if (hit.GameObject.CompareTag(Tags.Ground))
        {
            var e = Transform.EulerAngles;
            Transform.Rotation = Rotations.FromEuler(e.X, 90, e.Z);
        }
        if (hit.GameObject.CompareTag(Tags.RaceEnd) && !IsInvoking(nameof(endofrace)))
        {
            Invoke(nameof(endofrace), 0.5f);
        }
    }

    public void speed_slower() => speed = 0.9f;

    /// <summary>Two seconds after a slow step: still slow means stalled, so the kit stands the bike up.</summary>
    public void secondCheck()
    {
        if (currentSpeed < 2)
        {
            bc.Reset();
        }
        checking = false;
    }

    /// <summary>Stops the rider for good: only the bike's position along x stays frozen.</summary>
    public void endofrace()
    {
        Enabled = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionX;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if ((o.CompareTag(Tags.DieZone) || o.CompareTag(Tags.Tnt) || o.CompareTag(Tags.Enemy)) && !playerDied)
        {
            localdeath();
            gl.Invoke(nameof(GameLogic.die), RetryDelay);
            crash_effect();
        }
        if (o.CompareTag(Tags.RaceEnd) && !playerDied)
        {
            endofrace();
            GameLogic.won = rank_script.MyRank == 1;
            GameLogic.level_succeded = true;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.GameObject;
        if ((o.CompareTag(Tags.Tnt) || o.CompareTag(Tags.DieZone)) && !playerDied)
        {
            localdeath();
            gl.Invoke(nameof(GameLogic.die), RetryDelay);
        }
    }

    /// <summary>Death: the kit bike crashes, pedalling stops and the bike may topple.</summary>
    public void localdeath()
    {
        playerDied = true;
        RaceOutcome.Died(rank_script.MyRank);
        bmx.Crashed = true;
        speed = 0;
        outsideControls.Forward = 0;
        rb.Constraints &= ~RigidbodyConstraints.FreezeRotation;
    }

    public void crash_effect()
    {
        if (crash_sounds.Length == 0)
        {
            return;
        }
        var clip = crash_sounds[Random.Range(0, crash_sounds.Length)];
        OneShotSound.Play(Scene, clip, 0.06f, 1f);
    }
}
