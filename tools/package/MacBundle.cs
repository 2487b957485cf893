/*
 * Writes an app bundle's property list, taking the macOS version it demands from the binaries
 * themselves. WritePlist reads the files in Contents/MacOS, MinimumSystem finds each one's minimum
 * version in its Mach-O load commands, and the highest goes into the text Plist builds. The
 * programs must be in place before WritePlist runs, and a binary added there later calls for
 * running it again. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Security;

namespace Portcullis.Package;

/// <summary>The Info.plist of Portcullis.app, with the lowest macOS that every binary in the bundle runs on.</summary>
public static class MacBundle
{
    public const string Identifier = "org.portcullis.game", Executable = "portcullis";

    public static void WritePlist(string app, string version)
    {
        var macos = Path.Combine(app, "Contents", "MacOS");
        if (!File.Exists(Path.Combine(macos, Executable))) throw new FileNotFoundException($"{Path.Combine(macos, Executable)}: the bundle has no program");
        // The highest minimum wins, since one binary that cannot load is enough to break the
        // bundle: files built for 10.15 and 12.0 give 12.0. Files that yield null are dropped by
        // OfType, and if none is left 11.0 is used. Subfolders are not searched.
        var lowest = Directory.GetFiles(macos).Select(f => MinimumSystem(File.ReadAllBytes(f))).OfType<Version>().DefaultIfEmpty(new Version(11, 0)).Max()!;
        File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), Plist(version, lowest));
    }

    public static string Plist(string version, Version lowest)
    {
        // An ampersand or angle bracket in the version would break the XML; the lowest system is
        // written as two integers and needs no escaping.
        var v = SecurityElement.Escape(version);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key><string>en</string>
              <key>CFBundleDisplayName</key><string>Portcullis</string>
              <key>CFBundleExecutable</key><string>{Executable}</string>
              <key>CFBundleIconFile</key><string>{Icons.Icns}</string>
              <key>CFBundleIdentifier</key><string>{Identifier}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleName</key><string>Portcullis</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{v}</string>
              <key>CFBundleVersion</key><string>{v}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.adventure-games</string>
              <key>LSMinimumSystemVersion</key><string>{lowest.Major}.{lowest.Minor}</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }

    /// <summary>The lowest macOS a 64-bit Mach-O file (thin, or each slice of a universal one) was built for; null for other files.</summary>
    public static Version? MinimumSystem(byte[] file)
    {
        if (file.Length < 32) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (magic == 0xCAFEBABE) // universal: big-endian list of slices
        {
            int n = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            Version? max = null;
            for (int i = 0; i < n && 8 + 20 * (i + 1) <= file.Length; i++)
            {
                // Slice records are 20 bytes each after an 8-byte header, so the first one's
                // offset is at 16 and its size at 20. A slice reaching past the end makes the
                // whole file null, not just that slice.
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 8)), size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 12));
                if (offset < 0 || size < 0 || (long)offset + size > file.Length) return null;
                if (MinimumSystem(file.AsSpan(offset, size).ToArray()) is { } v && (max is null || v > max)) max = v;
            }
            return max;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != 0xFEEDFACF) return null;
        uint ncmds = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        long at = 32;
        for (uint c = 0; c < ncmds && at + 16 <= file.Length; c++)
        {
            // Versions are packed as 0x000A0F00 for 10.15; Decode drops the last byte, the patch
            // number.
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at)), size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at + 4));
            // LC_BUILD_VERSION (platform, then minos) or the older LC_VERSION_MIN_MACOSX (version first)
            if (cmd == 0x32) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at + 12)));
            if (cmd == 0x24) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at + 8)));
            // A command's size includes its own 8-byte header, and a size of zero would read the
            // same command again, so anything smaller ends the search.
            if (size < 8) return null;
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz in nibbles
    static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));
}
