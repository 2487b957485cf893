using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>The checkout's own content folder and its scene and template files, as the robustness tests use them.</summary>
public static class RealContent
{
    public static string Folder { get; } = Find();

    // the folder beside Portcullis.sln above the test binaries (content/scenes may not exist yet)
    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Portcullis.sln")) && Directory.Exists(Path.Combine(d.FullName, "content")))
                return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the tests run from a checkout");
    }

    /// <summary>The folder, its look-ups and reads remembered: the robustness tests load it thousands of times and it does not change under them.</summary>
    public static IContentRoot Root { get; } = new Remembered(new DirectoryContentRoot(Folder));

    sealed class Remembered(IContentRoot inner) : IContentRoot
    {
        readonly Dictionary<string, bool> exists = new(StringComparer.Ordinal);
        readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);
        readonly Dictionary<(string, string), List<string>> lists = new();

        public string Name => inner.Name;

        public bool Exists(string relativePath)
        {
            lock (exists)
            {
                if (!exists.TryGetValue(relativePath, out var e)) exists[relativePath] = e = inner.Exists(relativePath);
                return e;
            }
        }

        public Stream Open(string relativePath)
        {
            byte[]? b;
            lock (bytes) bytes.TryGetValue(relativePath, out b);
            if (b is null)
            {
                using var s = inner.Open(relativePath);
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                b = ms.ToArray();
                lock (bytes) bytes[relativePath] = b;
            }
            return new MemoryStream(b, writable: false);
        }

        public IEnumerable<string> List(string directory, string extension)
        {
            lock (lists)
            {
                if (!lists.TryGetValue((directory, extension), out var l)) lists[(directory, extension)] = l = inner.List(directory, extension).ToList();
                return l;
            }
        }
    }

    /// <summary>Every scene and template file, relative to the content folder ("scenes/E01HABITACION.yaml").</summary>
    public static IReadOnlyList<string> Files()
    {
        var list = new List<string>();
        foreach (var sub in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(Folder, sub);
            if (!Directory.Exists(dir)) continue;
            list.AddRange(Directory.GetFiles(dir, "*.yaml").Select(f => sub + "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal));
        }
        return list;
    }

    public static IReadOnlyList<string> SceneNames() => new ContentLibrary(Root).SceneNames();

    /// <summary>How many times the long forms repeat: PORTCULLIS_ROBUSTNESS=N (unset: the bounded form, 1).</summary>
    public static int LongFactor =>
        int.TryParse(Environment.GetEnvironmentVariable("PORTCULLIS_ROBUSTNESS"), out var n) && n > 1 ? n : 1;

    /// <summary>The seed of a run: PORTCULLIS_SEED to replay one, else the given default.</summary>
    public static int Seed(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("PORTCULLIS_SEED"), out var n) ? n : fallback;
}
