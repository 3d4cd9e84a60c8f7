using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.shop;

/// <summary>A coin on the course: the bike or a crate passing through it counts one and sends it flying to the camera.</summary>
public sealed class coin : Component
{
    /// <summary>The run's coin count: the stored balance at level start plus the coins picked up since.</summary>
    public static int coins_number;

    static coin() => RaceState.Owns(() => coins_number = 0);

    public bool start_fly;
    public Transform? target;

    /// <summary>
    /// The coin's model, a child that does the spinning: the trigger on the coin itself stays still, so
    /// a lying coin never moves its collider (and wakes nothing) while it turns.
    /// </summary>
    public Transform? model;

    /// <summary>The soft shadow on the road under a lying coin; hidden once the coin is taken and flies off.</summary>
    public GameObject? shadow;

    protected override void Awake()
    {
        // 100 degrees a second about its own forward axis, turned as it is drawn.
        var spun = (model ?? Transform).GameObject;
        if (spun.GetComponent<Spin>() is null)
        {
            spun.AddComponent(new Spin { DegreesPerSecond = 100 });
        }
    }

    protected override void Start()
    {
        coins_number = Store.GetInt(StoreKeys.Coins);
        start_fly = false;
        // A lying coin has nothing to do each frame until it is taken.
        StopLateUpdates();
        var cam = Camera.Main(Scene);
        target = cam is not null && cam.Transform.ChildCount > 0 ? cam.Transform.Children[0] : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (!o.CompareTag(Tags.Player) && !o.CompareTag(Tags.Crate))
        {
            return;
        }
        if (PlayerMovement.playerDied)
        {
            return;
        }
        start_fly = true;
        shadow?.SetActive(false);
        ResumeLateUpdates();
        coins_number++;
        Scene.Destroy(GameObject, 0.2f);
    }

    protected override void LateUpdate()
    {
        if (start_fly && target is not null)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Math.Clamp(2 * Clock.DeltaTime, 0f, 1f));
        }
    }
}
