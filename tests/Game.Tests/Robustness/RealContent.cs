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

    public static DirectoryContentRoot Root => new(Folder);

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
