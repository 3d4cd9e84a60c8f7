using System.Numerics;
using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Game.level;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// The bridge layer on the player's bike. While the pointer is held it takes the top block of the pile
/// in every physics step and lays it on a straight ramp from a start point fixed when the bridge began;
/// at the rider's death it throws the whole pile off as loose bodies.
/// </summary>
public sealed class generateTiles : Component
{
    /// <summary>Where thrown-off blocks go: far outside every level.</summary>
    public static readonly Vector3 DiscardPosition = new(1000, 3000, -1000);

    public static readonly Quaternion LaidRotation = Rotations.FromEuler(20, -90, 0);

    public static readonly List<GameObject> pathList = [];

    static generateTiles() => RaceState.Owns(() => pathList.Clear(), scene => pathList.RemoveAll(b => b.Scene == scene));

    public bool started;
    public Vector3 spawnVector;
    public int counter;
    public float hightLevel;
    public float lengthLevel;
    public float xStartPos;
    public Vector3 startPos;
    public Transform plChild = null!;
    public bool isHoldingClick;
    public AudioSource? buildingSource;
    public Transform generationPoint = null!;
    public GameObject? last;

    protected override void Start()
    {
        started = false;
        isHoldingClick = false;
        counter = 0;
        CubeManager.CubeList.Clear();
        CubeManager.PlayerCubes = 0;
        plChild = generationPoint;
    }

    /// <summary>Hold detection, every frame, also while the clock is stopped.</summary>
    protected override void Update()
    {
        if (PlayerMovement.playerDied)
        {
            return;
        }
        // The hold key (Space unless rebound) and the pad's A are a desktop player's second finger.
        if (state.Controls.Holding(Input, Store))
        {
            isHoldingClick = true;
        }
        else if (state.Controls.LetGo(Input, Store))
        {
            isHoldingClick = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (GameLogic.level_succeded)
        {
            return;
        }
        if (PlayerMovement.playerDied)
        {
            ReleasePile();
            Enabled = false;
            return;
        }
        var pile = CubeManager.CubeList;
        if (pile.Count == 0)
        {
            counter = 0;
            started = false;
        }
        if (!isHoldingClick)
        {
            counter = 0;
            started = false;
            return;
        }
        if (!started)
        {
            started = true;
            var p = plChild.Position;
            float s = PlayerMovement.currentSpeed;
            float shift = s > 250 ? xStartPos : s >= 120 ? 0.5f * xStartPos : 0;
            startPos = new Vector3(p.X + shift, p.Y + 0.2f, p.Z);
        }
        if (pile.Count > 0)
        {
            generate();
        }
    }

    /// <summary>Lays the top block of the pile at the next place of the ramp.</summary>
    public void generate()
    {
        if (buildingSource is not null && !buildingSource.IsPlaying)
        {
            buildingSource.Play();
        }
        var pile = CubeManager.CubeList;
        var b = pile[^1];
        last = b;
        b.GetComponent<BoxCollider>()!.IsTrigger = false;
        b.Transform.SetParent(null);
        b.Transform.Rotation = LaidRotation;
        var scale = b.Transform.LocalScale;
        b.Transform.LocalScale = new Vector3(scale.X * 2, scale.Y, scale.Z * 2);
        spawnVector = new Vector3(2 * counter * lengthLevel, 2 * counter * hightLevel, 0);
        b.Transform.Position = startPos + spawnVector;
        pathList.Add(b);
        pile.RemoveAt(pile.Count - 1);
        CubeManager.PlayerCubes--;
        counter++;
        StartCoroutineWithoutHandle(b.GetComponent<rigidEnabler>()!.addRigid());
    }

    /// <summary>Throws up to <paramref name="count"/> blocks off the top of the pile to the discard position.</summary>
    public void justRemoveTiles(int count)
    {
        var pile = CubeManager.CubeList;
        for (int i = 0; i < count; i++)
        {
            if (pile.Count == 0)
            {
                continue;
            }
            var b = pile[^1];
            b.Transform.SetParent(null);
            b.Transform.Position = DiscardPosition;
            pile.RemoveAt(pile.Count - 1);
            CubeManager.PlayerCubes--;
        }
    }

    private static void ReleasePile()
    {
        foreach (var b in CubeManager.CubeList)
        {
            b.Transform.SetParent(null);
            b.AddComponent(b.GetComponent<rigidEnabler>()?.TakeBody() ?? new Rigidbody());
            b.GetComponent<BoxCollider>()!.IsTrigger = false;
        }
    }
}
