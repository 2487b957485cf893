using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// The window's scene source: the game's scenes (from the content loader), plus the window's own message
/// screen, shown when a scene is missing or broken instead of crashing. A build error is kept so the
/// host can show it.
/// </summary>
public sealed class DesktopScenes : ISceneSource
{
    public const string MessageScene = "portcullis:message";

    readonly ISceneSource? inner;
    readonly CodeSceneSource builtIn = new();

    public DesktopScenes(ISceneSource? inner)
    {
        this.inner = inner;
        builtIn.Add(MessageScene, BuildMessage);
    }

    /// <summary>Why the game's content could not be read at all (a broken catalogue, a missing folder), or null.</summary>
    public string? ContentError { get; init; }

    public string MessageTitle { get; set; } = "";
    public string MessageDetail { get; set; } = "";

    /// <summary>The last error a scene build threw (file and line, from the loader), cleared by a good load.</summary>
    public Exception? LastBuildError { get; private set; }

    public CodeSceneSource BuiltIn => builtIn;

    /// <summary>The game's own scenes (the content loader), or null when the content could not be read.</summary>
    public ISceneSource? Content => inner;

    public bool Exists(string sceneName) => builtIn.Exists(sceneName) || (inner?.Exists(sceneName) ?? false);

    public IReadOnlyList<GameObject> Build(Game game, string sceneName)
    {
        if (builtIn.Exists(sceneName)) return builtIn.Build(game, sceneName);
        try
        {
            var roots = inner!.Build(game, sceneName);
            LastBuildError = null;
            return roots;
        }
        catch (Exception e)
        {
            LastBuildError = e;
            throw;
        }
    }

    void BuildMessage(Game game)
    {
        var cam = new GameObject(game, "Main Camera");
        cam.transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.07f, 0.06f, 0.09f);
        var canvas = new GameObject(game, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<MessageScreen>();
        Label(game, canvas, "Title", MessageTitle, 64, new Vector2(0, 120), new Vector2(1700, 160), new Color(0.95f, 0.78f, 0.45f));
        Label(game, canvas, "Detail", MessageDetail, 30, new Vector2(0, -90), new Vector2(1600, 260), new Color(0.85f, 0.84f, 0.8f));
        Label(game, canvas, "Hint", "Esc quits", 26, new Vector2(0, -400), new Vector2(800, 60), new Color(0.55f, 0.55f, 0.6f));
    }

    static void Label(Game game, GameObject canvas, string name, string text, float size, Vector2 at, Vector2 box, Color colour)
    {
        var o = new GameObject(game, name, canvas.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = box;
        rt.Place(at);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = TextAlign.Center;
    }
}

/// <summary>The message screen's only behaviour: the back key ends the game.</summary>
public sealed class MessageScreen : Component
{
    protected override void OnFrame()
    {
        if (Input.BackPressed) Device.Quit();
    }
}
