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

    public static bool HasRealScenes => Library().SceneNames().Count > 0;

    /// <summary>A loader over the real content (or over the generated room when there is none yet).</summary>
    public static SceneLoader Loader() => HasRealScenes
        ? new SceneLoader(Library(), GameSetup.ComponentAssemblies)
        : new SceneLoader(SceneLoadBench.Content(300), typeof(SceneLoadBench).Assembly);

    /// <summary>The scene that builds the most objects (templates included), by loading each once.</summary>
    public static string BusiestScene()
    {
        if (!HasRealScenes) return Generated;
        var loader = Loader();
        string best = Generated;
        int most = -1;
        foreach (var name in loader.Library.SceneNames())
        {
            try
            {
                ProcessState.Reset();
                var game = loader.CreateGame();
                game.LoadScene(name);
                game.Step(1 / 60f);
                int n = game.Objects.All.Count(o => !o.IsDestroyed);
                if (n > most) { most = n; best = name; }
            }
            catch (ContentException) { /* a broken room is the checker's business */ }
        }
        return best;
    }
}
