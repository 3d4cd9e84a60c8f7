using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>A multiplier gate: the player's bike riding through it adds MultiplierCount × the pile in new blocks, once.</summary>
public sealed class multiplier : Component
{
    public Prefab block = null!;
    public Transform instantiatePos = null!;
    public GameObject? player;
    public bool interactionDone;
    public int MultiplierCount;
    public WorldText multiplierText = null!;

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player);
        interactionDone = false;
        multiplierText.Text = "X" + MultiplierCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && !interactionDone)
        {
            generate();
        }
    }

    public void generate()
    {
        interactionDone = true;
        int n = MultiplierCount * CubeManager.PlayerCubes;
        var at = instantiatePos.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var created = Scene.Instantiate(block, at, rotation, Transform);
            var cube = created.GetComponent<CubeManager>()!;
            cube.isMultiplierPickup = true;
            cube.player = player;
            cube.pickUp();
        }
    }
}
