using System.Numerics;

namespace Portcullis.Platform;

/// <summary>One thing the focus can rest on: the object and the screen point a press there would reach it at.</summary>
public readonly record struct FocusTarget(GameObject Object, Vector2 Point, bool IsUi);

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
            if (WorldPoint(game, cam, c) is { } p) into.Add(new FocusTarget(c.gameObject, p, false));
        }
        seen.Clear(); // holds no room's objects once it is left
    }

    static void WalkUi(Game game, Transform t, List<FocusTarget> into, Vector2 screen)
    {
        var o = t.gameObject;
        if (!o.activeSelf || o.IsDestroyed) return;
        if (o.GetComponent<RectTransform>() is not null && o.GetComponent<Canvas>() is null && Tappables.IsTappable(o))
        {
            var p = Tappables.LaidOutPointOf(game, o);
            // only what a press at its point reaches: covered, scrolled away or see-through controls are left out
            if (InScreen(p, screen) && game.Ui.HitTest(p) == o && UiSystem.GroupAlpha(o) > 0.05f) into.Add(new FocusTarget(o, p, true));
        }
        foreach (var c in t.Children) WalkUi(game, c, into, screen);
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
    /// (screen axes, y down), or -1. Only targets ahead within a cone count; sideways distance weighs more
    /// than distance ahead, so the one straight across beats a nearer one off to the side. Scores within a
    /// thousandth of <paramref name="screenHeight"/> are a tie, won by the earlier target, so the choice is
    /// the same at every window size (two things mirrored about the focus are an exact tie).
    /// </summary>
    public static int Nearest(IReadOnlyList<FocusTarget> targets, Vector2 from, Vector2 dir, GameObject? except = null, float screenHeight = 1080f)
    {
        dir = Vector2.Normalize(dir);
        float tie = screenHeight * TieFraction;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Object == except) continue;
            var v = targets[i].Point - from;
            float ahead = Vector2.Dot(v, dir);
            if (ahead < tie) continue;
            float side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            if (side > ahead * ConeSlope) continue;
            float score = ahead + SideWeight * side;
            if (score < bestScore - tie) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>How far sideways a target may lie per pixel ahead (about 63 degrees each side).</summary>
    public const float ConeSlope = 2f;

    const float SideWeight = 2.5f;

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
