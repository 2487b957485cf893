using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop.Rendering;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Keeps rooms from drawing their art one picture at a time. Before the first frame of a room (or of a
/// new window size) it runs the renderers once with the painter muted, to learn every picture the frame
/// needs, and has them rasterised across the cores at once. Then, on a low-priority thread, it builds
/// the rooms the current one leads to (its exits: scene names in its components' fields) in a scratch
/// game, build-only (no component code runs there), and warms their sprites' pictures, so walking on
/// finds them decoded and ready.
/// </summary>
public sealed class RoomWarmer : IDisposable
{
    readonly TextureStore textures;
    readonly Painter painter;
    readonly WorldRenderer world;
    readonly UiRenderer ui;
    readonly Action<string> log;
    readonly Dictionary<Type, FieldInfo[]> nameFields = new();
    // lines from the warming thread, written by the window's thread: the log is not made for two writers
    readonly ConcurrentQueue<string> notes = new();
    int preparedScene = -1;
    bool preparedShown;
    Vector2 preparedSize;
    CancellationTokenSource? warming;
    // set once the room's first frame is on screen: only then do its doors start warming
    ManualResetEventSlim? shown;

    public RoomWarmer(TextureStore textures, Painter painter, WorldRenderer world, UiRenderer ui, Action<string> log)
    {
        this.textures = textures;
        this.painter = painter;
        // the muted pass tells the store what of each tall picture shows, so those strips go up first
        painter.Shown = textures.NoteShown;
        this.world = world;
        this.ui = ui;
        this.log = log;
    }

    /// <summary>Pictures the last prepared frame had rasterised together.</summary>
    public int LastPrepared { get; private set; }

    /// <summary>The rooms being warmed (or last warmed) in the background.</summary>
    public IReadOnlyList<string> Exits { get; private set; } = [];

    /// <summary>
    /// Finishes when the background warming of <see cref="Exits"/> is done (or was stopped), and every
    /// pass stopped before it has ended too (a stopped pass ends the pictures it had begun).
    /// </summary>
    public Task Warming { get; private set; } = Task.CompletedTask;

    /// <summary>Called before a frame is drawn; does something only when the room or the window size changed.</summary>
    public void BeforeDraw(Game game)
    {
        while (notes.TryDequeue(out var note)) log(note);
        bool newRoom = textures.Scene != preparedScene;
        if (!newRoom && game.ScreenSize == preparedSize)
        {
            // the strips of the tall pictures its room's first frame did not show: one a frame after it
            if (preparedShown) textures.UploadPendingStrip();
            return;
        }
        preparedShown = false;
        preparedScene = textures.Scene;
        preparedSize = game.ScreenSize;
        textures.Gathering = true;
        painter.Muted = true;
        try
        {
            painter.BeginFrame();
            world.Draw(game);
            ui.Draw(game);
            painter.EndFrame();
        }
        finally
        {
            painter.Muted = false;
            textures.Gathering = false;
        }
        LastPrepared = textures.RasteriseGathered();
        // a window being dragged to a new size changes it every frame: its doors wait for the next room
        if (newRoom) WarmExits(game);
    }

    void WarmExits(Game game)
    {
        warming?.Cancel();
        shown = null;
        // only scene files can be built without running game code
        if ((game.Scenes.Source is DesktopScenes d ? d.Content : game.Scenes.Source) is not SceneLoader source) return;
        Exits = ExitsOf(game, source);
        if (Exits.Count == 0) return;
        var cancel = warming = new CancellationTokenSource();
        var exits = Exits;
        var size = game.ScreenSize;
        var catalog = game.Catalog;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Warming = Warming.IsCompleted ? done.Task : Task.WhenAll(Warming, done.Task);
        var gate = shown = new ManualResetEventSlim();
        new Thread(() =>
        {
            try
            {
                // the room the player entered comes first: its upload and its first frame get the cores
                gate.Wait(cancel.Token);
                WarmRooms(source, catalog, exits, size, cancel.Token);
            }
            catch (OperationCanceledException) { }
            // the gate is left to the collector: the window may still set it after a cancel
            finally { done.SetResult(); }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "room warmer" }.Start();
    }

    /// <summary>Called once the frame is presented: a room's first frame lets its doors' warming begin.</summary>
    public void AfterDraw()
    {
        preparedShown = true;
        var gate = shown;
        shown = null;
        gate?.Set();
    }

    /// <summary>Scene names found in the string fields of the room's components: where its doors lead.</summary>
    public IReadOnlyList<string> ExitsOf(Game game, ISceneSource source)
    {
        var found = new List<string>();
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
                foreach (var f in NameFields(c.GetType()))
                {
                    var value = f.GetValue(c);
                    if (value is string s) Consider(s);
                    else if (value is IEnumerable<string> list) foreach (var item in list) Consider(item);
                }
        }
        return found;

        void Consider(string? name)
        {
            if (string.IsNullOrEmpty(name) || name.Length > 64 || name == game.Scenes.Current || found.Contains(name)) return;
            foreach (var ch in name) if (char.IsWhiteSpace(ch) || ch == '/' || ch == '\\') return;
            if (source.Exists(name)) found.Add(name);
        }
    }

    FieldInfo[] NameFields(Type type)
    {
        if (nameFields.TryGetValue(type, out var fields)) return fields;
        fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(string) || typeof(IEnumerable<string>).IsAssignableFrom(f.FieldType))
            .ToArray();
        nameFields[type] = fields;
        return fields;
    }

    void WarmRooms(SceneLoader source, ItemCatalog catalog, IReadOnlyList<string> exits, Vector2 size, CancellationToken cancel)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2), CancellationToken = cancel };
        int pass = textures.BeginWarmPass();
        foreach (var exit in exits)
        {
            if (cancel.IsCancellationRequested) return;
            try
            {
                var pictures = SpritePictures(source, catalog, exit, size);
                Parallel.ForEach(pictures, parallel, p => textures.Warm(p.path, p.size.X, p.size.Y));
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e)
            {
                // the room's own load reports what is wrong with it, in its words
                notes.Enqueue($"room {exit} could not be warmed ahead: {e.GetType().Name}: {e.Message}");
            }
        }
        // only a whole pass knows what the doors of this room need; a stopped one leaves that to the next
        if (!cancel.IsCancellationRequested) textures.DropUnwantedWarm(pass);
    }

    /// <summary>The sprite pictures of a room and the pixel sizes they will be drawn from, by building it in a game that never runs.</summary>
    public static List<(string path, Vector2 size)> SpritePictures(SceneLoader source, ItemCatalog catalog, string scene, Vector2 screen)
    {
        var scratch = new Game(new GameOptions { ScreenSize = screen, Scenes = source, Catalog = catalog });
        source.BuildOnly(scratch, scene);
        float ppu = WorldRenderer.PixelsPerUnit(scratch);
        var list = new List<(string, Vector2)>();
        if (ppu <= 0) return list;
        foreach (var o in scratch.Objects.All)
            foreach (var c in o.Components)
                if (c is SpriteRenderer { sprite: { } sprite } sr)
                    list.Add((sprite.ImagePath, WorldRenderer.RasterSize(sprite, sr.transform.LossyScale, ppu)));
        return list;
    }

    // the warming thread never touches the GPU and writes the disk cache by whole-file moves: stopping it is enough
    public void Dispose() => warming?.Cancel();
}
