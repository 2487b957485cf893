using System.Text;

namespace Portcullis.Platform;

/// <summary>A folder of content (scenes/, templates/, art/, audio/, items.yaml), or a set of files held in memory.</summary>
public interface IContentRoot
{
    /// <summary>Where the root is, for messages ("content", "/tmp/fixtures", "memory").</summary>
    string Name { get; }

    /// <summary>True when the file exists inside the root. <paramref name="relativePath"/> is already normalised.</summary>
    bool Exists(string relativePath);

    Stream Open(string relativePath);

    /// <summary>Relative paths of the files directly in <paramref name="directory"/> with this extension.</summary>
    IEnumerable<string> List(string directory, string extension);
}

/// <summary>A path (from a content file, a script or the command line) that would lead outside the content folders.</summary>
public sealed class PathRefusedException(string reason) : Exception(reason);

/// <summary>
/// A content folder on disk. Every lookup walks the path one segment at a time, so a symlink anywhere on
/// the way that leads outside the folder is refused instead of followed.
/// </summary>
public sealed class DirectoryContentRoot : IContentRoot
{
    readonly string root;

    public DirectoryContentRoot(string directory)
    {
        Name = directory;
        root = RealPath(Path.GetFullPath(directory));
    }

    public string Name { get; }
    public string FullPath => root;

    public bool Exists(string relativePath) => Resolve(relativePath) is { } p && File.Exists(p);

    public Stream Open(string relativePath)
    {
        var p = Resolve(relativePath);
        if (p is null || !File.Exists(p)) throw new FileNotFoundException(relativePath);
        return new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    public IEnumerable<string> List(string directory, string extension)
    {
        var dir = Resolve(directory);
        if (dir is null || !Directory.Exists(dir)) return [];
        var list = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension))
        {
            var rel = directory + "/" + Path.GetFileName(f);
            try
            {
                if (Exists(rel)) list.Add(rel);
            }
            catch (PathRefusedException)
            {
                list.Add(rel); // listed so that opening it reports the escape
            }
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The real path of a file inside the root, null when it does not exist.</summary>
    internal string? Resolve(string relativePath)
    {
        var current = root;
        foreach (var segment in relativePath.Split('/'))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is not null)
            {
                FileSystemInfo? target;
                try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { throw new PathRefusedException($"'{relativePath}' is a link that cannot be resolved"); }
                if (target is null || !target.Exists) return null;
                current = RealPath(target.FullName);
                if (!IsUnder(current, root)) throw new PathRefusedException($"'{relativePath}' is a link that leads outside the content folder");
            }
            else if (!info.Exists) return null;
        }
        return current;
    }

    static bool IsUnder(string path, string dir)
    {
        var d = dir.EndsWith(Path.DirectorySeparatorChar) ? dir : dir + Path.DirectorySeparatorChar;
        return path.StartsWith(d, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>The path with every symlink on it resolved.</summary>
    public static string RealPath(string full)
    {
        var rootPart = Path.GetPathRoot(full) ?? "/";
        var current = rootPart;
        foreach (var segment in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(true) is { } t) current = t.FullName;
        }
        return current;
    }
}

/// <summary>Content held in memory: fixture scenes written as strings in tests, generated scenes in benchmarks.</summary>
public sealed class MemoryContentRoot : IContentRoot
{
    readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public string Name { get; init; } = "memory";

    public MemoryContentRoot Add(string relativePath, string text) => Add(relativePath, Encoding.UTF8.GetBytes(text));

    public MemoryContentRoot Add(string relativePath, byte[] bytes)
    {
        files[ContentLibrary.NormalizePath(relativePath)] = bytes;
        return this;
    }

    public bool Exists(string relativePath) => files.ContainsKey(relativePath);

    public Stream Open(string relativePath) =>
        files.TryGetValue(relativePath, out var b) ? new MemoryStream(b, writable: false) : throw new FileNotFoundException(relativePath);

    public IEnumerable<string> List(string directory, string extension)
    {
        var prefix = directory + "/";
        return files.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0 && k.EndsWith(extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
    }
}

/// <summary>A file found in one of the roots.</summary>
public sealed record ContentFile(IContentRoot Root, string RelativePath)
{
    public override string ToString() => RelativePath;
}

/// <summary>
/// The content roots of a game, searched in order: the <c>--content</c> folders first, the checkout's
/// <c>content/</c> last. Paths written in content files are relative to a root and may never leave it.
/// </summary>
public sealed class ContentLibrary
{
    public static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3"];
    readonly List<IContentRoot> roots;

    public ContentLibrary(params IContentRoot[] roots) => this.roots = roots.ToList();

    public ContentLibrary(IEnumerable<IContentRoot> roots) => this.roots = roots.ToList();

    /// <summary>The folders given, then the checkout's <c>content/</c> when it is found and not already listed.</summary>
    public static ContentLibrary FromDirectories(IEnumerable<string> contentDirs, bool addCheckoutContent = true)
    {
        var list = new List<IContentRoot>();
        var seen = new HashSet<string>();
        foreach (var d in contentDirs)
        {
            if (!Directory.Exists(d)) throw new ContentException(d, 0, "content folder does not exist");
            var r = new DirectoryContentRoot(d);
            if (seen.Add(r.FullPath)) list.Add(r);
        }
        if (addCheckoutContent && FindCheckoutContent() is { } checkout)
        {
            var r = new DirectoryContentRoot(checkout);
            if (seen.Add(r.FullPath)) list.Add(r);
        }
        return new ContentLibrary(list);
    }

    /// <summary>The checkout's <c>content/</c> folder: the first <c>content</c> holding scenes (or templates, or items.yaml) above the program or the current directory.</summary>
    public static string? FindCheckoutContent() => FindCheckoutContent([AppContext.BaseDirectory, Directory.GetCurrentDirectory()]);

    internal static string? FindCheckoutContent(IEnumerable<string> starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                // scenes/ normally; templates/ or items.yaml alone while a checkout has no scene yet
                if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "templates"))
                    || File.Exists(Path.Combine(candidate, "items.yaml"))) return candidate;
            }
        }
        return null;
    }

    public IReadOnlyList<IContentRoot> Roots => roots;

    /// <summary>Adds a root searched before all others (fixtures over the game's content).</summary>
    public ContentLibrary Prepend(IContentRoot root)
    {
        roots.Insert(0, root);
        return this;
    }

    /// <summary>
    /// A path as content files write it, checked and normalised: forward slashes, no <c>..</c>, not
    /// absolute, no drive letter or scheme. Throws <see cref="PathRefusedException"/> otherwise.
    /// </summary>
    internal static string NormalizePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new PathRefusedException("empty path");
        foreach (var ch in path)
            if (char.IsControl(ch)) throw new PathRefusedException($"'{Printable(path)}' holds a control character");
        if (path.Contains('\\')) throw new PathRefusedException($"'{path}' uses a backslash; content paths use '/' and stay inside the content folder");
        if (path.Contains(':')) throw new PathRefusedException($"'{path}' names a drive or scheme; content paths are relative to the content folder");
        if (path.StartsWith('/') || path.StartsWith('~')) throw new PathRefusedException($"'{path}' is absolute; content paths are relative to the content folder");
        var parts = new List<string>();
        foreach (var seg in path.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..") throw new PathRefusedException($"'{path}' leads outside the content folder ('..' is not allowed)");
            parts.Add(seg);
        }
        if (parts.Count == 0) throw new PathRefusedException("empty path");
        return string.Join('/', parts);
    }

    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>The first root holding the file, or null. Throws <see cref="PathRefusedException"/> for a path that escapes.</summary>
    internal ContentFile? Find(string path)
    {
        var rel = NormalizePath(path);
        foreach (var r in roots)
            if (r.Exists(rel)) return new ContentFile(r, rel);
        return null;
    }

    /// <summary>Every root's copy of the file, first root first (the one in use, then those it shadows or adds to).</summary>
    public IReadOnlyList<ContentFile> FindAll(string path)
    {
        var rel = NormalizePath(path);
        var all = new List<ContentFile>();
        foreach (var r in roots)
            if (r.Exists(rel)) all.Add(new ContentFile(r, rel));
        return all;
    }

    /// <summary>
    /// How messages name a file: its path in the content folder, with the folder in front when an earlier
    /// folder has a file of the same path (a room added to, or shadowed), so the two are told apart.
    /// </summary>
    public string Display(ContentFile file)
    {
        foreach (var r in roots)
            if (r.Exists(file.RelativePath)) return ReferenceEquals(r, file.Root) ? file.RelativePath : $"{file.Root.Name.TrimEnd('/')}/{file.RelativePath}";
        return file.RelativePath;
    }

    /// <summary>Any content file by its relative path ("art/e01/cajon.svg"), first root first; null when none has it.</summary>
    public ContentFile? FindFile(string relativePath) => Find(relativePath);

    /// <summary>A plain file name of a scene or template: no folder, drive or hidden part.</summary>
    public static bool IsValidName(string name) =>
        !(string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\') || name.Contains(':') || name.StartsWith('.') || name.Any(char.IsControl));

    internal static void CheckName(string name, string what)
    {
        if (!IsValidName(name)) throw new PathRefusedException($"'{name}' is not a valid {what} name");
    }

    public ContentFile? FindScene(string sceneName)
    {
        CheckName(sceneName, "scene");
        return Find($"scenes/{sceneName}.yaml");
    }

    public ContentFile? FindTemplate(string templateName)
    {
        CheckName(templateName, "template");
        return Find($"templates/{templateName}.yaml");
    }

    /// <summary>An audio asset by name ("sfx/click" is audio/sfx/click.wav, .ogg or .mp3); a name with its extension is taken as it is.</summary>
    public ContentFile? FindAudio(string assetName)
    {
        var rel = NormalizePath(assetName);
        if (AudioExtensions.Any(e => rel.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            return Find(rel.StartsWith("audio/", StringComparison.Ordinal) ? rel : "audio/" + rel);
        foreach (var r in roots)
            foreach (var ext in AudioExtensions)
                if (r.Exists($"audio/{rel}{ext}")) return new ContentFile(r, $"audio/{rel}{ext}");
        return null;
    }

    /// <summary>The item catalogue: the first items.yaml in root order is the whole catalogue.</summary>
    public ContentFile? FindItems() => Find("items.yaml");

    /// <summary>Every scene name in any root, first root first, without repeats.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in roots)
            foreach (var f in r.List("scenes", ".yaml"))
            {
                var n = Path.GetFileNameWithoutExtension(f);
                if (seen.Add(n)) names.Add(n);
            }
        return names;
    }

    public IReadOnlyList<string> TemplateNames()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in roots)
            foreach (var f in r.List("templates", ".yaml"))
            {
                var n = Path.GetFileNameWithoutExtension(f);
                if (seen.Add(n)) names.Add(n);
            }
        return names;
    }

    /// <summary>Reads a text file, refusing files too large to be honest content.</summary>
    public static string ReadText(ContentFile file)
    {
        using var s = file.Root.Open(file.RelativePath);
        return DecodeText(ReadBytes(s, YamlTree.MaxBytes, file.RelativePath), file.RelativePath);
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A content text as UTF-8, refusing what would show as "�" or vanish on screen: bytes that are not
    /// UTF-8 (a file saved as Latin-1) and control characters other than tab and line ends.
    /// </summary>
    internal static string DecodeText(byte[] bytes, string name)
    {
        int line = 1;
        for (int i = 0; i < bytes.Length;)
        {
            byte b = bytes[i];
            if (b == '\n') { line++; i++; continue; }
            if (b < 0x80)
            {
                if (b < 0x20 && b != '\t' && b != '\r' || b == 0x7F)
                    throw new ContentException(name, line, b == 0
                        ? "the file holds a NUL byte: it is not a text file, or it was saved as UTF-16 (save it as UTF-8)"
                        : $"the file holds the control character 0x{b:X2}, which shows as nothing (remove it)");
                i++;
                continue;
            }
            int n = b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : b >= 0xC0 ? 2 : 0;
            bool ok = n > 0 && i + n <= bytes.Length;
            if (ok)
            {
                try { StrictUtf8.GetString(bytes, i, n); }
                catch (DecoderFallbackException) { ok = false; }
            }
            if (!ok)
                throw new ContentException(name, line,
                    $"the file is not UTF-8: byte 0x{b:X2} would show as '\uFFFD' (it looks saved as Latin-1 or Windows-1252; save it as UTF-8)");
            i += n;
        }
        var text = StrictUtf8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    internal static byte[] ReadBytes(Stream s, int max, string name)
    {
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0)
        {
            if (ms.Length + n > max) throw new ContentException(name, 0, $"file is larger than {max / (1024 * 1024)} MB");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }
}
