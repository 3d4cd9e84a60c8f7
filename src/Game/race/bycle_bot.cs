using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.platform;
using PedalBridge.Game.state;

namespace PedalBridge.Game.race;

/// <summary>
/// A bot rider on a kit bike. It pedals from the shared hub like every kit bike and, each frame while
/// its bike has not crashed, pushes its body along +x with a strength drawn when it starts. The
/// finish, a death zone, a hazard, another bot, an explosive or the player ends its ride for good.
/// </summary>
public sealed class bycle_bot : Component
{
    /// <summary>Farther than this from every waypoint, the bot heads for the second one.</summary>
    public const float SearchRadius = 1000f;

    public List<Transform> wayPointsList = [];
    public AudioClip[] crash_sounds = [];

    /// <summary>The waypoint after the nearest one, picked at start; null when the list has none after it.</summary>
    public Transform? currentWaypoint;

    public int wayPointNumber;

    /// <summary>Push strength: 3 until start, then a whole number from 110 to 299; 0 once the ride has ended.</summary>
    public float speed = 3;

    public ControlHub outsideControls = null!;
    public KitBike bmx = null!;

    private Rigidbody rb = null!;
    private bool heldAtFinish;

    protected override void Start()
    {
        int k = nearest_point();
        // A list without a waypoint after the nearest one leaves the bot riding with none: the bot
        // never steers towards it anyway.
        currentWaypoint = k < wayPointsList.Count ? wayPointsList[k] : null;
        outsideControls.Forward = 1;
        speed = Random.Range(110, 300);
        rb = GetComponent<Rigidbody>()!;
    }

    /// <summary>Each frame (Clock.DeltaTime is the frame): pushes only while the kit bike rides.</summary>
    protected override void Update()
    {
        if (!bmx.Crashed)
        {
            moveEnemy();
        }
    }

    /// <summary>One frame's push: an acceleration of speed × Δt along world +x, whatever the bike's heading.</summary>
    public void moveEnemy()
    {
        rb.AddForce(new Vector3(speed * Clock.DeltaTime, 0, 0), ForceMode.Acceleration);
    }

    private int nearest_point()
    {
        float best = SearchRadius;
        int index = 0;
        var here = Transform.Position;
        for (int i = 0; i < wayPointsList.Count; i++)
        {
            float d = Vector3.Distance(here, wayPointsList[i].Position);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        wayPointNumber = index + 1;
        return wayPointNumber;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(Tags.RaceEnd) || o.CompareTag(Tags.DieZone) || o.CompareTag(Tags.Bot) || o.CompareTag(Tags.Enemy))
        {
            end();
        }
        else if (o.CompareTag(Tags.Player))
        {
            crash_effect();
            end();
        }
    }

    /// <summary>
    /// A bot that has crossed into the finish is held on the line (the finish object's x, wherever its
    /// zone reaches) once its centre reaches it, as the player is, so it stays nearer the finish than a
    /// rider who arrives after it instead of sliding on.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!heldAtFinish && rb is not null && other.GameObject.CompareTag(Tags.RaceEnd) && Transform.Position.X >= other.Transform.Position.X)
        {
            heldAtFinish = true;
            rb.Constraints |= RigidbodyConstraints.FreezePositionX;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Tags.Tnt))
        {
            end();
        }
    }

    private void crash_effect()
    {
        if (crash_sounds.Length == 0)
        {
            return;
        }
        var clip = crash_sounds[Random.Range(0, crash_sounds.Length)];
        OneShotSound.Play(Scene, clip, 0.02f, 1f);
    }

    private void end()
    {
        bmx.Crashed = true;
        speed = 0;
        outsideControls.Forward = 0;
        if (rb is not null)
        {
            rb.Constraints &= ~RigidbodyConstraints.FreezeRotation;
        }
        Enabled = false;
    }
}
