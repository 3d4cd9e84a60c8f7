/*
 * Packs a miniature published build into a macOS app bundle with MacBundle.WriteZip and checks the
 * layout, file modes and Info.plist. Publish and Icns write the inputs, and Bundle zips them and
 * opens the result for reading. The fault tests copy a good bundle entry by entry, spoil one thing
 * on the way, and expect MacBundle.Problems to report exactly that.
 */
using System.IO.Compression;

namespace PedalBridge.Package.Tests;

public sealed class MacBundleTests : IDisposable
{
    private const string Version = "2.3.4";

    private readonly string dir = Directory.CreateTempSubdirectory("pb-bundle-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A published osx build in miniature: the program, Raylib's library (which needs the newest macOS), the runtime, an assembly.</summary>
    private string Publish()
    {
        var publish = Directory.CreateDirectory(Path.Combine(dir, "publish")).FullName;
        File.WriteAllBytes(Path.Combine(publish, MacBundle.Executable), FakeMachO.Thin(12, 0));
        // The two slices need different versions, 15.0 and 14.0, and the other binaries need 12.0,
        // so the bundle's minimum has to come from the newest slice of this library.
        File.WriteAllBytes(Path.Combine(publish, MacBundle.RaylibLibrary), FakeMachO.Universal(FakeMachO.Thin(15, 0), FakeMachO.Thin(14, 0)));
        File.WriteAllBytes(Path.Combine(publish, "libcoreclr.dylib"), FakeMachO.Thin(12, 0));
        File.WriteAllText(Path.Combine(publish, "PedalBridge.Desktop.dll"), "assembly");
        return publish;
    }

    private string Icns()
    {
        var icns = Path.Combine(dir, "icon.icns");
        // An icns header alone: the four-letter mark and a big-endian length of 8, which counts
        // the header itself.
        File.WriteAllBytes(icns, [(byte)'i', (byte)'c', (byte)'n', (byte)'s', 0, 0, 0, 8]);
        return icns;
    }

    /// <summary>
    /// The caller owns the returned archive and must dispose of it, so that the file is closed
    /// before Dispose deletes the directory.
    /// </summary>
    private ZipArchive Bundle()
    {
        var zip = Path.Combine(dir, "bundle.zip");
        MacBundle.WriteZip(Publish(), Icns(), Version, zip);
        return ZipFile.OpenRead(zip);
    }

    [Fact]
    public void WriteZip_LaysOutTheAppBundle()
    {
        using var zip = Bundle();

        // Names are compared in ordinal order, so the order of writing does not matter and
        // capitals come before small letters: "PedalBridge" precedes "libcoreclr".
        Assert.Equal(
            [
                "Pedal Bridge.app/Contents/Info.plist",
                "Pedal Bridge.app/Contents/MacOS/PedalBridge.Desktop",
                "Pedal Bridge.app/Contents/MacOS/PedalBridge.Desktop.dll",
                "Pedal Bridge.app/Contents/MacOS/libcoreclr.dylib",
                "Pedal Bridge.app/Contents/MacOS/libraylib.dylib",
                "Pedal Bridge.app/Contents/PkgInfo",
                "Pedal Bridge.app/Contents/Resources/pedal-bridge.icns",
            ],
            zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        Assert.Empty(MacBundle.Problems(zip, Version));
    }

    [Fact]
    public void WriteZip_KeepsTheProgramAndLibrariesExecutable_AndTheRestNot()
    {
        using var zip = Bundle();

        // The three groups are the rights of owner, group and others: 111 101 101 is mode 755 and
        // 110 100 100 is 644.
        Assert.Equal(0b111_101_101, UnixZip.ModeOf(zip.GetEntry(MacBundle.MacOS + MacBundle.Executable)!));
        Assert.Equal(0b111_101_101, UnixZip.ModeOf(zip.GetEntry(MacBundle.MacOS + MacBundle.RaylibLibrary)!));
        Assert.Equal(0b110_100_100, UnixZip.ModeOf(zip.GetEntry(MacBundle.MacOS + "PedalBridge.Desktop.dll")!));
        Assert.Equal(0b110_100_100, UnixZip.ModeOf(zip.GetEntry(MacBundle.Contents + "Info.plist")!));
    }

    [Fact]
    public void InfoPlist_NamesTheGame_ItsVersion_ProgramAndIcon_AndTheNewestMacOSItsBinariesNeed()
    {
        using var zip = Bundle();
        using var plist = zip.GetEntry(MacBundle.Contents + "Info.plist")!.Open();

        var keys = MacBundle.ReadPlist(plist);

        Assert.Equal("Pedal Bridge", keys["CFBundleName"]);
        Assert.Equal(MacBundle.BundleId, keys["CFBundleIdentifier"]);
        Assert.Equal(Version, keys["CFBundleShortVersionString"]);
        Assert.Equal(Version, keys["CFBundleVersion"]);
        Assert.Equal(MacBundle.Executable, keys["CFBundleExecutable"]);
        Assert.Equal(MacBundle.IconFile, keys["CFBundleIconFile"]);
        Assert.Equal("APPL", keys["CFBundlePackageType"]);
        Assert.Equal("15.0", keys["LSMinimumSystemVersion"]);
        Assert.Equal("true", keys["NSHighResolutionCapable"]);
    }

    /// <summary>
    /// Pairs the name of a fault, which the test below acts on, with the one message it must cause.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no-raylib", "no Pedal Bridge.app/Contents/MacOS/libraylib.dylib" },
        { "program-not-executable", "Pedal Bridge.app/Contents/MacOS/PedalBridge.Desktop is not executable (mode 644)" },
        { "other-version", "Info.plist CFBundleShortVersionString is '9.9.9', not '2.3.4'" },
        { "minimum-too-old", "Pedal Bridge.app/Contents/MacOS/libraylib.dylib needs macOS 15.0, but the bundle says 13.0 is enough" },
        { "no-icon", "CFBundleIconFile 'pedal-bridge.icns' is not in Pedal Bridge.app/Contents/Resources/" },
        { "outside", "stray.txt lies outside Pedal Bridge.app/" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Problems_NameWhatIsWrong(string fault, string problem)
    {
        var path = Path.Combine(dir, fault + ".zip");
        // Both archives close at the end of this block, the new one first. A zip's directory is
        // written on closing, so the broken bundle can be opened only afterwards.
        using (var good = Bundle())
        using (var broken = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
        {
            foreach (var e in good.Entries)
            {
                var name = e.FullName;
                bool skip = fault == "no-raylib" && name.EndsWith(MacBundle.RaylibLibrary, StringComparison.Ordinal)
                    || fault == "no-icon" && name.EndsWith(".icns", StringComparison.Ordinal);
                if (skip)
                {
                    continue;
                }
                var data = new MemoryStream();
                using (var s = e.Open())
                {
                    s.CopyTo(data);
                }
                if (name.EndsWith("Info.plist", StringComparison.Ordinal))
                {
                    var text = System.Text.Encoding.UTF8.GetString(data.ToArray());
                    // InfoPlist puts 9.9.9 into both version keys; setting CFBundleVersion back
                    // leaves one wrong key and so one message. The replacement depends on the
                    // exact text InfoPlist writes. With a minimum of 13.0 only Raylib's library
                    // complains, as the rest needs 12.0.
                    text = fault == "other-version" ? MacBundle.InfoPlist("9.9.9", new(15, 0)).Replace("<key>CFBundleVersion</key><string>9.9.9", "<key>CFBundleVersion</key><string>" + Version, StringComparison.Ordinal)
                        : fault == "minimum-too-old" ? MacBundle.InfoPlist(Version, new(13, 0))
                        : text;
                    data = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
                }
                // Copying leaves the position at the end, so without the rewind an unchanged entry
                // would be read from there.
                data.Position = 0;
                // Carries over each entry's executable mode except for the program in its own
                // fault case. The whole name is compared, so PedalBridge.Desktop.dll is not
                // caught.
                UnixZip.AddBytes(broken, name, data, executable: UnixZip.ModeOf(e) == UnixZip.Executable && !(fault == "program-not-executable" && e.Name == MacBundle.Executable));
            }
            if (fault == "outside")
            {
                UnixZip.AddBytes(broken, "stray.txt", new MemoryStream([1]), executable: false);
            }
        }
        using var zip = ZipFile.OpenRead(path);

        // Compares the whole list, so a fault that set off a second message would fail as well.
        Assert.Equal([problem], MacBundle.Problems(zip, Version));
    }
}
