using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Engine.Ui;

/// <summary>A rectangle of colour, and the parent of the widgets laid out in it. A transparent panel groups a screen.</summary>
public sealed class Panel : Widget
{
    public Panel()
    {
        Color = Color.Transparent;
    }

    /// <summary>Corner rounding from 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; }

    /// <summary>
    /// While shown, only the buttons inside this panel can be clicked, focused or pressed by a key (a
    /// pause panel over a race, a settings panel over a menu); of several, the one drawn on top.
    /// </summary>
    public bool Modal { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text in its rectangle.</summary>
public sealed class TextLabel : Widget
{
    public TextLabel()
    {
        Size = new(300, 40);
    }

    public string Text { get; set; } = "";

    /// <summary>Height of the letters in reference pixels.</summary>
    public float FontSize { get; set; } = 28;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Scales the text for an animated pop; 1 at rest.</summary>
    public float Scale { get; set; } = 1f;
}

/// <summary>A bar filled from the left by <see cref="Fill"/>, clamped to [0, 1].</summary>
public sealed class FillImage : Widget
{
    private float fill;

    public float Fill
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public Color BackColor { get; set; } = new(0, 0, 0, 90);
}

/// <summary>A clickable widget. A click is a press and a release of the pointer over the same button while it is interactable.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> listeners = [];

    public Button()
    {
        Size = new(220, 64);
        Color = new Color(255, 196, 40);
    }

    public string Text { get; set; } = "";

    public Color TextColor { get; set; } = Color.Black;

    public float FontSize { get; set; } = 30;

    public bool Interactable { get; set; } = true;

    /// <summary>Esc and the pad's B press this button when it can be reached: the screen's way back.</summary>
    public bool Cancel { get; set; }

    /// <summary>
    /// Pressed by the pointer alone: the focus ring, Enter, Space and the pad's A pass over it. For a button
    /// that shows up under a player's busy hands (the crash banner while Space lays the bridge), whose keys
    /// are its own.
    /// </summary>
    public bool PointerOnly { get; set; }

    /// <summary>Takes the focus first when the keyboard or pad starts moving it on this screen.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Keys that press this button at once while it can be reached.</summary>
    public HashSet<Input.Key> Shortcuts { get; } = [];

    /// <summary>Pad buttons that press this button at once while it can be reached.</summary>
    public HashSet<Input.PadButton> PadShortcuts { get; } = [];

    /// <summary>How many times the button was clicked.</summary>
    public int Clicks { get; private set; }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the click listeners, as a pointer click does; nothing when not interactable or not shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        Clicks++;
        // A listener may open a scene or hide this button; walk a copy so the list may change.
        foreach (var l in listeners.ToArray())
        {
            l();
        }
        return true;
    }
}

/// <summary>Text placed in the 3D scene at its object's position, drawn facing the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in reference pixels at a distance of 10 units.</summary>
    public float FontSize { get; set; } = 40;

    public float Scale { get; set; } = 1f;
}
