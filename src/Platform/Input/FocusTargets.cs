using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// One thing the focus can rest on: the object, the screen point a press there would reach it at, and the
/// screen box it covers (its rectangle on a canvas, its collider's box in the room).
/// </summary>
public readonly record struct FocusTarget(GameObject Object, Vector2 Point, bool IsUi, Vector2 Min, Vector2 Max)
{
    /// <summary>Another target lies inside this one's box (a hotspot on the wardrobe): it is reached by its point, not its edge.</summary>
    public bool Holds { get; init; }

    /// <summary>A target as small as its point (tests and tools that know only where things are).</summary>
    public FocusTarget(GameObject o, Vector2 point, bool isUi) : this(o, point, isUi, point, point) { }
}

/// <summary>One arrow move the focus made: from what, in which direction. The opposite arrow goes back along it.</summary>
public readonly record struct FocusStep(GameObject From, Vector2 Dir);

/// <summary>
/// Collects what the keyboard and gamepad focus can move between (UI controls that take taps, tappable
/// world colliders in view) and picks the nearest one in a direction.
/// </summary>
public static class FocusTargets
{
    // where inside a covered collider to look for a point a press would reach it at (fractions of its box)
    static readonly float[] Samples = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];

    // reused by every frame's collection (one per thread: games in parallel tests collect at once)
    [ThreadStatic] static HashSet<GameObject>? seenBuffer;

    /// <summary>Every focusable thing of the current screen: UI first (canvas order), then world objects (scene order).</summary>
    public static void Collect(Game game, List<FocusTarget> into)
    {
        into.Clear();
        game.Ui.Layout();
        var screen = game.ScreenSize;
        foreach (var canvas in game.Ui.Canvases().ToArray()) WalkUi(game, canvas.transform, into, screen);

        var cam = game.Camera;
        var colliders = game.Physics.Colliders;
        var seen = seenBuffer ??= new HashSet<GameObject>();
        seen.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.TakesPart || !seen.Add(c.gameObject) || !Tappables.IsTappable(c.gameObject)) continue;
            if (WorldPoint(game, cam, c) is { } p)
            {
                var (min, max) = ScreenBox(cam, c, p);
                into.Add(new FocusTarget(c.gameObject, p, false, min, max));
            }
        }
        seen.Clear(); // holds no room's objects once it is left
        MarkHolders(into);
    }

    static void MarkHolders(List<FocusTarget> targets)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var a = targets[i];
            for (int j = 0; j < targets.Count; j++)
            {
                var b = targets[j];
                if (i == j || b.Min == b.Max || b.Min.X < a.Min.X || b.Min.Y < a.Min.Y || b.Max.X > a.Max.X || b.Max.Y > a.Max.Y) continue;
                // two boxes the same are side by side, not one in the other
                if (a.Min == b.Min && a.Max == b.Max) continue;
                targets[i] = a with { Holds = true };
                break;
            }
        }
    }

    static void WalkUi(Game game, Transform t, List<FocusTarget> into, Vector2 screen)
    {
        var o = t.gameObject;
        if (!o.activeSelf || o.IsDestroyed) return;
        if (o.GetComponent<RectTransform>() is not null && o.GetComponent<Canvas>() is null && Tappables.IsTappable(o))
        {
            var p = Tappables.LaidOutPointOf(game, o);
            // only what a press at its point reaches: covered, scrolled away or see-through controls are left out
            if (InScreen(p, screen) && game.Ui.HitTest(p) == o && UiSystem.GroupAlpha(o) > 0.05f)
            {
                var (min, max) = UiBox(o, p);
                into.Add(new FocusTarget(o, p, true, min, max));
            }
        }
        foreach (var c in t.Children) WalkUi(game, c, into, screen);
    }

    static (Vector2, Vector2) UiBox(GameObject o, Vector2 p)
    {
        if (o.GetComponent<RectTransform>() is not { } rt || o.GetComponentInParent<Canvas>() is not { } canvas) return (p, p);
        var (min, size) = rt.CanvasRect;
        var shift = ScrollView.ShiftOf(o);
        var a = canvas.CanvasToScreen(min + shift);
        var b = canvas.CanvasToScreen(min + size + shift);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    static (Vector2, Vector2) ScreenBox(Camera cam, Collider c, Vector2 p)
    {
        var outline = c.WorldOutline();
        if (outline.Length == 0) return (p, p);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in outline)
        {
            var s = cam.WorldToScreenPoint(new Vector3(q, 0));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        // the press point always lies in the box, even where a covered collider is pressed at its edge
        return (Vector2.Min(min, p), Vector2.Max(max, p));
    }

    static Vector2? WorldPoint(Game game, Camera cam, Collider c)
    {
        var o = c.gameObject;
        var centre = Tappables.LaidOutPointOf(game, o);
        if (Reaches(game, cam, o, centre)) return centre;
        // the centre is covered by something else: look for an uncovered part of the collider
        var outline = c.WorldOutline();
        if (outline.Length == 0) return null;
        Vector2 min = outline[0], max = outline[0];
        foreach (var q in outline) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        foreach (var fy in Samples)
            foreach (var fx in Samples)
            {
                var w = new Vector3(min.X + (max.X - min.X) * fx, min.Y + (max.Y - min.Y) * fy, 0);
                var p = cam.WorldToScreenPoint(w);
                if (Reaches(game, cam, o, p)) return p;
            }
        return null;
    }

    static bool Reaches(Game game, Camera cam, GameObject o, Vector2 screen)
    {
        if (!InScreen(screen, game.ScreenSize) || game.Ui.HitTest(screen) is not null) return false;
        var w = cam.ScreenToWorldPoint(screen);
        return game.TopmostAt(new Vector2(w.X, w.Y))?.gameObject == o;
    }

    static bool InScreen(Vector2 p, Vector2 s) => p.X >= 0 && p.Y >= 0 && p.X <= s.X && p.Y <= s.Y;

    /// <summary>
    /// The index of the target nearest to <paramref name="from"/> in direction <paramref name="dir"/>
    /// (screen axes, y down), or -1. Only targets whose point lies ahead, and whose box lies within a cone
    /// from the focused box, count. They are scored
    /// by the gap between the nearest edges of the two boxes, ahead and sideways, not by their middles, so a
    /// wide slider straight above beats a small button nearer to the side, and what overlaps the focused
    /// thing across the direction is straight ahead. A box holding other targets is reached by its point, so
    /// what lies on it comes first; one holding the focused thing (a lock body behind its wheels) counts only
    /// when nothing else lies that way. A slider is entered only from above or below.
    /// Sideways gaps weigh more than gaps ahead. Scores within
    /// a thousandth of <paramref name="screenHeight"/> are a tie, won by the earlier target, so the choice is
    /// the same at every window size (two things mirrored about the focus are an exact tie).
    /// </summary>
    public static int Nearest(IReadOnlyList<FocusTarget> targets, FocusTarget from, Vector2 dir, float screenHeight = 1080f)
    {
        dir = Vector2.Normalize(dir);
        var across = new Vector2(-dir.Y, dir.X);
        float tie = screenHeight * TieFraction;
        int best = -1;
        float bestScore = float.MaxValue;
        var (fa0, fa1) = Span(from, dir);
        var (fs0, fs1) = Span(from, across);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Object == from.Object) continue;
            var v = t.Point - from.Point;
            float ahead = Vector2.Dot(v, dir);
            if (ahead < tie) continue;
            float side = MathF.Abs(Vector2.Dot(v, across));
            // a slider takes left and right itself: entered sideways, the arrow back would move its knob
            if (dir.Y == 0 && t.Object.GetComponent<Slider>() is { enabled: true }) continue;
            var (ta0, _) = Span(t, dir);
            float behind = 0;
            var (ts0, ts1) = Span(t, across);
            // a box that starts level with or behind the focused one holds it (a lock body behind its wheels):
            // it is pressed at its point, so that is what counts, not its edges
            bool holdsFrom = ta0 <= fa0 + tie;
            if (holdsFrom || t.Holds)
            {
                ta0 = Vector2.Dot(t.Point, dir);
                ts0 = ts1 = Vector2.Dot(t.Point, across);
                // and it comes after everything that lies beside it: Right from a wheel is the next wheel
                if (holdsFrom) behind = screenHeight;
            }
            float gapAhead = MathF.Max(0, ta0 - fa1);
            float gapSide = MathF.Max(0, MathF.Max(ts0 - fs1, fs0 - ts1));
            // the cone is taken from the nearest edges too: a wide box straight above, its middle far to the side, is ahead
            if (gapSide > ahead * ConeSlope) continue;
            // the middles break ties between boxes at the same gaps (two overlapping the focused one)
            float score = behind + gapAhead + SideWeight * gapSide + MiddleWeight * (ahead + SideWeight * side);
            if (score < bestScore - tie) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>As the other <see cref="Nearest(IReadOnlyList{FocusTarget}, FocusTarget, Vector2, float)"/>, from a bare point.</summary>
    public static int Nearest(IReadOnlyList<FocusTarget> targets, Vector2 from, Vector2 dir, GameObject? except = null, float screenHeight = 1080f) =>
        Nearest(targets, new FocusTarget(except!, from, false), dir, screenHeight);

    // the box's extent along an axis
    static (float, float) Span(FocusTarget t, Vector2 axis)
    {
        float a = Vector2.Dot(t.Min, axis), b = Vector2.Dot(t.Max, axis);
        float c = Vector2.Dot(new Vector2(t.Min.X, t.Max.Y), axis), d = Vector2.Dot(new Vector2(t.Max.X, t.Min.Y), axis);
        return (MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }

    /// <summary>
    /// Where an arrow from <paramref name="at"/> leads: back along the last move when it is the opposite
    /// arrow and the thing it came from still lies that way (the trail is popped), else the nearest target
    /// ahead (the move is pushed). -1 when nothing lies that way.
    /// </summary>
    public static int Step(IReadOnlyList<FocusTarget> targets, int at, Vector2 dir, List<FocusStep> trail, float screenHeight = 1080f)
    {
        if (trail.Count > 0 && Vector2.Dot(trail[^1].Dir, dir) < -0.99f)
        {
            int back = IndexOf(targets, trail[^1].From);
            if (back >= 0 && Vector2.Dot(targets[back].Point - targets[at].Point, Vector2.Normalize(dir)) >= screenHeight * TieFraction)
            {
                trail.RemoveAt(trail.Count - 1);
                return back;
            }
        }
        int next = Nearest(targets, targets[at], dir, screenHeight);
        if (next >= 0) trail.Add(new FocusStep(targets[at].Object, dir));
        return next;
    }

    public static int IndexOf(IReadOnlyList<FocusTarget> targets, GameObject? o)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Object == o) return i;
        return -1;
    }

    /// <summary>
    /// The targets' indices in reading order: rows from the top (points within a fortieth of the screen
    /// height of a row's first are in it), each row from the left. Tab walks this order.
    /// </summary>
    public static void ReadingOrder(IReadOnlyList<FocusTarget> targets, List<int> into, float screenHeight = 1080f)
    {
        into.Clear();
        for (int i = 0; i < targets.Count; i++) into.Add(i);
        into.Sort((a, b) => targets[a].Point.Y != targets[b].Point.Y ? targets[a].Point.Y.CompareTo(targets[b].Point.Y) : a.CompareTo(b));
        float row = screenHeight / 40f;
        int start = 0;
        while (start < into.Count)
        {
            int end = start + 1;
            float top = targets[into[start]].Point.Y;
            while (end < into.Count && targets[into[end]].Point.Y - top <= row) end++;
            into.Sort(start, end - start, Comparer<int>.Create((a, b) => targets[a].Point.X != targets[b].Point.X ? targets[a].Point.X.CompareTo(targets[b].Point.X) : a.CompareTo(b)));
            start = end;
        }
    }

    /// <summary>How far sideways a target may lie per pixel ahead (about 63 degrees each side).</summary>
    public const float ConeSlope = 2f;

    const float SideWeight = 2.5f;

    const float MiddleWeight = 0.1f;

    const float TieFraction = 0.001f;

    /// <summary>The index of the target nearest to a point in any direction (ties as in <see cref="Nearest"/>), or -1.</summary>
    public static int Closest(IReadOnlyList<FocusTarget> targets, Vector2 to, float screenHeight = 1080f, bool worldOnly = false)
    {
        float tie = screenHeight * TieFraction;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (worldOnly && targets[i].IsUi) continue;
            float d = Vector2.Distance(targets[i].Point, to);
            if (d < bestD - tie) { bestD = d; best = i; }
        }
        return best;
    }
}
