using PedalBridge.Engine.Input;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.state;

/// <summary>A control the player can put on a key of their own.</summary>
public enum Control
{
    Hold,
    Pause,
    Restart,
}

/// <summary>
/// The keys of the three controls a player may rebind, kept in the progress store as the key's
/// number plus one (absent: the default). A stored key that is unknown, reserved or used by another
/// control reads as the default. Esc always pauses and steps back, whatever the pause key is; the
/// mouse button and the pad's A always hold, Start always pauses and Back always restarts.
/// </summary>
public static class Controls
{
    public static readonly IReadOnlyList<Control> All = Enum.GetValues<Control>();

    public static Key Default(Control control) => control switch
    {
        Control.Hold => Key.Space,
        Control.Pause => Key.P,
        _ => Key.R,
    };

    public static string StoreKey(Control control) => control switch
    {
        Control.Hold => "key_hold",
        Control.Pause => "key_pause",
        _ => "key_restart",
    };

    public static string Title(Control control) => control switch
    {
        Control.Hold => "HOLD",
        Control.Pause => "PAUSE",
        _ => "RESTART",
    };

    /// <summary>Keys kept for the game itself: Esc backs out of every screen and cancels a rebinding; F11 is full screen.</summary>
    public static bool Reserved(Key key) => key is Key.Escape or Key.F11;

    /// <summary>The key bound to <paramref name="control"/>.</summary>
    public static Key KeyOf(ProgressStore store, Control control)
    {
        var key = Stored(store, control) ?? Default(control);
        // A damaged store may give two controls one key: the later control falls back to its default.
        // By index: a foreach over the list's interface would make an enumerator in every frame's read.
        for (int i = 0; i < All.Count; i++)
        {
            var other = All[i];
            if (other < control && Stored(store, other) is Key k && k == key && !Reserved(k))
            {
                return Default(control);
            }
        }
        return key;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="control"/>; returns why not (a short line) when refused.</summary>
    public static string? Rebind(ProgressStore store, Control control, Key key)
    {
        if (Reserved(key))
        {
            return $"{Name(key)} IS KEPT FOR THE GAME";
        }
        foreach (var other in All)
        {
            if (other != control && KeyOf(store, other) == key)
            {
                return $"{Name(key)} IS ALREADY {Title(other)}";
            }
        }
        store.SetInt(StoreKey(control), (int)key + 1);
        return null;
    }

    /// <summary>A key's name as the screen shows it.</summary>
    public static string Name(Key key) => key switch
    {
        Key.D0 or Key.D1 or Key.D2 or Key.D3 or Key.D4 or Key.D5 or Key.D6 or Key.D7 or Key.D8 or Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "ESC",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The bridge is held: the pointer, the hold key or the pad's A.</summary>
    public static bool Holding(InputState input, ProgressStore store) =>
        input.PointerHeld || input.KeyHeld(KeyOf(store, Control.Hold)) || input.PadHeld(PadButton.A);

    /// <summary>The hold was let go this frame.</summary>
    public static bool LetGo(InputState input, ProgressStore store) =>
        input.PointerReleased || input.KeyReleased(KeyOf(store, Control.Hold)) || input.PadReleased(PadButton.A);

    public static bool PausePressed(InputState input, ProgressStore store) =>
        input.KeyPressed(Key.Escape) || input.KeyPressed(KeyOf(store, Control.Pause)) || input.PadPressed(PadButton.Start);

    public static bool RestartPressed(InputState input, ProgressStore store) =>
        input.KeyPressed(KeyOf(store, Control.Restart)) || input.PadPressed(PadButton.Back);

    private static Key? Stored(ProgressStore store, Control control)
    {
        int v = store.GetInt(StoreKey(control)) - 1;
        return v >= 0 && v < KeyCount && !Reserved((Key)v) ? (Key)v : null;
    }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
}
