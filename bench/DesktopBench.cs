using System.Numerics;
using BenchmarkDotNet.Attributes;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Bench;

using Game = Portcullis.Platform.Game;
using Image = Portcullis.Platform.Image;

/// <summary>
/// The window's cost. A busy room at 1920x1080 (a wall, 160 sprites over six pictures at several sizes
/// and angles, two particle effects, a UI of panels and texts) drawn by the backend, beside a bare raylib
/// loop drawing the same textures at the same places; the goal is a ratio under 1.3. And start-up to the
/// first frame with a warm disk cache and a cold one. Needs a display: run under
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- --filter '*Desktop*'.
/// </summary>
[MemoryDiagnoser]
public class DesktopBench
{
    const string Scene = "BUSY";
    static readonly string[] Pictures = ["art/red.svg", "art/blue-bar.svg", "art/chest.svg", "art/wall.svg"];

    DesktopHost host = null!;
    ContentFolders folders = null!;
    string warmCache = null!;
    readonly List<(Texture2D tex, Rectangle dest, Vector2 origin, float angle, Raylib_cs.Color tint)> bare = new();
    readonly List<(string text, Vector2 at, float size)> bareTexts = new();
    readonly List<Rectangle> bareRects = new();
    readonly List<(Vector2 at, float radius)> bareDots = new();

    static string FixtureRoot()
    {
        var content = ContentFolders.FindCheckoutContent() ?? throw new InvalidOperationException("run from a checkout");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "Desktop.Tests", "Fixtures");
    }

    public static void BuildBusy(Game game)
    {
        var cam = new GameObject(game, "Main Camera");
        cam.transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Add(game, "Wall", "art/wall.svg", new Vector2(32, 18), Vector2.Zero, 0, 1, -10);
        var rnd = new System.Random(4);
        for (int i = 0; i < 160; i++)
        {
            var pic = Pictures[i % 3];
            var size = pic == "art/chest.svg" ? new Vector2(3, 2.2f) : pic == "art/blue-bar.svg" ? new Vector2(2, 1) : Vector2.One;
            Add(game, "S" + i, pic, size, new Vector2(rnd.NextSingle() * 28 - 14, rnd.NextSingle() * 15 - 7.5f), rnd.NextSingle() * 360, 0.4f + rnd.NextSingle(), i % 7);
        }
        for (int k = 0; k < 2; k++)
        {
            var fx = new GameObject(game, "Fire" + k);
            fx.transform.Position = new Vector3(k == 0 ? -7 : 7, -2, 0);
            var p = fx.AddComponent<ParticleEffect>();
            p.rate = 60;
            p.playOnStart = true;
        }
        var canvas = new GameObject(game, "Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 8; i++)
        {
            var o = new GameObject(game, "Slot" + i, canvas.transform);
            var rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
            rt.sizeDelta = new Vector2(150, 150);
            rt.Place(new Vector2(-600 + i * 170, 100));
            o.AddComponent<Image>().color = new Portcullis.Platform.Color(0.1f, 0.08f, 0.12f, 0.85f);
            var icon = new GameObject(game, "Icon", o.transform);
            var irt = icon.AddComponent<RectTransform>();
            irt.sizeDelta = new Vector2(120, 90);
            irt.Place(Vector2.Zero);
            icon.AddComponent<Image>().sprite = new Sprite("art/chest.svg", new Vector2(3, 2.2f));
        }
        for (int i = 0; i < 4; i++)
        {
            var o = new GameObject(game, "Text" + i, canvas.transform);
            var rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(1600, 80);
            rt.Place(new Vector2(0, -60 - i * 90));
            var t = o.AddComponent<Text>();
            t.text = "El cofre está cerrado con llave. ¿Dónde estará? Il forziere è chiuso. Ça alors !";
            t.fontSize = 40;
        }
    }

    static void Add(Game game, string name, string image, Vector2 size, Vector2 at, float angle, float scale, int order)
    {
        var o = new GameObject(game, name);
        o.transform.Position = new Vector3(at, 0);
        o.transform.LocalEulerAngles = new Vector3(0, 0, angle);
        o.transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(image, size);
        sr.sortingOrder = order;
    }

    (Game game, DesktopHost host) Start(string cacheDir)
    {
        var game = new Game(new GameOptions { Scenes = new CodeSceneSource().Add(Scene, BuildBusy), ScreenSize = Window.Size });
        var h = new DesktopHost(game, null, folders, new RasterCache(cacheDir), _ => { }, dev: false, audio: false);
        h.Start(Scene);
        h.Frame(1f / 60f);
        return (game, h);
    }

    [GlobalSetup]
    public void Setup()
    {
        folders = new ContentFolders(new[] { FixtureRoot(), ContentFolders.FindCheckoutContent()! });
        Window.Open(1920, 1080, folders: folders, vsync: false);
        warmCache = Path.Combine(Path.GetTempPath(), "portcullis-bench-warm");
        (_, host) = Start(warmCache);
        for (int i = 0; i < 30; i++) host.Frame(1f / 60f);

        // the bare loop draws what the backend drew, precomputed: the same textures, places, angles, tints
        var game = host.Game;
        float ppu = WorldRenderer.PixelsPerUnit(game);
        foreach (var sr in game.Objects.FindObjectsOfType<SpriteRenderer>().OrderBy(s => s.sortingOrder))
        {
            var s = sr.sprite!;
            var t = sr.transform;
            float w = s.Size.X * t.LossyScale.X * ppu, h = s.Size.Y * t.LossyScale.Y * ppu;
            float bucket = MathF.Max(t.LossyScale.X, t.LossyScale.Y) <= 1.25f ? 1 : 2;
            var tex = host.Textures.Get(s.ImagePath, s.Size.X * ppu * bucket, s.Size.Y * ppu * bucket).Texture;
            var at = game.Camera.WorldToScreenPoint(t.Position);
            bare.Add((tex, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), -t.EulerAngles.Z, Raylib_cs.Color.White));
        }
        foreach (var img in game.Objects.FindObjectsOfType<Image>())
        {
            var canvas = img.GetComponentInParent<Canvas>()!;
            var (min, size) = img.GetComponent<RectTransform>()!.CanvasRect;
            var box = UiRenderer.ToScreen(canvas, min, size);
            if (img.sprite is null) bareRects.Add(box);
            else bare.Add((host.Textures.Get(img.sprite.ImagePath, box.Width, box.Height).Texture, new Rectangle(box.X + box.Width / 2, box.Y + box.Height / 2, box.Width, box.Height), new Vector2(box.Width / 2, box.Height / 2), 0, Raylib_cs.Color.White));
        }
        foreach (var fx in game.Objects.FindObjectsOfType<ParticleEffect>())
            foreach (var p in fx.Particles) bareDots.Add((game.Camera.WorldToScreenPoint(new Vector3(p.Position, 0)), fx.SizeAt(p) * ppu / 2));
        for (int i = 0; i < 4; i++) bareTexts.Add(("El cofre está cerrado con llave. ¿Dónde estará? Il forziere è chiuso. Ça alors !", new Vector2(200, 40 + i * 90), 40));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Window.Close();
    }

    [Benchmark(Description = "busy room, one backend frame (step + draw)")]
    public void BackendFrame() => host.Frame(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare raylib loop, same textures and texts")]
    public void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (tex, dest, origin, angle, tint) in bare)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, origin, angle, tint);
        foreach (var (at, r) in bareDots) Raylib.DrawCircleV(at, r, new Raylib_cs.Color(200, 150, 60, 200));
        foreach (var r in bareRects) Raylib.DrawRectangleRec(r, new Raylib_cs.Color(20, 16, 24, 216));
        Raylib.EndBlendMode();
        var (font, _) = host.Fonts.Default.Get(40);
        foreach (var (text, at, size) in bareTexts) Raylib.DrawTextEx(font, text, at, size, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    string? coldCache;

    [IterationSetup(Target = nameof(StartupCold))]
    public void NewColdCache() => coldCache = Path.Combine(Path.GetTempPath(), "portcullis-bench-cold-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup(Target = nameof(StartupCold))]
    public void DropColdCache()
    {
        if (coldCache is not null && Directory.Exists(coldCache)) Directory.Delete(coldCache, recursive: true);
    }

    [Benchmark(Description = "start-up to the first frame, warm disk cache")]
    public void StartupWarm()
    {
        var (_, h) = Start(warmCache);
        h.Dispose();
    }

    [Benchmark(Description = "start-up to the first frame, cold disk cache")]
    public void StartupCold()
    {
        var (_, h) = Start(coldCache!);
        h.Dispose();
    }
}
