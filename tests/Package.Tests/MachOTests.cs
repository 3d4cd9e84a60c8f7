/*
 * Pins MachO.MinimumMacOS down on fake binaries built by FakeMachO and on raw bytes that hold no
 * version.
 */
namespace PedalBridge.Package.Tests;

public class MachOTests
{
    [Fact]
    public void MinimumMacOS_ReadsTheBuildVersion_AndTheOlderCommand()
    {
        Assert.Equal(new Version(15, 0), MachO.MinimumMacOS(FakeMachO.Thin(15, 0)));
        Assert.Equal(new Version(10, 13), MachO.MinimumMacOS(FakeMachO.Thin(10, 13, buildVersion: false)));
    }

    [Fact]
    public void MinimumMacOS_OfAUniversalBinary_IsItsNewestSlices()
    {
        Assert.Equal(new Version(14, 2), MachO.MinimumMacOS(FakeMachO.Universal(FakeMachO.Thin(12, 0), FakeMachO.Thin(14, 2))));
    }

    /// <summary>
    /// The third input announces one slice but has 24 bytes, short of the 8 + 20 its header needs,
    /// so the loop never runs and null comes back.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0 })]
    [InlineData(new byte[] { 0xCA, 0xFE, 0xBA, 0xBE, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0x7F, 0, 0, 0, 0x7F, 0, 0, 0 })]
    public void MinimumMacOS_OfSomethingElse_IsNull(byte[] file)
    {
        Assert.Null(MachO.MinimumMacOS(file));
    }
}
