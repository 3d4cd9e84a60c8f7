/*
 * Checks how DisplaySettings turns the raw integers in a ProgressStore into usable settings. The
 * tests write a value, or none, and read it back through the typed readers, which supply defaults
 * and bring numbers into range. Window sizes are also fitted to a monitor, and the last test goes
 * through a real progress file, once intact and once cut short.
 */
using PedalBridge.Engine.Storage;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.state;

/// <summary>The display, motion and gate settings as the store holds them: defaults, the allowed range, and damaged values.</summary>
public class DisplaySettingsTests
{
    /// <summary>
    /// For size 2 (1600) on a 1280 by 720 monitor, cycling tries 1920, finds it too large and wraps
    /// to 960, index 0, while the stored choice comes down to 1280, index 1. A size equal to the
    /// monitor fits. When none fits the answer is 0, and a monitor of 0 by 0 leaves the choice
    /// alone.
    /// </summary>
    [Theory]
    // chosen size (960, 1280, 1600, 1920), monitor → size the cycle moves on to, size a stored choice comes down to
    [InlineData(2, 1920, 1080, 2, 2)]
    [InlineData(2, 1280, 720, 0, 1)]
    [InlineData(3, 1366, 768, 0, 1)]
    [InlineData(1, 1366, 768, 1, 1)]
    [InlineData(3, 1600, 900, 0, 2)]
    [InlineData(1, 800, 600, 0, 0)]
    [InlineData(3, 0, 0, 3, 3)]
    public void WindowSize_TooLargeForTheMonitor_CyclesOnToTheNextThatFits_OrComesDownToTheLargestThatFits(int chosen, int width, int height, int cycled, int stored)
    {
        Assert.Equal((cycled, stored), (DisplaySettings.Fitting(chosen, width, height), DisplaySettings.LargestFitting(chosen, width, height)));
    }

    [Fact]
    public void CycleWindowSize_OnASmallMonitor_PassesOverTheSizesThatDoNotFit()
    {
        var store = new ProgressStore();
        var laptop = new System.Numerics.Vector2(1366, 768);
        // Each call stores its result, so the order matters. From the default 1 the cycle skips 2
        // and 3 and wraps to 0, goes on to 1, then skips to 0 again.
        Assert.Equal([0, 1, 0], new[] { DisplaySettings.CycleWindowSize(store, laptop), DisplaySettings.CycleWindowSize(store, laptop), DisplaySettings.CycleWindowSize(store, laptop) });
        Assert.Equal(1, DisplaySettings.CycleWindowSize(store, new System.Numerics.Vector2(1920, 1080)));
        Assert.Equal(2, DisplaySettings.CycleWindowSize(store, new System.Numerics.Vector2(1920, 1080)));
    }

    [Fact]
    public void EmptyStore_ReadsTheDefaults()
    {
        var store = new ProgressStore();
        Assert.Equal((false, 1, 100, QualitySetting.Auto, 100, false, false),
            (DisplaySettings.FullScreen(store), DisplaySettings.WindowSize(store), DisplaySettings.UiScale(store), DisplaySettings.Quality(store),
             DisplaySettings.Shake(store), DisplaySettings.ReducedMotion(store), DisplaySettings.ColourSafeGates(store)));
    }

    [Theory]
    // key, stored, read back as
    [InlineData(DisplaySettings.UiScaleKey, 10, 75)]
    [InlineData(DisplaySettings.UiScaleKey, 5000, 200)]
    [InlineData(DisplaySettings.UiScaleKey, 150, 150)]
    [InlineData(DisplaySettings.WindowSizeKey, -3, 0)]
    [InlineData(DisplaySettings.WindowSizeKey, 99, 3)]
    [InlineData(DisplaySettings.QualityKey, 7, 2)]
    [InlineData(DisplaySettings.QualityKey, -1, 0)]
    [InlineData(DisplaySettings.ShakeKey, -40, 0)]
    [InlineData(DisplaySettings.ShakeKey, 400, 100)]
    public void StoredValue_OutOfRange_ReadsAsTheNearestAllowed(string key, int stored, int read)
    {
        var store = new ProgressStore();
        // SetInt takes the number as it is; the range is applied on reading, so a bad value in the
        // file is harmless to the caller.
        store.SetInt(key, stored);
        int got = key switch
        {
            DisplaySettings.UiScaleKey => DisplaySettings.UiScale(store),
            DisplaySettings.WindowSizeKey => DisplaySettings.WindowSize(store),
            DisplaySettings.QualityKey => (int)DisplaySettings.Quality(store),
            _ => DisplaySettings.Shake(store),
        };
        Assert.Equal(read, got);
    }

    [Fact]
    public void ReducedMotion_TakesTheShakeAway_WithoutLosingTheShakeSetting()
    {
        var store = new ProgressStore();
        store.SetInt(DisplaySettings.ShakeKey, 50);
        DisplaySettings.Toggle(store, DisplaySettings.ReducedMotionKey);
        // Shake gives the strength to use now and ShakeSetting the stored choice, so switching
        // reduced motion off can bring the 50 back.
        Assert.Equal((0, 50), (DisplaySettings.Shake(store), DisplaySettings.ShakeSetting(store)));
    }

    [Fact]
    public void Settings_AreKeptWithTheProgress_AndADamagedFileLosesThemForDefaults()
    {
        var dir = Directory.CreateTempSubdirectory("pb-settings-").FullName;
        try
        {
            var store = ProgressStore.Open(dir);
            store.SetInt(DisplaySettings.UiScaleKey, 125);
            // Keys are stored as their number plus 1, which leaves 0 to mean absent.
            store.SetInt(Controls.StoreKey(Control.Hold), (int)Engine.Input.Key.H + 1);
            store.Flush();
            var again = ProgressStore.Open(dir);
            Assert.Equal((125, Engine.Input.Key.H), (DisplaySettings.UiScale(again), Controls.KeyOf(again, Control.Hold)));

            // The closing brace is missing, so the file does not parse. Had the 12 been read, it
            // would have come back as 75, the lowest scale; 100 shows that the default was used.
            File.WriteAllText(Path.Combine(dir, "progress.json"), "{ \"ui_scale\": 12");
            var damaged = ProgressStore.Open(dir);
            Assert.Equal((100, Engine.Input.Key.Space), (DisplaySettings.UiScale(damaged), Controls.KeyOf(damaged, Control.Hold)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
