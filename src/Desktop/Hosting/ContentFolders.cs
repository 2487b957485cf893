using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// The content folders, searched in order: every --content folder as given, then the checkout's own
/// content/ last. A name from scene data is resolved inside one of them and never outside: names with
/// ".." that climb out, absolute paths or drive letters resolve to nothing, and so does a symbolic link
/// (of the file or of a folder on its way) that leads outside the folder, as in the content library.
/// </summary>
public sealed class ContentFolders
{
    readonly List<string> roots;

    public ContentFolders(IEnumerable<string> roots) =>
        this.roots = roots.Select(r => Path.GetFullPath(r)).Distinct().ToList();

    public IReadOnlyList<string> Roots => roots;

    /// <summary>The file a content-relative name ("art/e01/cajon.svg") stands for, or null when none exists.</summary>
    public string? Resolve(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        var rel = relative.Replace('\\', '/');
        if (rel.StartsWith('/') || rel.Contains(':')) return null;
        foreach (var root in roots)
        {
            var full = Path.GetFullPath(Path.Combine(root, rel));
            if (!IsInside(full, root)) return null;
            if (File.Exists(full)) return StaysInside(full, root) ? full : null;
        }
        return null;
    }

    /// <summary>The first existing file among the names, in folder order (a name is tried with each root).</summary>
    public string? ResolveAny(IEnumerable<string> candidates)
    {
        var list = candidates.ToList();
        foreach (var root in roots)
            foreach (var rel in list)
            {
                var full = Path.GetFullPath(Path.Combine(root, rel.Replace('\\', '/')));
                if (IsInside(full, root) && File.Exists(full) && StaysInside(full, root)) return full;
            }
        return null;
    }

    public static bool IsInside(string full, string root)
    {
        var r = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(r, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>Does the file, once every link on its way is followed, still lie inside the folder (itself followed)?</summary>
    static bool StaysInside(string full, string root)
    {
        try
        {
            return IsInside(DirectoryContentRoot.RealPath(full), DirectoryContentRoot.RealPath(root));
        }
        catch (IOException)
        {
            return false; // a link that cannot be followed (a loop)
        }
    }

    /// <summary>The content/ beside the program, else the checkout's: found upwards from the program and from the working folder.</summary>
    public static string? FindCheckoutContent()
    {
        // an installed copy (the player's build) carries its content: that one belongs to it
        if (InstalledContent(AppContext.BaseDirectory) is { } installed) return installed;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var content = Path.Combine(d.FullName, "content");
                if (System.IO.Directory.Exists(content) && File.Exists(Path.Combine(d.FullName, "Portcullis.sln"))) return content;
            }
        }
        return null;
    }

    /// <summary>The content a player's build carries: content/ beside the program, or in the macOS app bundle's Resources.</summary>
    public static string? InstalledContent(string programDir)
    {
        var beside = Path.Combine(programDir, "content");
        if (System.IO.Directory.Exists(beside)) return beside;
        // Portcullis.app/Contents/MacOS/portcullis reads Portcullis.app/Contents/Resources/content
        var bundled = Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "content"));
        return Path.GetFileName(Path.TrimEndingDirectorySeparator(programDir)) == "MacOS" && System.IO.Directory.Exists(bundled) ? bundled : null;
    }

    /// <summary>Every fonts/*.ttf, in folder order, then by name.</summary>
    public IEnumerable<string> Fonts()
    {
        foreach (var root in roots)
        {
            var dir = Path.Combine(root, "fonts");
            if (!System.IO.Directory.Exists(dir)) continue;
            foreach (var ttf in System.IO.Directory.GetFiles(dir, "*.ttf").Order(StringComparer.Ordinal))
                if (StaysInside(ttf, root)) yield return ttf;
        }
    }

    /// <summary>The first *.ttf of any fonts/ folder, in folder order.</summary>
    public string? FirstFont()
    {
        foreach (var root in roots)
        {
            var dir = Path.Combine(root, "fonts");
            if (!System.IO.Directory.Exists(dir)) continue;
            var ttf = System.IO.Directory.GetFiles(dir, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault(f => StaysInside(f, root));
            if (ttf is not null) return ttf;
        }
        return null;
    }
}
