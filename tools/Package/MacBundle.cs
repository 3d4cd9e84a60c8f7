/*
 * Builds a macOS app bundle as a zip and inspects such a zip afterwards. WriteZip takes the
 * minimum macOS from the published binaries through MachO, puts it into the plist text and writes
 * the entries through UnixZip. Problems goes the other way: it parses the plist with ReadPlist,
 * follows the names found there to the program and icon entries, then reads the binaries again.
 * Both directions share the path constants and IsExecutable, so changing one of these changes what
 * is written and what is checked together. Findings collect in one list, and a missing or
 * unreadable plist ends the inspection early.
 */
using System.IO.Compression;
using System.Security;
using System.Text;
using System.Xml.Linq;

namespace PedalBridge.Package;

/// <summary>
/// The macOS download: a zip holding "Pedal Bridge.app", the published game in Contents/MacOS
/// (Raylib's libraylib.dylib among it), the icon in Contents/Resources and an Info.plist that names
/// them, with the program's executable bit kept. <see cref="Problems"/> checks a bundle's structure,
/// since it cannot be started here.
/// </summary>
public static class MacBundle
{
    public const string AppName = "Pedal Bridge";
    /// <summary>
    /// The trailing slash lets paths be built by plain concatenation and makes the prefix test in
    /// Problems match this folder, not a longer name that starts alike.
    /// </summary>
    public const string Folder = AppName + ".app/";
    public const string BundleId = "org.pedalbridge.PedalBridge";
    public const string Executable = "PedalBridge.Desktop";
    public const string IconFile = "pedal-bridge.icns";
    public const string RaylibLibrary = "libraylib.dylib";

    public const string Contents = Folder + "Contents/";
    public const string MacOS = Contents + "MacOS/";
    public const string Resources = Contents + "Resources/";

    /// <summary>Writes the bundle of <paramref name="publish"/> (a self-contained osx build) and <paramref name="icns"/> into <paramref name="zipPath"/>.</summary>
    public static void WriteZip(string publish, string icns, string version, string zipPath)
    {
        // The bundle needs the highest of its binaries' minimums: with 10.13 and 12.0 it is 12.0.
        // Max skips nulls and gives null when nothing is left, so the exception comes before the
        // output file is created or overwritten.
        var minimum = Directory.GetFiles(publish, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) == Executable || f.EndsWith(".dylib", StringComparison.Ordinal))
            .Select(f => MachO.MinimumMacOS(File.ReadAllBytes(f)))
            .Max() ?? throw new InvalidDataException($"{publish}: no macOS program or library in it");
        using var file = File.Create(zipPath);
        // Disposed before the file beneath it, which is when the zip's directory gets written; the
        // archive is readable once this method has returned.
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        UnixZip.AddBytes(zip, Contents + "Info.plist", new MemoryStream(Encoding.UTF8.GetBytes(InfoPlist(version, minimum))), executable: false);
        UnixZip.AddBytes(zip, Contents + "PkgInfo", new MemoryStream("APPL????"u8.ToArray()), executable: false);
        // AddTree passes names relative to the publish folder, so the program and createdump match
        // at its top level, a .dylib at any depth.
        UnixZip.AddTree(zip, publish, MacOS, IsExecutable);
        UnixZip.AddFile(zip, icns, Resources + IconFile, executable: false);
    }

    /// <summary>The program, the runtime's crash reporter and the native libraries run; the rest is data.</summary>
    public static bool IsExecutable(string name) => name is Executable or "createdump" || name.EndsWith(".dylib", StringComparison.Ordinal);

    public static string InfoPlist(string version, Version minimumMacOS)
    {
        // The version comes from the caller and may hold XML characters: "1&2" is written as
        // "1&amp;2", and parsing turns it back before Problems compares it.
        var v = SecurityElement.Escape(version);
        // The closing quotes' indentation is stripped from each line, which puts the XML
        // declaration at the very start, where XML requires it.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>{AppName}</string>
              <key>CFBundleDisplayName</key><string>{AppName}</string>
              <key>CFBundleIdentifier</key><string>{BundleId}</string>
              <key>CFBundleExecutable</key><string>{Executable}</string>
              <key>CFBundleIconFile</key><string>{IconFile}</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{v}</string>
              <key>CFBundleVersion</key><string>{v}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>LSMinimumSystemVersion</key><string>{minimumMacOS.Major}.{minimumMacOS.Minor}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.racing-games</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }

    /// <summary>The keys of an Info.plist's top dictionary with their string values (true and false as text).</summary>
    public static Dictionary<string, string> ReadPlist(Stream plist)
    {
        var dict = XDocument.Load(plist, LoadOptions.None).Root?.Element("dict") ?? throw new InvalidDataException("no <dict> in the plist");
        var values = new Dictionary<string, string>();
        // Holds the key still waiting for its value. Clearing it after use skips a value without a
        // key; a repeated key keeps its last value.
        string? key = null;
        foreach (var e in dict.Elements())
        {
            if (e.Name == "key")
            {
                key = e.Value;
            }
            else if (key is not null)
            {
                // An element other than a string is stored by its tag name, so <true/> becomes
                // "true" and a nested dict just "dict".
                values[key] = e.Name == "string" ? e.Value : e.Name.LocalName;
                key = null;
            }
        }
        return values;
    }

    /// <summary>What is wrong with the bundle in <paramref name="zip"/> for <paramref name="version"/>; empty when nothing is.</summary>
    public static List<string> Problems(ZipArchive zip, string version)
    {
        var problems = new List<string>();
        var entries = zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName);
        problems.AddRange(entries.Keys.Where(n => !n.StartsWith(Folder, StringComparison.Ordinal)).Select(n => $"{n} lies outside {Folder}"));
        // Everything further down reads the plist, so without it there is nothing more to check.
        if (!entries.TryGetValue(Contents + "Info.plist", out var plistEntry))
        {
            problems.Add($"no {Contents}Info.plist");
            return problems;
        }
        Dictionary<string, string> plist;
        // Malformed XML or a missing dict becomes a finding here instead of an exception for the
        // caller.
        try
        {
            using var s = plistEntry.Open();
            plist = ReadPlist(s);
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidDataException)
        {
            problems.Add($"Info.plist does not read: {e.Message}");
            return problems;
        }
        void Expect(string key, string value)
        {
            if (!plist.TryGetValue(key, out var actual) || actual != value)
            {
                problems.Add($"Info.plist {key} is {(actual is null ? "missing" : $"'{actual}'")}, not '{value}'");
            }
        }
        Expect("CFBundleName", AppName);
        Expect("CFBundleIdentifier", BundleId);
        Expect("CFBundlePackageType", "APPL");
        Expect("CFBundleShortVersionString", version);
        Expect("CFBundleVersion", version);

        var program = plist.GetValueOrDefault("CFBundleExecutable");
        if (program is null || !entries.TryGetValue(MacOS + program, out var programEntry))
        {
            problems.Add($"CFBundleExecutable '{program}' is not in {MacOS}");
        }
        else if ((UnixZip.ModeOf(programEntry) & 0b001_001_001) != 0b001_001_001)
        {
            // All three execute bits are required: 755 masks to 111 and passes, 744 leaves 100 and
            // is reported, with the mode in octal.
            problems.Add($"{programEntry.FullName} is not executable (mode {Convert.ToString(UnixZip.ModeOf(programEntry), 8)})");
        }
        var icon = plist.GetValueOrDefault("CFBundleIconFile");
        // The plist may name the icon without its extension: "pedal-bridge" is looked up as
        // "pedal-bridge.icns".
        if (icon is null || !entries.TryGetValue(Resources + (icon.EndsWith(".icns", StringComparison.Ordinal) ? icon : icon + ".icns"), out var iconEntry))
        {
            problems.Add($"CFBundleIconFile '{icon}' is not in {Resources}");
        }
        else
        {
            using var s = iconEntry.Open();
            var head = new byte[4];
            // A decompressing stream may return fewer bytes than asked, hence ReadAtLeast; an
            // entry under four bytes is reported rather than throwing.
            if (s.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4 || !head.AsSpan().SequenceEqual("icns"u8))
            {
                problems.Add($"{iconEntry.FullName} is not an .icns file");
            }
        }
        if (!entries.ContainsKey(MacOS + RaylibLibrary))
        {
            problems.Add($"no {MacOS}{RaylibLibrary}");
        }
        // TryParse fails on null and on a lone number, so "15" is reported while "15.0" passes.
        if (!Version.TryParse(plist.GetValueOrDefault("LSMinimumSystemVersion"), out var minimum))
        {
            problems.Add("Info.plist LSMinimumSystemVersion is missing or not a version");
        }
        else
        {
            foreach (var binary in entries.Values.Where(e => e.FullName.StartsWith(MacOS, StringComparison.Ordinal) && IsExecutable(e.Name)))
            {
                using var s = binary.Open();
                var bytes = new MemoryStream();
                s.CopyTo(bytes);
                // GetBuffer can be longer than what was copied, so the span is cut to the real
                // length.
                var needs = MachO.MinimumMacOS(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
                if (needs is null)
                {
                    problems.Add($"{binary.FullName} is not a macOS binary");
                }
                else if (needs > minimum)
                {
                    // Equal versions pass; a library needing 14.2 in a bundle stating 12.0 is
                    // reported.
                    problems.Add($"{binary.FullName} needs macOS {needs}, but the bundle says {minimum} is enough");
                }
            }
        }
        return problems;
    }
}
