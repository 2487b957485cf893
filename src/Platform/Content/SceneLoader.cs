using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// Scenes from YAML files in the content roots (scenes/NAME.yaml, templates included by name). Every
/// object, engine part and component of the file is built with its fields bound; references are resolved
/// once the whole scene exists. Any problem with the content is a <see cref="ContentException"/> naming
/// file and line, and a scene with an error leaves nothing behind.
/// </summary>
public sealed class SceneLoader : ISceneSource
{
    public SceneLoader(ContentLibrary library, params Assembly[] assemblies)
    {
        Library = library;
        Assets = new AssetRegistry(library);
        Types = new ComponentTypes(assemblies);
    }

    public ContentLibrary Library { get; }
    public AssetRegistry Assets { get; }
    public ComponentTypes Types { get; }

    /// <summary>A loader over one scene written as a string (tests); the scene's name is its <c>scene:</c> value, or "TEST".</summary>
    public static SceneLoader FromText(string yaml, params Assembly[] assemblies) => FromText(yaml, null, assemblies);

    /// <summary>As <see cref="FromText(string, Assembly[])"/>, the fixture searched before the roots of <paramref name="under"/>.</summary>
    public static SceneLoader FromText(string yaml, ContentLibrary? under, params Assembly[] assemblies)
    {
        var root = new MemoryContentRoot();
        root.Add($"scenes/{SceneNameOf(yaml)}.yaml", yaml);
        var lib = new ContentLibrary(under is null ? [root] : new IContentRoot[] { root }.Concat(under.Roots));
        return new SceneLoader(lib, assemblies);
    }

    /// <summary>The name a fixture text declares in its <c>scene:</c> line, or "TEST".</summary>
    public static string SceneNameOf(string yaml)
    {
        foreach (var raw in yaml.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith("scene:", StringComparison.Ordinal)) continue;
            var v = line[6..].Trim().Trim('"', '\'');
            var hash = v.IndexOf(" #", StringComparison.Ordinal);
            if (hash >= 0) v = v[..hash].Trim();
            if (v.Length > 0) return v;
        }
        return "TEST";
    }

    /// <summary>
    /// A game over these content roots: the catalogue loaded from the first items.yaml, scenes from this
    /// loader. The other options (store, seed, language, screen) are taken from <paramref name="options"/>.
    /// Throws <see cref="ContentException"/> when the catalogue is broken.
    /// </summary>
    public static Game CreateGame(ContentLibrary library, GameOptions? options = null, params Assembly[] assemblies)
    {
        var loader = new SceneLoader(library, assemblies);
        return loader.CreateGame(options);
    }

    public static Game CreateGame(IReadOnlyList<string> contentDirs, GameOptions? options = null, params Assembly[] assemblies) =>
        CreateGame(ContentLibrary.FromDirectories(contentDirs), options, assemblies);

    /// <summary>
    /// For <see cref="PlayOptions.LoadContent"/>: scenes and the catalogue from the options' content
    /// folders (the checkout's content/ added last) and component assemblies.
    /// </summary>
    public static (ISceneSource scenes, ItemCatalog catalog) LoadContent(PlayOptions options)
    {
        var loader = new SceneLoader(ContentLibrary.FromDirectories(options.ContentDirs), options.ComponentAssemblies.ToArray());
        return (loader, ItemCatalogLoader.Load(loader.Library, loader.Assets));
    }

    public Game CreateGame(GameOptions? options = null)
    {
        options ??= new GameOptions();
        var catalog = ItemCatalogLoader.Load(Library, Assets);
        return new Game(new GameOptions
        {
            Store = options.Store,
            Seed = options.Seed,
            SystemLanguage = options.SystemLanguage,
            ScreenSize = options.ScreenSize,
            Scenes = this,
            Catalog = catalog,
        });
    }

    public bool Exists(string sceneName)
    {
        // a saved place that is no scene name (a path, a damaged value) names no room: callers fall back
        if (!ContentLibrary.IsValidName(sceneName)) return false;
        try { return Library.FindScene(sceneName) is not null; }
        catch (PathRefusedException) { return true; } // there, but refused (a link out of the folder): the load says why
    }

    public IReadOnlyList<GameObject> Build(Game game, string sceneName) => Build(game, sceneName, out _);

    /// <summary>Builds the scene and reports what its components were given, for the checker.</summary>
    public IReadOnlyList<GameObject> Build(Game game, string sceneName, out SceneReport report)
    {
        ContentFile? file;
        try { file = Library.FindScene(sceneName); }
        catch (PathRefusedException e) { throw new ContentException(sceneName, 0, e.Message); }
        if (file is null) throw new SceneNotFoundException(sceneName);
        var ctx = new BuildContext(this, game, sceneName);
        try
        {
            ctx.BuildScene(Layers($"scenes/{sceneName}.yaml"));
            ctx.Sink.ThrowIfAny();
            report = ctx.Report;
            return ctx.Roots;
        }
        catch (Exception e)
        {
            ctx.DestroyAll();
            if (e is ContentException) throw;
            // a component class that throws while being set up is still a content load failure
            throw new ContentException([.. ctx.Sink.Errors, new ContentError(ctx.CurrentFile, ctx.CurrentLine, $"{e.GetType().Name}: {e.Message}")]);
        }
    }

    /// <summary>
    /// Builds the scene's objects with their engine parts and art into <paramref name="game"/> and runs no
    /// component hook: no created or start hook, not then and not later, so no game code runs. For tools
    /// that look at a room without playing it (the checker, the window's room warmer, on any thread).
    /// Throws as <see cref="Build(Game, string)"/> does.
    /// </summary>
    public IReadOnlyList<GameObject> BuildOnly(Game game, string sceneName)
    {
        game.Objects.HooksOff = true;
        return Build(game, sceneName);
    }

    /// <summary>Builds for the checker, as <see cref="BuildOnly"/>: every error is collected and the report is kept even when the scene has errors.</summary>
    internal SceneReport BuildForCheck(Game game, string sceneName, List<ContentError> errors)
    {
        game.Objects.HooksOff = true;
        var ctx = new BuildContext(this, game, sceneName);
        try
        {
            var file = Library.FindScene(sceneName);
            if (file is null) return ctx.Report;
            ctx.BuildScene(Layers($"scenes/{sceneName}.yaml"));
        }
        catch (PathRefusedException e) { ctx.Sink.Add(sceneName, 0, e.Message); }
        catch (ContentException e) { foreach (var err in e.Errors) ctx.Sink.Add(err); }
        catch (Exception e) { ctx.Sink.Add(ctx.CurrentFile, ctx.CurrentLine, $"{e.GetType().Name}: {e.Message}"); }
        errors.AddRange(ctx.Sink.Errors);
        return ctx.Report;
    }

    // parsed files are kept: templates are shared by many scenes and the text of a root does not change under a running game
    readonly Dictionary<(IContentRoot, string), YNode?> parsed = new();

    internal YNode? Parse(ContentFile file)
    {
        lock (parsed)
        {
            if (parsed.TryGetValue((file.Root, file.RelativePath), out var n)) return n;
        }
        string text;
        var name = Library.Display(file);
        try { text = ContentLibrary.ReadText(file); }
        catch (ContentException e) when (name != file.RelativePath) { throw new ContentException([.. e.Errors.Select(x => x with { File = name })]); }
        catch (PathRefusedException e) { throw new ContentException(name, 0, e.Message); }
        catch (IOException e) { throw new ContentException(name, 0, "cannot be read: " + e.Message); }
        var node = YamlTree.Parse(text, name);
        lock (parsed) parsed[(file.Root, file.RelativePath)] = node;
        return node;
    }

    /// <summary>
    /// The copies of a scene or template file in the content folders: the one in use (the first that does
    /// not say <c>extends:</c>), the files of earlier folders that add to it (lowest folder first), and the
    /// copies of later folders it shadows. A file that cannot be parsed counts as a whole file, so its
    /// load reports why.
    /// </summary>
    internal Layered Layers(string path)
    {
        var all = Library.FindAll(path);
        var additions = new List<ContentFile>();
        for (int i = 0; i < all.Count; i++)
        {
            YNode? node;
            try { node = Parse(all[i]); }
            catch (ContentException) { node = null; }
            if (node is YMap m && m.Get("extends") is not null) { additions.Insert(0, all[i]); continue; }
            return new Layered(all[i], additions, all.Skip(i + 1).ToList());
        }
        return new Layered(null, additions, []);
    }

    /// <summary>
    /// Reads and parses every scene and template ahead of time (at start-up, possibly on another thread),
    /// so a room's first load costs only building its objects. Broken files are left for the load to report.
    /// </summary>
    public void Preload()
    {
        foreach (var name in Library.SceneNames())
            TryParse(() => Library.FindScene(name));
        foreach (var name in Library.TemplateNames())
            TryParse(() => Library.FindTemplate(name));
    }

    void TryParse(Func<ContentFile?> find)
    {
        try
        {
            if (find() is { } f) Parse(f);
        }
        catch (ContentException) { }
        catch (PathRefusedException) { }
    }

    /// <summary>Forgets parsed files (after content changed on disk).</summary>
    public void ClearCache()
    {
        lock (parsed) parsed.Clear();
    }
}

/// <summary>A content file as the folders stack it: the whole file in use (null when every copy only adds), the additions over it, lowest first, and the copies it shadows.</summary>
internal sealed record Layered(ContentFile? Whole, IReadOnlyList<ContentFile> Additions, IReadOnlyList<ContentFile> Shadowed);

/// <summary>What a scene's components were given, kept for the checker.</summary>
public sealed class SceneReport
{
    public required string Scene { get; init; }

    /// <summary>The scene's own file, how many root objects it lists itself and the line of its <c>objects:</c>.</summary>
    public string File { get; internal set; } = "";
    public int OwnObjects { get; internal set; }
    public int ObjectsLine { get; internal set; }

    /// <summary>Every component built, with where it was declared.</summary>
    public List<(string File, int Line, Component Component)> Components { get; } = new();

    /// <summary>Every component field scene data set; read its value off the component after the build.</summary>
    public List<(string File, int Line, Component Component, FieldInfo Field)> Fields { get; } = new();

    /// <summary>The templates the scene includes, directly or through other templates.</summary>
    public List<string> Templates { get; } = new();

    /// <summary>Every button wiring, with its resolved target and the object the button is on.</summary>
    public List<(string File, int Line, GameObject Target, string Call, string? Arg, GameObject Owner)> Buttons { get; } = new();
}
