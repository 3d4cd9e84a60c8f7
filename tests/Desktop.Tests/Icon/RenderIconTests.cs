/*
 * Runs the program with --render-icon and inspects the files it leaves in a folder. The first test
 * ties the PNG, .ico and .icns to one another by size and content, the second samples pixels of
 * the drawn picture, and the third checks that a file given as the target is turned down. The
 * small readers at the end pick single fields out of the binary formats.
 */
using System.Buffers.Binary;
using PedalBridge.Desktop.Icon;
using PedalBridge.Desktop.Tests.Hosting;
using PedalBridge.Desktop.Tests.Window;
using Raylib_cs;

namespace PedalBridge.Desktop.Tests.Icon;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others in
/// the same collection.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RenderIconTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder, and Dispose removes
    /// it with whatever was rendered.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pb-icon-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void RenderIcon_WritesThePngIcoAndIcns_OfOnePicture()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int status = Program.Run(["--render-icon", dir], output, error);

        // Assert.True rather than Equal, so that a failure shows what the program wrote to its
        // error output.
        Assert.True(status == 0, error.ToString());
        var png = File.ReadAllBytes(Path.Combine(dir, "pedal-bridge.png"));
        Assert.Equal(IconPainter.PngSize, PngWidth(png));
        var ico = File.ReadAllBytes(Path.Combine(dir, "pedal-bridge.ico"));
        Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var blocks = IconFilesTests.ReadBlocks(File.ReadAllBytes(Path.Combine(dir, "pedal-bridge.icns")));
        Assert.Equal(IconFiles.IcnsEntries.Select(e => e.Size), blocks.Select(b => PngWidth(b.Data)));
        // The PNG beside the program is the .ico's own 256-pixel picture.
        Assert.Equal(png, IcoEntry(ico, 256));
    }

    [WindowFact]
    public void RenderIcon_IsARoundedSquare_OfSkyOverTheRoad()
    {
        Assert.Equal(0, Program.Run(["--render-icon", dir], TextWriter.Null, TextWriter.Null));

        var image = Raylib.LoadImage(Path.Combine(dir, "pedal-bridge.png"));
        try
        {
            int n = image.Width;
            // Corners cut away, the middle solid.
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
            Assert.Equal(0, Raylib.GetImageColor(image, n - 1, n - 1).A);
            Assert.Equal(255, Raylib.GetImageColor(image, n / 2, n / 2).A);
            // Sky at the top, the road's grey near the bottom.
            var sky = Raylib.GetImageColor(image, n / 2, 4);
            // The colour channels are bytes but are added as ints, so R + 40 cannot wrap: a red of
            // 230 gives 270, not 14.
            Assert.True(sky.B > sky.R + 40 && sky.B > 200, $"sky {sky.R},{sky.G},{sky.B}");
            var road = Raylib.GetImageColor(image, n / 2, n * 9 / 10);
            Assert.True(Math.Abs(road.R - road.B) < 30 && road.R < 140, $"road {road.R},{road.G},{road.B}");
        }
        finally
        {
            // The image lives in Raylib's unmanaged memory, so it is released even when an
            // assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void RenderIcon_OfAFile_IsRefusedInOneLine()
    {
        var file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "");
        var error = new StringWriter();

        Assert.Equal(2, Program.Run(["--render-icon", file], TextWriter.Null, error));
        Assert.Equal($"--render-icon {file}: give a folder", error.ToString().Trim());
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte type,
    /// which puts the big-endian width at byte 16.
    /// </summary>
    private static int PngWidth(byte[] png) => BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));

    private static byte[] IcoEntry(byte[] ico, int size)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The size is one byte, so 256 is looked up as 256 % 256 = 0.
            if (entry[0] == size % 256)
            {
                // Bytes 12 to 15 of an entry hold the picture's offset and bytes 8 to 11 its
                // length.
                return ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..])).ToArray();
            }
        }
        throw new InvalidOperationException($"no {size}-pixel entry");
    }
}
