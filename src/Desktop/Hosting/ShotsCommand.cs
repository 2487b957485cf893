using System.Numerics;
using Portcullis.Desktop.Art;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// `portcullis shots DIR`: a screenshot of every scene as a new game first sees it, then of every room the
/// walkthrough enters and leaves, then contact sheets of both, so the art of the whole castle can be
/// judged in a few pictures. Everything is drawn in one window, in the language asked for.
/// </summary>
public static class ShotsCommand
{
    /// <summary>Scene shots wait this long: a room's first tweens and fades have settled by then.</summary>
    public const float DefaultSettle = 1.5f;

    public static int Run(LaunchOptions options, TextWriter output, Action<string> log)
    {
        var folders = options.Folders();
        var (w, h) = options.Size ?? (1920, 1080);
        var language = options.Language ?? "EN";
        try
        {
            Window.Open(w, h, folders: folders);
        }
        catch (InvalidOperationException e)
        {
            log(e.Message);
            return 1;
        }
        try
        {
            using var host = new DesktopHost(NewGame(options, folders, language).Game, null, folders,
                new RasterCache(RasterCache.DefaultDirectory()), log, dev: false, audio: false)
            { MouseDrivesPointer = false };
            Shoot(host, options, folders, output);
            return 0;
        }
        finally
        {
            Window.Close();
        }
    }

    /// <summary>
    /// The shots, in the open window: each scene (or the one asked for), then the script's rooms (the
    /// walkthrough unless told otherwise; with a single scene, only a script asked for by name), then
    /// the contact sheets. Returns every page of the sheets.
    /// </summary>
    public static List<string> Shoot(DesktopHost host, LaunchOptions options, ContentFolders folders, TextWriter output)
    {
        host.ShowScriptTouches = false;
        var language = options.Language ?? "EN";
        var dir = options.ShotsDir!;
        var sheets = Path.Combine(dir, "sheets");
        var font = folders.FirstFont();
        var scenes = options.Scene is { } one ? [one] : SceneNames(folders);
        var sceneShots = new List<string>();
        foreach (var scene in scenes)
            sceneShots.AddRange(ShootScene(host, options, folders, language, scene, Path.Combine(dir, "scenes")));
        output.WriteLine($"scenes: {sceneShots.Count} shots");
        var pages = ContactSheet.WritePages(sceneShots, sheets, "scenes", font);

        bool walk = options.Script is not "none" && (options.Scene is null || options.Script is not null);
        if (walk)
        {
            var script = options.Script ?? Path.Combine(ContentFolders.FindCheckoutContent() ?? "content", "walkthrough.play");
            var (shots, summary) = ShootScript(host, options, folders, language, script, Path.Combine(dir, "walkthrough"));
            output.WriteLine($"{Path.GetFileName(script)}: {shots.Count} shots ({summary})");
            pages.AddRange(ContactSheet.WritePages(shots, sheets, "walkthrough", font));
        }
        output.WriteLine($"shots in {Path.GetFullPath(dir)}");
        return pages;
    }

    /// <summary>Every scene of the content folders, once, by name.</summary>
    public static List<string> SceneNames(ContentFolders folders) =>
        folders.Roots.Select(r => Path.Combine(r, "scenes")).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.yaml"))
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Distinct().Order(StringComparer.Ordinal).ToList();

    static GameSetup.Setup NewGame(LaunchOptions options, ContentFolders folders, string language)
    {
        var setup = GameSetup.Create(options.WithStore(HeadlessHost.MemoryStore), folders, Window.Size, _ => { });
        // a scene opened directly reads the stored language, as it would after the title screen
        setup.Game.Store.Save(Portcullis.Game.Llaves.IdiomaActual, language);
        setup.Game.Language = language;
        return setup;
    }

    static IEnumerable<string> ShootScene(DesktopHost host, LaunchOptions options, ContentFolders folders, string language, string scene, string dir)
    {
        var times = options.ShotTimes;
        var setup = NewGame(options, folders, language);
        host.Game = setup.Game;
        host.Scenes = setup.Scenes;
        host.Start(scene);
        ShowBarInRooms(setup.Game);
        float now = 0;
        var shots = new List<string>();
        foreach (var at in times.Order())
        {
            // only the shot frames are drawn: the frames between are stepped, as the headless host does
            while (now + PlayScriptRunner.FrameTime <= at)
            {
                host.Step(PlayScriptRunner.FrameTime);
                now += PlayScriptRunner.FrameTime;
            }
            var file = Path.Combine(dir, times.Count == 1 ? $"{scene}.png" : $"{scene}@{at:0.0#}s.png");
            host.ScreenshotNextFrame(file);
            host.Frame(PlayScriptRunner.FrameTime);
            now += PlayScriptRunner.FrameTime;
            if (host.LastScreenshot == file) shots.Add(file);
        }
        return shots;
    }

    /// <summary>
    /// A room opened directly has its bar hidden, as a new game's first frame does; a player always walks
    /// in with it shown (the navigation shows it), so the shot shows it too, to judge what it covers.
    /// Screens the game does not continue in (menus, the travel, the ending) and the map keep it hidden.
    /// </summary>
    static void ShowBarInRooms(Game game)
    {
        var configurador = game.Objects.FindObjectsOfType<Portcullis.Game.configuradorEscena>().FirstOrDefault();
        if (configurador is not { pantallaGuardable: true } || game.Objects.FindObjectsOfType<Portcullis.Game.controlMapa>().Count > 0) return;
        game.Objects.Find("Inventario")?.GetComponent<Portcullis.Game.inventario>()?.mostrarInmediato();
    }

    static (List<string> shots, string summary) ShootScript(DesktopHost host, LaunchOptions options, ContentFolders folders, string language, string scriptPath, string dir)
    {
        if (!File.Exists(scriptPath)) return ([], "script not found");
        var text = InLanguage(File.ReadAllText(scriptPath), language);
        var play = GameSetup.PlayOptions(options.WithStore(HeadlessHost.MemoryStore), folders, Window.Size);
        var game = HeadlessHost.CreateGame(play);
        host.Game = game;
        host.Scenes = null;
        var driver = new ShotsFrameDriver(host, dir);
        var quiet = new StringWriter();
        var report = new PlayScriptRunner(game, quiet, driver).RunText(text, Path.GetFileName(scriptPath));
        return (driver.Shots, $"{report.Passed} passed, {report.Failed} failed");
    }

    /// <summary>
    /// The script played in another language: the device language and the stored one are that language
    /// (the title screen only knows Spanish from the device), so every room shows its own texts. The
    /// script's message checks then fail, which is expected and only counted.
    /// </summary>
    public static string InLanguage(string script, string language)
    {
        var lines = script.Split('\n');
        var result = new List<string>(lines.Length + 4);
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (t.StartsWith("language ", StringComparison.Ordinal) || t.StartsWith("set-language ", StringComparison.Ordinal))
            {
                result.Add($"language {language}");
                result.Add($"store-set {Portcullis.Game.Llaves.IdiomaActual} \"{language}\"");
                result.Add($"set-language {language}");
                continue;
            }
            result.Add(line);
            if (t == "reset") result.Add($"store-set {Portcullis.Game.Llaves.IdiomaActual} \"{language}\"");
        }
        return string.Join('\n', result);
    }
}

/// <summary>
/// Steps a play script without drawing, and draws a shot when a room has settled after it was entered
/// and when a fade out of it begins (the state the player leaves it in), plus the script's own shots.
/// </summary>
public sealed class ShotsFrameDriver(DesktopHost host, string dir) : IFrameDriver
{
    const float Settle = 0.8f;

    public List<string> Shots { get; } = new();
    string scene = "";
    int loads = -1;
    float since;
    bool entered, wasFading;

    public void Frame(Game game, float dt)
    {
        if (host.Game != game) host.Game = game;
        game.Step(dt);
        since += dt;
        if (game.Scenes.LoadCount != loads)
        {
            loads = game.Scenes.LoadCount;
            scene = game.Scenes.Current;
            since = 0;
            entered = false;
        }
        bool fading = game.Fade.IsFading;
        if (!entered && !fading && since >= Settle)
        {
            entered = true;
            Shoot("in");
        }
        else if (fading && !wasFading && game.Fade.Target is not null)
            Shoot("out");
        wasFading = fading;
    }

    void Shoot(string what)
    {
        // the room as the player leaves it, without the first step of the fade already over it
        host.ShowFade = false;
        Screenshot(host.Game, Path.Combine(dir, $"{Shots.Count + 1:000}-{scene}-{what}.png"));
        host.ShowFade = true;
    }

    public void Screenshot(Game game, string path)
    {
        host.ScreenshotNextFrame(path);
        host.Frame(0, step: false);
        if (host.LastScreenshot == path) Shots.Add(path);
    }

    public void Resize(Game game, Vector2 size) => game.ScreenSize = size;
}
