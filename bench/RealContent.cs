using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// The game's own content, for the benchmarks that measure real rooms: the checkout's content/ loaded the
/// way the window loads it. While there are no rooms yet, a generated busy room stands in (named BUSY).
/// </summary>
public static class RealContent
{
    public const string Generated = "BUSY";

    public static string Checkout =>
        Path.GetDirectoryName(ContentFolders.FindCheckoutContent() ?? throw new InvalidOperationException("run from a checkout"))!;

    public static ContentLibrary Library() =>
        ContentLibrary.FromDirectories([Path.Combine(Checkout, "content")], addCheckoutContent: false);

    /// <summary>Every real scene, or the generated one when there are none.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        var names = Library().SceneNames();
        return names.Count > 0 ? names : [Generated];
    }

    /// <summary>
    /// The rooms the per-room suites run: every scene, or those named in PORTCULLIS_BENCH_ROOMS
    /// (comma separated) for a quick look at a few.
    /// </summary>
    public static IEnumerable<string> Rooms()
    {
        var only = Environment.GetEnvironmentVariable("PORTCULLIS_BENCH_ROOMS");
        if (string.IsNullOrWhiteSpace(only)) return SceneNames();
        return only.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    public static bool HasRealScenes => Library().SceneNames().Count > 0;

    /// <summary>A loader over the real content (or over the generated room when there is none yet).</summary>
    public static SceneLoader Loader() => HasRealScenes
        ? new SceneLoader(Library(), GameSetup.ComponentAssemblies)
        : new SceneLoader(SceneLoadBench.Content(300), typeof(SceneLoadBench).Assembly);

    /// <summary>
    /// The scene that draws the most: visible sprites and UI pictures after a second of play (templates
    /// included), found by loading each once. A room full of panels and texts but no picture draws less.
    /// </summary>
    public static string BusiestScene() => BusiestScenes().First().scene;

    /// <summary>Every real scene with how many pictures it draws, the busiest first.</summary>
    public static List<(string scene, int pictures, int objects)> BusiestScenes()
    {
        if (!HasRealScenes) return [(Generated, 0, 0)];
        var loader = Loader();
        var list = new List<(string, int, int)>();
        foreach (var name in loader.Library.SceneNames())
        {
            try
            {
                var game = loader.CreateGame();
                game.LoadScene(name);
                for (int i = 0; i < 60; i++) game.Step(1 / 60f);
                list.Add((name, DrawnPictures(game), game.Objects.All.Count(o => !o.IsDestroyed)));
            }
            catch (ContentException) { /* a broken room is the checker's business */ }
        }
        return list.OrderByDescending(r => r.Item2).ThenByDescending(r => r.Item3).ToList();
    }

    /// <summary>Sprites and UI images with a picture that are switched on and seen.</summary>
    public static int DrawnPictures(Platform.Game game)
    {
        int n = 0;
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is SpriteRenderer { enabled: true, sprite: not null } sr && sr.FinalColor.A > 0.002f) n++;
                else if (c is Image { enabled: true, sprite: not null } img && img.color.A > 0.002f) n++;
            }
        }
        return n;
    }
}
