/*
 * Runs MachOSymbols.Read over raylib's real macOS libraries, which needs no Mac since the files
 * are read as plain bytes, and over input it must turn down.
 */
using PedalBridge.Desktop.Window;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>The macOS quick-press lookup, read from the dylibs Raylib-cs ships for macOS (they come with every build).</summary>
public sealed class MachOSymbolsTests
{
    private static readonly string[] Names = ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void RaylibsDylib_HasGlfwsLocalFunctions_BesideItsExportedOnes(string runtime)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", "libraylib.dylib");

        var symbols = MachOSymbols.Read(File.ReadAllBytes(file), Names);

        // Both sides are sorted, so the order of the result does not matter, but a missing or
        // extra name fails.
        Assert.Equal(Names.Order(), symbols.Keys.Order());
        Assert.Equal(Names.Length, symbols.Values.Distinct().Count());
        Assert.DoesNotContain(0ul, symbols.Values);
    }

    [Fact]
    public void AnotherFormat_GivesNothing()
    {
        var elf = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        Assert.Empty(MachOSymbols.Read(File.ReadAllBytes(elf), Names));
        // Two bytes are shorter than a Mach-O header: the reader must return empty, not run past
        // the end.
        Assert.Empty(MachOSymbols.Read([0xcf, 0xfa], Names));
    }
}
