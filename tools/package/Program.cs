using Portcullis.Package;

// portcullis-package icons SVG DIR                 portcullis.png, portcullis.ico, Portcullis.icns from the game's icon
// portcullis-package winexe EXE ICO VERSION         the exe's icon and version resources
// portcullis-package plist APP VERSION              APP/Contents/Info.plist, the lowest macOS from the bundle's own binaries
try
{
    switch (args)
    {
        case ["icons", var svg, var dir]:
            Icons.Write(File.ReadAllBytes(svg), dir);
            return 0;
        case ["winexe", var exe, var ico, var version]:
            PeResources.Stamp(exe, File.ReadAllBytes(ico), version);
            return 0;
        case ["plist", var app, var version]:
            MacBundle.WritePlist(app, version);
            return 0;
        default:
            Console.Error.WriteLine("usage: portcullis-package icons SVG DIR | winexe EXE ICO VERSION | plist APP VERSION");
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
{
    Console.Error.WriteLine($"portcullis-package: {e.Message}");
    return 1;
}
