using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Game.race;

/// <summary>
/// The buggy's row of camera buttons, one per <see cref="CamType"/> in its order: after every update the
/// button of the camera in use is drawn as chosen (a light face, dark text, a bar beneath it) and the
/// others as plain buttons, so the player sees which view is on whichever way it was picked.
/// </summary>
public sealed class CamTypeButtons : Component
{
    public OffroadCameraController camera = null!;
    public Button[] buttons = [];

    /// <summary>One bar under each button, shown only under the chosen one.</summary>
    public GameObject[] marks = [];

    public Color plain = new(255, 196, 40);
    public Color chosen = Color.White;
    public Color plainText = Color.Black;
    public Color chosenText = Color.Black;

    private int shown = -1;

    /// <summary>The button drawn as chosen, or −1 before the first frame.</summary>
    public int Shown => shown;

    protected override void LateUpdate()
    {
        int current = (int)camera.camType;
        if (current == shown)
        {
            return;
        }
        shown = current;
        for (int i = 0; i < buttons.Length; i++)
        {
            bool on = i == current;
            buttons[i].Color = on ? chosen : plain;
            buttons[i].TextColor = on ? chosenText : plainText;
            if (i < marks.Length)
            {
                marks[i].SetActive(on);
            }
        }
    }
}
