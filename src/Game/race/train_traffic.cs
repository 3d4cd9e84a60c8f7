using System.Collections;
using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.race;

/// <summary>
/// A train or a plane crossing the course: it runs at a fixed speed along its heading and is put back
/// at its start every <see cref="restart_time"/> seconds, so it passes the crossing again and again.
/// Its colliders are trigger volumes a rider dies in; once the player has died they turn solid, and a
/// plane is removed. It may wait for the player to come near before it first moves.
/// </summary>
public sealed class train_traffic : Component
{
    /// <summary>Seconds of game clock between returns to the start.</summary>
    public int restart_time;

    /// <summary>Travel speed in units per second.</summary>
    public int speed;

    public bool haveAudioAttached;
    public bool localForward = true;
    public bool distanceActivation;
    public Transform? distanceSource;
    public int distanceToActivate = 40;
    public bool isplane;

    private readonly List<Collider> colliders = [];
    private Rigidbody rb = null!;
    private Vector3 start_pos;
    private Transform player = null!;
    private AudioSource? ads;
    private WaitForSeconds wait = null!;
    private float dist;
    private bool ACTIVATED;
    private bool done;

    /// <summary>Whether a waiting hazard has been started by the player coming near.</summary>
    public bool Activated => ACTIVATED;

    /// <summary>Whether the colliders have been made solid after the player's death.</summary>
    public bool Solid => done;

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player)!.Transform;
        rb = GetComponent<Rigidbody>()!;
        start_pos = Transform.Position;
        wait = new WaitForSeconds(restart_time);
        StartCoroutine(restart());
        if (haveAudioAttached)
        {
            ads = GetComponent<AudioSource>();
        }
        ACTIVATED = false;
        done = false;
    }

    /// <summary>Each physics step: the reactions to the player's death, then the activation test or the move.</summary>
    protected override void FixedUpdate()
    {
        if (isplane && PlayerMovement.playerDied)
        {
            Scene.Destroy(GameObject);
        }
        if (PlayerMovement.playerDied && !done)
        {
            desactriggers();
        }
        if (!distanceActivation || ACTIVATED)
        {
            process();
            return;
        }
        // Without its own activation point a waiting hazard measures from itself.
        var source = distanceSource ?? Transform;
        dist = Vector3.Distance(player.Position, source.Position);
        if (dist < distanceToActivate)
        {
            ACTIVATED = true;
        }
    }

    private void process()
    {
        var direction = localForward ? Transform.Forward : Vector3.UnitZ;
        rb.Velocity = direction * speed;
        if (!haveAudioAttached || ads is null)
        {
            return;
        }
        if (player.Position.X > Transform.Position.X + 10)
        {
            ads.Pause();
        }
        else if (!ads.IsPlaying)
        {
            ads.Play();
        }
    }

    private IEnumerator restart()
    {
        while (IsActiveAndEnabled)
        {
            Transform.Position = start_pos;
            yield return wait;
        }
    }

    private void desactriggers()
    {
        done = true;
        GameObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled)
            {
                c.IsTrigger = false;
            }
        }
    }
}
