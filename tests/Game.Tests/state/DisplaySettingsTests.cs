using PedalBridge.Engine.Storage;
using PedalBridge.Game.state;

namespace PedalBridge.Game.Tests.state;

/// <summary>The display, motion and gate settings as the store holds them: defaults, the allowed range, and damaged values.</summary>
public class DisplaySettingsTests
{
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
            store.SetInt(Controls.StoreKey(Control.Hold), (int)Engine.Input.Key.H + 1);
            store.Flush();
            var again = ProgressStore.Open(dir);
            Assert.Equal((125, Engine.Input.Key.H), (DisplaySettings.UiScale(again), Controls.KeyOf(again, Control.Hold)));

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
