using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Ui;
using PedalBridge.Game.state;

namespace PedalBridge.Game.blocks;

/// <summary>
/// What the two gates share: armed from start until the player's bike first rides through, then spent;
/// only the object tagged "Player" sets a gate off, and a spent gate keeps its label.
/// </summary>
public abstract class Gate : Component
{
    public GameObject? player;
    public bool interactionDone;

    /// <summary>The label's text, shown from start: "X2" for a multiplier of 2, "-3" for a minus of 3.</summary>
    protected abstract string LabelText { get; }

    protected abstract WorldText Label { get; }

    protected override void Start()
    {
        player = Scene.FindWithTag(Tags.Player);
        interactionDone = false;
        Label.Text = LabelText;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player) && !interactionDone)
        {
            Act();
        }
    }

    /// <summary>The gate's action; it sets <see cref="interactionDone"/> first.</summary>
    protected abstract void Act();

    protected static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
