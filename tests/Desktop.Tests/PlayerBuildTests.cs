/*
 * Opens the published zip archives for macOS, Linux and Windows and checks their contents byte by
 * byte where needed, without starting the programs. The fact attribute asks
 * PlayerBuildTests.Archive for the zip and skips the test when it is missing or older than the
 * program under test, so the test bodies can take the archive as present. The two macOS tests
 * share AssertBundle, while the Linux and Windows tests each read their own format. Property
 * lists, icons and executables are parsed by hand at the offsets their formats fix.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Portcullis.Desktop.Hosting;

namespace Portcullis.Desktop.Tests;

/// <summary>A test of a published player's archive (dist/portcullis-RID.zip), skipped with the way to make it when there is none.</summary>
public sealed class PlayerBuildFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null lets the test run. The decision is made when the attribute is built,
    /// before a test body opens the archive.
    /// </summary>
    public PlayerBuildFactAttribute(string rid)
    {
        var archive = PlayerBuildTests.Archive(rid);
        if (archive is null) Skip = $"no {rid} build to look at: dotnet publish src/Desktop -c Release -r {rid} (.ci/run does)";
        // an archive from before this build is another program's: judged only once made again
        else if (File.GetLastWriteTimeUtc(archive) < File.GetLastWriteTimeUtc(typeof(Program).Assembly.Location))
            Skip = $"{archive} is older than this build: dotnet publish src/Desktop -c Release -r {rid}";
    }
}

/// <summary>What each system's player finds in the archive: the layout its desktop expects, icons, version, execute bits.</summary>
public sealed class PlayerBuildTests
{
    /// <summary>
    /// The dist folder is the sibling of the checkout's content folder; with no checkout found it
    /// is null, and so is each archive path.
    /// </summary>
    static string? Dist => ContentFolders.FindCheckoutContent() is { } content ? Path.Combine(Path.GetDirectoryName(content)!, "dist") : null;

    /// <summary>
    /// The "is var zip" part always matches and only names the path, so null means either no dist
    /// folder or no such file.
    /// </summary>
    public static string? Archive(string rid) => Dist is { } d && Path.Combine(d, $"portcullis-{rid}.zip") is var zip && File.Exists(zip) ? zip : null;

    static readonly string Version = typeof(Program).Assembly.GetName().Version!.ToString(3);

    /// <summary>
    /// Unpacks the entry whole into memory, because the checks jump to offsets all over it.
    /// </summary>
    static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// The upper 16 bits hold the Unix mode, and the mask is octal 111, execute for owner, group or
    /// others. Mode 755 passes and 644 does not.
    /// </summary>
    static bool Executable(ZipArchiveEntry e) => ((e.ExternalAttributes >> 16) & 0b001_001_001) != 0;

    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A PNG has 8 signature bytes, then the header chunk's 4-byte length and 4-byte type, so width
    /// is at 16 and height at 20, both big-endian. A null side checks the signature alone.
    /// </summary>
    static void AssertPng(byte[] png, int? side, string what)
    {
        Assert.True(png.AsSpan().StartsWith(PngSignature), $"{what} is a PNG");
        if (side is { } s) Assert.Equal((s, s), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    [PlayerBuildFact("osx-arm64")]
    public void The_macos_archive_holds_a_well_formed_app_bundle() => AssertBundle("osx-arm64");

    [PlayerBuildFact("osx-x64")]
    public void The_intel_mac_archive_holds_the_same_bundle() => AssertBundle("osx-x64");

    static void AssertBundle(string rid)
    {
        using var zip = ZipFile.OpenRead(Archive(rid)!);
        // Leaves out folder entries, which are empty and end in a slash. ToDictionary also throws
        // if two entries have the same name.
        var entries = zip.Entries.Where(e => e.Length > 0 || !e.FullName.EndsWith('/')).ToDictionary(e => e.FullName);
        Assert.All(entries.Keys, name => Assert.StartsWith("Portcullis.app/Contents/", name));
        Assert.DoesNotContain(entries.Keys, n => n.StartsWith("Portcullis.app/Contents/MacOS/content/", StringComparison.Ordinal));
        Assert.Contains("Portcullis.app/Contents/Resources/content/scenes/INICIO.yaml", entries.Keys);
        Assert.Contains("Portcullis.app/Contents/Resources/content/items.yaml", entries.Keys);

        // the property list: a dictionary of key, value pairs
        var dict = XDocument.Parse(Encoding.UTF8.GetString(Read(entries["Portcullis.app/Contents/Info.plist"]))).Root!.Element("dict")!.Elements().ToList();
        var plist = new Dictionary<string, string>();
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean such as <true/> has no text, so its element name is stored as the value;
            // that is why NSHighResolutionCapable is compared with "true".
            plist[dict[i].Value] = dict[i + 1].Name.LocalName == "string" ? dict[i + 1].Value : dict[i + 1].Name.LocalName;
        }
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Portcullis", plist["CFBundleName"]);
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", plist["CFBundleIdentifier"]);
        Assert.Equal(Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(Version, plist["CFBundleVersion"]);
        Assert.True(System.Version.TryParse(plist["LSMinimumSystemVersion"], out var lowest) && lowest.Major >= 11, plist["LSMinimumSystemVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);

        // the program the plist names is there and keeps its execute bit through the zip
        var program = entries[$"Portcullis.app/Contents/MacOS/{plist["CFBundleExecutable"]}"];
        Assert.True(Executable(program), "the program can be started");
        // The marker of a 64-bit Mach-O program for one processor type; a universal binary starts
        // with a different one.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(Read(program)));
        Assert.Contains("Portcullis.app/Contents/MacOS/libraylib.dylib", entries.Keys);

        // the icon: "icns", its whole length, then typed PNG entries up to the 1024 of a Retina 512
        var icns = Read(entries[$"Portcullis.app/Contents/Resources/{plist["CFBundleIconFile"]}"]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The stored length counts the 8 header bytes too, so it must equal the file's size.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header, so 9 is the least that holds any
            // data. The lower bound also keeps the loop moving forward, and the upper one keeps
            // the slice inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            AssertPng(icns[(at + 8)..(at + length)], null, types[^1]);
            at += length;
        }
        Assert.Contains("ic10", types);
        Assert.Contains("ic07", types);
    }

    [PlayerBuildFact("linux-x64")]
    public void The_linux_archive_carries_a_desktop_entry_and_its_icon()
    {
        using var zip = ZipFile.OpenRead(Archive("linux-x64")!);
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        Assert.True(Executable(entries["portcullis"]), "the program can be started");
        // Splits on the line feed only, so a carriage return left at a line's end would break the
        // exact comparisons below.
        var lines = Encoding.UTF8.GetString(Read(entries["portcullis.desktop"])).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Cuts at the first equals sign, so a value may contain more of them. Each line after the
        // heading must be a key and value, and no key may repeat.
        var keys = lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(("Application", "portcullis", "portcullis", "false"), (keys["Type"], keys["Exec"], keys["Icon"], keys["Terminal"]));
        Assert.Contains("Game;", keys["Categories"]);
        AssertPng(Read(entries["portcullis.png"]), 256, "portcullis.png");
    }

    [PlayerBuildFact("win-x64")]
    public void The_windows_exe_is_a_windowed_program_with_the_games_icon_and_version()
    {
        using var zip = ZipFile.OpenRead(Archive("win-x64")!);
        var exe = Read(zip.GetEntry("portcullis.exe")!);
        // The 4 bytes at 0x3C give the place of the PE signature. The signature takes 4 bytes and
        // the file header 20, so the optional header starts 24 further on.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C)), optional = pe + 24;
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(optional + 68))); // no console window

        // the resource directory's first level is the resource types
        int rva = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(optional + 112 + 16));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 6)), table = optional + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 20));
        // Turns that address into a file offset: finds the 40-byte section header whose address at
        // 12 equals it and takes the file position at 20. Single throws unless exactly one section
        // starts there.
        int at = Enumerable.Range(0, sections).Select(i => table + 40 * i)
            .Where(s => BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(s + 12)) == rva)
            .Select(s => BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(s + 20))).Single();
        // The directory header is 16 bytes, with the count of numbered entries at 14; each entry
        // is 8 bytes and starts with its type number.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 14));
        var types = Enumerable.Range(0, count).Select(i => BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(at + 16 + 8 * i))).ToList();
        Assert.Contains(3, types);  // icon images
        Assert.Contains(14, types); // the icon group Explorer shows
        Assert.Contains(16, types); // version

        // each version string is its key, padding to a 4-byte boundary, and its value
        var text = Encoding.Unicode.GetString(exe, at, exe.Length - at);
        Assert.Matches("ProductName\0+Portcullis\0", text);
        // The zero after the version ends the value, so a longer one, such as with a build suffix,
        // does not match.
        Assert.Matches($"ProductVersion\0+{Version}\0", text);
        Assert.Matches("OriginalFilename\0+portcullis.exe\0", text);
    }
}
