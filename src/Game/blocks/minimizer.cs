using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>A minus gate: the player's bike riding through it throws MinusCount blocks off the pile, once.</summary>
public sealed class minimizer : Component
{
    public GameObject? player;
    public bool interactionDone;
    public int MinusCount;
    public WorldText MinimiserText = null!;

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player);
        interactionDone = false;
        MinimiserText.Text = "-" + MinusCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && !interactionDone)
        {
            minimize();
        }
    }

    public void minimize()
    {
        interactionDone = true;
        player!.GetComponent<generateTiles>()!.justRemoveTiles(MinusCount);
    }
}
