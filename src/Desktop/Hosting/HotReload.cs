using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// The designer's loop (with --dev): the content folders are polled, and when the room's scene file, a
/// template, items.yaml or an image the room draws changes, the room is built again in place through the
/// same load a door takes, on the same store. A room that no longer builds, or would fail at start, is
/// not loaded: the old one stays and its faults are shown with file and line until the files are mended.
/// </summary>
/// <remarks>
/// Polling rather than a file watcher: it sees editors that save by renaming, network folders and
/// container mounts alike, and a scan of the few hundred content files costs well under a millisecond.
/// A change is acted on once it has stood still for one scan, so a file written in several steps is read
/// once, complete.
/// </remarks>
public sealed class HotReload
{
    public const double ScanSeconds = 0.25;

    readonly DesktopHost host;
    readonly SceneLoader loader;
    readonly List<string> roots;
    readonly Stopwatch clock = Stopwatch.StartNew();
    Dictionary<string, (DateTime, long)> seen;
    readonly HashSet<string> pending = new(StringComparer.Ordinal);
    double nextScan;
    bool reloading;

    public HotReload(DesktopHost host, SceneLoader loader, IEnumerable<string> roots)
    {
        this.host = host;
        this.loader = loader;
        this.roots = roots.ToList();
        seen = Scan();
        host.Game.Scenes.Loaded += name =>
        {
            if (IsRoom(name)) Room = name;
            // a room reached through a door loaded fine: what was shown was about the room left, and what
            // the check finds in this one is shown over it, as a reload would show it
            if (!reloading)
            {
                Errors = [];
                Notes = IsRoom(name) ? Checked(name) : [];
            }
        };
    }

    /// <summary>The room being worked on: the last one loaded, or the one asked for when it never loaded (the message screen shows why).</summary>
    public string? Room { get; set; }

    /// <summary>Why the room on screen is not the one in the files (file:line: what), empty when it is.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = [];

    /// <summary>Faults the room was shown with all the same (a text missing in a language).</summary>
    public IReadOnlyList<ContentError> Notes { get; private set; } = [];

    /// <summary>Times the room was built again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Called every frame: scans the folders a few times a second.</summary>
    public void Update()
    {
        if (clock.Elapsed.TotalSeconds < nextScan) return;
        nextScan = clock.Elapsed.TotalSeconds + ScanSeconds;
        Poll();
    }

    /// <summary>One scan; acts on the changes that stood still since the last one. True when the room was built again.</summary>
    public bool Poll()
    {
        var now = Scan();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, stamp) in now)
            if (!seen.TryGetValue(path, out var before) || before != stamp) changed.Add(path);
        foreach (var path in seen.Keys)
            if (!now.ContainsKey(path)) changed.Add(path);
        seen = now;

        // still being written: wait for it to settle
        var ready = pending.Where(p => !changed.Contains(p)).ToList();
        pending.ExceptWith(ready);
        pending.UnionWith(changed);
        return ready.Count > 0 && Apply(ready);
    }

    bool Apply(List<string> files)
    {
        var game = host.Game;
        loader.ClearCache();
        foreach (var f in files)
            if (IsImage(f))
            {
                loader.Assets.Forget(f);
                host.Textures.Forget(f);
            }
        var scene = IsRoom(game.Scenes.Current) ? game.Scenes.Current : Room;
        if (scene is null || !IsRoom(scene)) return false;

        bool catalogChanged = files.Contains("items.yaml");
        bool templateChanged = files.Any(f => f.StartsWith("templates/", StringComparison.Ordinal));
        var drawn = ImagesOf(game);
        bool relevant = catalogChanged || templateChanged || files.Contains($"scenes/{scene}.yaml") || files.Any(drawn.Contains);
        if (!relevant) return false;

        var catalog = game.Catalog;
        if (catalogChanged)
        {
            try { catalog = ItemCatalogLoader.Load(loader.Library, loader.Assets); }
            catch (ContentException e) { return Refuse(e.Errors); }
        }
        var (errors, notes) = ContentChecker.CheckScene(loader, catalog, scene);
        if (errors.Count > 0) return Refuse(errors);

        game.Catalog = catalog;
        // the kept bar holds the items of the old catalogue and the old template's layout: its new copy
        // takes over and restores itself from the store
        if (catalogChanged || templateChanged)
            foreach (var o in game.Objects.All.ToArray())
                if (o.KeptAlive && o.transform.Parent is null && !o.IsDestroyed && o.Components.Any(c => c.GetType().GetCustomAttribute<KeptAliveOnceAttribute>() is not null))
                    game.Objects.Destroy(o);
        reloading = true;
        try
        {
            game.Scenes.LoadNow(scene);
        }
        catch (ContentException e) { return Refuse(e.Errors); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // built, but a component failed at start: the room is there, the fault is shown until mended
            Errors = [new ContentError($"scenes/{scene}.yaml", 0, $"{e.GetType().Name} at scene start: {e.Message}")];
            Reloads++;
            return true;
        }
        finally
        {
            reloading = false;
        }
        if (catalogChanged || templateChanged) RoomStart.ShowAsPlayed(game, []);
        Errors = [];
        Notes = notes;
        Reloads++;
        return true;
    }

    IReadOnlyList<ContentError> Checked(string scene)
    {
        try
        {
            var (errors, notes) = ContentChecker.CheckScene(loader, host.Game.Catalog, scene);
            return [.. errors, .. notes];
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return [new ContentError($"scenes/{scene}.yaml", 0, $"the check itself failed: {e.Message}")];
        }
    }

    /// <summary>
    /// A component of the room failed during a frame: shown over the room (once per fault) with the class
    /// and operation that failed, not only written to the log.
    /// </summary>
    public void FrameFault(Exception e)
    {
        var where = new StackTrace(e).GetFrames().Select(f => f.GetMethod()).FirstOrDefault(m => m?.DeclaringType is { } t && typeof(Component).IsAssignableFrom(t));
        var who = where is null ? "" : $" in {where.DeclaringType!.Name}.{where.Name}";
        var scene = host.Game.Scenes.Current;
        var fault = new ContentError($"scenes/{scene}.yaml", 0, $"{e.GetType().Name}{who} during play: {e.Message}");
        if (!Notes.Contains(fault)) Notes = [.. Notes, fault];
    }

    bool Refuse(IReadOnlyList<ContentError> errors)
    {
        Errors = errors;
        host.Game.Write("the room is kept as it was: " + string.Join("; ", errors.Take(3)));
        return false;
    }

    // the loader's own Exists says yes to names it refuses (the message screen's), so ask the folders
    bool IsRoom(string name) => name.Length > 0 && loader.Library.SceneNames().Contains(name);

    static bool IsImage(string f) => f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>Every image the objects of the game can show: renderers, UI images, animator frames, sprite fields of components.</summary>
    static HashSet<string> ImagesOf(Game game)
    {
        var images = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in game.Objects.All)
            foreach (var c in o.Components)
            {
                if (c is Animator a)
                    foreach (var clip in a.clips.Values)
                        foreach (var f in clip.frames) images.Add(f.ImagePath);
                foreach (var field in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (field.FieldType == typeof(Sprite)) { if (field.GetValue(c) is Sprite s) images.Add(s.ImagePath); }
                    else if (typeof(IEnumerable<Sprite?>).IsAssignableFrom(field.FieldType) && field.GetValue(c) is IEnumerable<Sprite?> list)
                        foreach (var s in list) if (s is not null) images.Add(s.ImagePath);
                }
            }
        foreach (var item in game.Catalog.Items)
            if (item.sprite is { } s) images.Add(s.ImagePath);
        return images;
    }

    /// <summary>Relative path (scenes/..., templates/..., items.yaml, art/...) to when it was last written, over every root.</summary>
    Dictionary<string, (DateTime, long)> Scan()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            Add(root, "items.yaml", files);
            foreach (var dir in new[] { "scenes", "templates", "art" })
            {
                var full = Path.Combine(root, dir);
                if (!Directory.Exists(full)) continue;
                IEnumerable<string> found;
                try { found = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).ToList(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                foreach (var f in found) Add(root, Path.GetRelativePath(root, f).Replace('\\', '/'), files);
            }
        }
        return files;
    }

    static void Add(string root, string relative, Dictionary<string, (DateTime, long)> files)
    {
        // the copies in every root count: an earlier one may only add to a later one (extends:), and a
        // change to either is a change of what the room is built from
        var info = new FileInfo(Path.Combine(root, relative));
        try
        {
            if (!info.Exists) return;
            files[relative] = files.TryGetValue(relative, out var other)
                ? (info.LastWriteTimeUtc > other.Item1 ? info.LastWriteTimeUtc : other.Item1, unchecked(other.Item2 * 1_000_003 + info.Length))
                : (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The faults over the room, until they are mended.</summary>
    public void Draw(Painter painter, Vector2 screen)
    {
        var list = Errors.Count > 0 ? Errors : Notes;
        if (list.Count == 0) return;
        bool broken = Errors.Count > 0;
        float px = Math.Max(14, screen.Y * 0.022f);
        var lines = list.Take(6).Select(e => e.ToString()).ToList();
        if (list.Count > 6) lines.Add($"... and {list.Count - 6} more (portcullis check lists them all)");
        var title = broken ? "The room on screen is the last one that loaded. Mend this and it reloads:" : "Shown, but a player would meet this:";
        float w = screen.X - 2 * px;
        float lineHeight = px * 1.35f;
        // each fault gets two lines: a long path and message wrap once
        float h = lineHeight * (1 + 2 * lines.Count) + px;
        var box = new Rectangle(px, px, w, Math.Min(h, screen.Y - 2 * px));
        var edge = broken ? new PColor(0.9f, 0.25f, 0.2f, 1) : new PColor(0.95f, 0.75f, 0.3f, 1);
        painter.Rect(box.X, box.Y, box.Width, box.Height, new PColor(0.06f, 0.05f, 0.07f, 0.92f));
        painter.RectLines(box.X, box.Y, box.Width, box.Height, 3, edge);
        float y = box.Y + px * 0.5f;
        painter.Text(title, px, new Rectangle(box.X + px, y, box.Width - 2 * px, lineHeight), TextAlign.Left, false, edge);
        y += lineHeight;
        foreach (var line in lines)
        {
            painter.Text(line, px, new Rectangle(box.X + px, y, box.Width - 2 * px, 2 * lineHeight), TextAlign.Left, true, PColor.White);
            y += 2 * lineHeight;
        }
    }
}
