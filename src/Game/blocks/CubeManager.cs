using System.Numerics;
using PedalBridge.Engine.Core;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// A block: lying on the course until the player's bike comes within reach, then stacked on the pile on
/// the bike's back. The pile itself is <see cref="CubeList"/>, top last, counted by <see cref="PlayerCubes"/>.
/// </summary>
public sealed class CubeManager : Component
{
    /// <summary>Height of one block on the pile.</summary>
    public const float PileStep = 0.27f;

    public static readonly List<GameObject> CubeList = [];
    public static int PlayerCubes;

    static CubeManager() => RaceState.Owns(
        () =>
        {
            CubeList.Clear();
            PlayerCubes = 0;
        },
        scene => CubeList.RemoveAll(b => b.Scene == scene));

    public bool interactionDone;
    public GameObject? player;
    public bool isMultiplierPickup;
    public soundManager? sm;

    private PickupRadar? radar;

    protected override void OnEnable()
    {
        player = Scene.FindWithTag(state.Tags.Player);
        sm = player?.GetComponent<soundManager>();
    }

    protected override void Start()
    {
        PlayerCubes = CubeList.Count;
        radar = isMultiplierPickup ? null : PickupRadar.Of(Scene);
    }

    /// <summary>The proximity test, after all updates: a distance that truncates to 1 or less (below 2.0) is taken.</summary>
    protected override void LateUpdate()
    {
        if (interactionDone || isMultiplierPickup || player is null)
        {
            return;
        }
        float away = Vector3.Distance(Transform.Position, player.Transform.Position);
        int distance = (int)away;
        if (distance <= 1)
        {
            pickUp();
        }
        else if (radar is not null && away > PickupRadar.SleepDistance && player.CompareTag(state.Tags.Player))
        {
            // Far off: the radar wakes it again before the bike can come within reach.
            StopLateUpdates();
            radar.Sleep(this);
        }
    }

    /// <summary>The radar saw the bike come near: the block tests its distance each frame again.</summary>
    internal void Wake() => ResumeLateUpdates();

    /// <summary>Stacks this block on top of the pile on the player's bike.</summary>
    public void pickUp()
    {
        sm!.pickUpSound();
        interactionDone = true;
        // Its proximity test is done for good: a tall pile then costs the frame nothing.
        StopLateUpdates();
        PlayerCubes++;
        CubeList.Add(GameObject);
        var bike = player!.Transform;
        Transform.SetParent(bike);
        Transform.LocalPosition = new Vector3(0, PileStep * PlayerCubes, -1);
        Transform.EulerAngles = bike.EulerAngles;
    }
}
