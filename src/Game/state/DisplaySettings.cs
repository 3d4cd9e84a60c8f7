using PedalBridge.Engine.Core;
using PedalBridge.Engine.Storage;

namespace PedalBridge.Game.state;

/// <summary>How the game is drawn: automatic quality, or always high or low.</summary>
public enum QualitySetting
{
    Auto,
    High,
    Low,
}

/// <summary>
/// The player's display, motion and gate settings, kept in the progress store with the rest of the
/// progress. A missing key means the default; a stored value out of range reads as the nearest
/// allowed one. The window host applies the display values (full screen, size, quality) whenever they
/// change; the game reads the others where it shakes, flashes or draws a gate.
/// </summary>
public static class DisplaySettings
{
    public const string FullScreenKey = "full_screen";
    public const string WindowSizeKey = "window_size";
    public const string UiScaleKey = "ui_scale";
    public const string QualityKey = "quality";
    public const string ShakeKey = "screen_shake";
    public const string ReducedMotionKey = "reduced_motion";
    public const string ColourSafeGatesKey = "colour_safe_gates";

    public const int MinUiScale = 75;
    public const int MaxUiScale = 200;
    public const int DefaultUiScale = 100;
    public const int UiScaleStep = 25;
    public const int ShakeStep = 25;

    /// <summary>The window sizes offered, smallest first; the default is 1280 × 720.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    public const int DefaultWindowSize = 1;

    public static bool FullScreen(ProgressStore store) => store.GetInt(FullScreenKey) != 0;

    public static int WindowSize(ProgressStore store) =>
        store.HasKey(WindowSizeKey) ? Math.Clamp(store.GetInt(WindowSizeKey), 0, WindowSizes.Count - 1) : DefaultWindowSize;

    /// <summary>Text and buttons' size in percent, 75 to 200.</summary>
    public static int UiScale(ProgressStore store) =>
        store.HasKey(UiScaleKey) ? Math.Clamp(store.GetInt(UiScaleKey), MinUiScale, MaxUiScale) : DefaultUiScale;

    public static QualitySetting Quality(ProgressStore store) => (QualitySetting)Math.Clamp(store.GetInt(QualityKey), 0, 2);

    /// <summary>Camera shake in percent of its full strength; 0 is none. Reduced motion reads as 0.</summary>
    public static int Shake(ProgressStore store) =>
        ReducedMotion(store) ? 0 : store.HasKey(ShakeKey) ? Math.Clamp(store.GetInt(ShakeKey), 0, 100) : 100;

    /// <summary>The shake setting itself, whatever reduced motion says.</summary>
    public static int ShakeSetting(ProgressStore store) => store.HasKey(ShakeKey) ? Math.Clamp(store.GetInt(ShakeKey), 0, 100) : 100;

    /// <summary>No camera shake, no flashing, no fast pulsing text.</summary>
    public static bool ReducedMotion(ProgressStore store) => store.GetInt(ReducedMotionKey) != 0;

    /// <summary>Gates carry a shape and symbol that tell a multiplier from a minus gate without colour.</summary>
    public static bool ColourSafeGates(ProgressStore store) => store.GetInt(ColourSafeGatesKey) != 0;

    public static void Toggle(ProgressStore store, string key) => store.SetInt(key, store.GetInt(key) != 0 ? 0 : 1);

    public static int StepUiScale(GameWorld world, int steps)
    {
        int value = Math.Clamp(UiScale(world.Store) + steps * UiScaleStep, MinUiScale, MaxUiScale);
        world.Store.SetInt(UiScaleKey, value);
        Apply(world);
        return value;
    }

    public static int StepShake(ProgressStore store, int steps)
    {
        int value = Math.Clamp(ShakeSetting(store) + steps * ShakeStep, 0, 100);
        store.SetInt(ShakeKey, value);
        return value;
    }

    /// <summary>The next window size, passing over those larger than a monitor of <paramref name="monitor"/> pixels (zero: any size).</summary>
    public static int CycleWindowSize(ProgressStore store, System.Numerics.Vector2 monitor = default)
    {
        int value = Fitting((WindowSize(store) + 1) % WindowSizes.Count, (int)monitor.X, (int)monitor.Y);
        store.SetInt(WindowSizeKey, value);
        return value;
    }

    /// <summary>
    /// The window size to use for the chosen one on a monitor of <paramref name="monitorWidth"/> ×
    /// <paramref name="monitorHeight"/> pixels: the chosen one if it fits, else the next in the cycle that
    /// does (so cycling on through sizes too big for the monitor comes round to one that fits), else the
    /// smallest. A monitor of unknown size (0) takes any size.
    /// </summary>
    public static int Fitting(int chosen, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return chosen;
        }
        for (int i = 0; i < WindowSizes.Count; i++)
        {
            int index = (chosen + i) % WindowSizes.Count;
            if (Fits(index, monitorWidth, monitorHeight))
            {
                return index;
            }
        }
        return 0;
    }

    /// <summary>
    /// For a size chosen on another monitor: the largest size up to the chosen one that fits a monitor of
    /// <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> pixels, else the smallest; any size when the monitor is unknown (0).
    /// </summary>
    public static int LargestFitting(int chosen, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return chosen;
        }
        for (int index = chosen; index > 0; index--)
        {
            if (Fits(index, monitorWidth, monitorHeight))
            {
                return index;
            }
        }
        return 0;
    }

    private static bool Fits(int index, int monitorWidth, int monitorHeight) =>
        WindowSizes[index].Width <= monitorWidth && WindowSizes[index].Height <= monitorHeight;

    public static QualitySetting CycleQuality(ProgressStore store)
    {
        var value = (QualitySetting)(((int)Quality(store) + 1) % 3);
        store.SetInt(QualityKey, (int)value);
        return value;
    }

    /// <summary>Hands the interface scale to the world's layout; at game start and after a change.</summary>
    public static void Apply(GameWorld world) => world.Ui.Scale = UiScale(world.Store) / 100f;
}
