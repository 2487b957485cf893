namespace Portcullis.Platform;

/// <summary>Where scenes come from: the content loader, or code in tests.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>
    /// Builds every object of the scene (templates first) with its components attached and fields bound.
    /// Throws with a message naming the file and line when the scene cannot be built; nothing is left
    /// behind in that case.
    /// </summary>
    IReadOnlyList<GameObject> Build(Game game, string sceneName);
}

/// <summary>Scenes built by code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    readonly Dictionary<string, Action<Game>> builders = new();

    public CodeSceneSource Add(string sceneName, Action<Game> build)
    {
        builders[sceneName] = build;
        return this;
    }

    public bool Exists(string sceneName) => builders.ContainsKey(sceneName);

    public IReadOnlyList<GameObject> Build(Game game, string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build)) throw new SceneNotFoundException(sceneName);
        var before = game.Objects.All.Count;
        build(game);
        var roots = new List<GameObject>();
        for (int i = before; i < game.Objects.All.Count; i++)
            if (game.Objects.All[i].transform.Parent is null) roots.Add(game.Objects.All[i]);
        return roots;
    }
}

public sealed class SceneNotFoundException(string sceneName) : Exception($"scene '{sceneName}' does not exist")
{
    public string SceneName { get; } = sceneName;
}

/// <summary>
/// Loads scenes by name. A load ends the current scene (its objects, their delayed calls, sequences and
/// tweens), builds the new one, runs every created hook, then every start hook, then the after-load hook
/// of the objects kept alive from before.
/// </summary>
public sealed class SceneManager
{
    readonly Game game;
    string? requested;

    internal SceneManager(Game game) => this.game = game;

    public ISceneSource? Source { get; set; }

    /// <summary>The scene shown now; empty before the first load.</summary>
    public string Current { get; private set; } = "";

    public int LoadCount { get; private set; }

    public event Action<string>? Loaded;

    public bool Exists(string sceneName) => Source?.Exists(sceneName) ?? false;

    /// <summary>Loads at the end of the current step (or at once when no step runs).</summary>
    public void LoadScene(string sceneName)
    {
        if (game.InStep) requested = sceneName;
        else LoadNow(sceneName);
    }

    internal void ApplyRequested()
    {
        if (requested is null) return;
        var s = requested;
        requested = null;
        LoadNow(s);
    }

    public void LoadNow(string sceneName)
    {
        var source = Source ?? throw new InvalidOperationException("no scene source is set");
        if (!source.Exists(sceneName)) throw new SceneNotFoundException(sceneName);

        // build the new scene first: a scene that fails to build leaves the current one as it was
        var generation = LoadCount + 1;
        var previousGeneration = game.Objects.CurrentGeneration;
        game.Objects.CurrentGeneration = generation;
        game.Objects.Loading = true;
        IReadOnlyList<GameObject> roots;
        int firstNew = game.Objects.All.Count;
        try
        {
            roots = source.Build(game, sceneName);
        }
        catch
        {
            // not half-loaded: whatever the build made before failing goes away
            for (int i = game.Objects.All.Count - 1; i >= firstNew; i--)
                game.Objects.Destroy(game.Objects.All[i]);
            game.Objects.Compact();
            game.Objects.CurrentGeneration = previousGeneration;
            throw;
        }
        finally
        {
            game.Objects.Loading = false;
        }
        LoadCount = generation;

        game.Objects.DestroySceneObjects(generation);
        game.Scheduler.EndScene();
        game.Tweens.EndScene();
        game.Objects.Compact();
        game.Physics.Reset();

        Current = sceneName;
        game.Clock.SceneStartedAt = game.Clock.Now;
        game.EnsureCamera();
        game.Physics.SceneBuilt();
        game.Objects.LoadedObjectsCreated(roots);
        foreach (var o in game.Objects.All.ToArray())
        {
            if (o.IsDestroyed || !o.KeptAlive || o.SceneGeneration == generation || !o.activeInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                if (c.Started && c.isActiveAndEnabled)
                {
                    try { c.CallOnSceneLoaded(); }
                    catch (Exception e) { game.Fault(e); }
                }
        }
        Loaded?.Invoke(sceneName);
        // a hook that threw left the rest of the scene started; the host hears of it now
        if (!game.InStep) game.ThrowFault();
    }
}
