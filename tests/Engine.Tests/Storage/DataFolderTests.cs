/*
 * Checks where the data folder lands on each platform. The theory hands DataFolder.For a platform,
 * a home folder and a lookup function in place of the real environment, so the Linux, Windows and
 * macOS rules can be checked on one machine. The fact then checks the members that take no
 * arguments against the system the tests are running on.
 */
using PedalBridge.Engine.Storage;

namespace PedalBridge.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    // Linux: XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
    [InlineData(DataPlatform.Linux, "/home/ann", null, null, "/home/ann/.local/share/pedal-bridge")]
    [InlineData(DataPlatform.Linux, "/home/ann", "XDG_DATA_HOME", "/data/ann", "/data/ann/pedal-bridge")]
    [InlineData(DataPlatform.Linux, "/home/ann", "XDG_DATA_HOME", "/data/ann/", "/data/ann/pedal-bridge")]
    [InlineData(DataPlatform.Linux, "/home/ann", "XDG_DATA_HOME", "", "/home/ann/.local/share/pedal-bridge")]
    [InlineData(DataPlatform.Linux, "/home/ann", "XDG_DATA_HOME", "relative/dir", "/home/ann/.local/share/pedal-bridge")]
    // Windows: %APPDATA% (the roaming folder), with backslashes; a drive or a network share, else the profile's roaming folder.
    [InlineData(DataPlatform.Windows, @"C:\Users\Ann", "APPDATA", @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann\AppData\Roaming\pedal-bridge")]
    [InlineData(DataPlatform.Windows, @"C:\Users\Ann", "APPDATA", @"\\server\profiles\ann", @"\\server\profiles\ann\pedal-bridge")]
    [InlineData(DataPlatform.Windows, @"C:\Users\Ann", null, null, @"C:\Users\Ann\AppData\Roaming\pedal-bridge")]
    [InlineData(DataPlatform.Windows, @"C:\Users\Ann", "APPDATA", "Roaming", @"C:\Users\Ann\AppData\Roaming\pedal-bridge")]
    // macOS: Application Support, whatever XDG_DATA_HOME says.
    [InlineData(DataPlatform.MacOS, "/Users/ann", null, null, "/Users/ann/Library/Application Support/pedal-bridge")]
    [InlineData(DataPlatform.MacOS, "/Users/ann", "XDG_DATA_HOME", "/data/ann", "/Users/ann/Library/Application Support/pedal-bridge")]
    public void For_PicksTheSystemsUsualFolder(DataPlatform platform, string home, string? variable, string? value, string expected)
    {
        // The lookup answers for the row's one variable and gives null for other names, so a row
        // with a null variable stands for an environment with nothing set. The result is compared
        // as literal text, so separators count, and "/data/ann/" must not lead to a doubled slash.
        var folder = DataFolder.For(platform, name => name == variable ? value : null, home);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Default_IsThisSystemsFolder_AndTheStoresDefault()
    {
        var expected = OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

        Assert.Equal(expected, DataFolder.Current);
        // The store must take its default from the same rule, or saves and other data would end up
        // in different folders.
        Assert.Equal(DataFolder.Default(), ProgressStore.DefaultDirectory());
        Assert.True(Path.IsPathRooted(DataFolder.Default()));
    }
}
