using System.Numerics;
using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// What a player can tap: a UI control, or an object with a component that answers taps, drags or
/// releases. The window's hand cursor, its hotspot reveal and the keyboard focus all use this one rule.
/// </summary>
public static class Tappables
{
    static readonly Dictionary<Type, bool> tapTypes = new();
    static readonly Dictionary<Type, bool> dragTypes = new();
    static readonly string[] TapHooks = ["OnTap", "OnDrag", "OnRelease"];
    static readonly string[] DragHooks = ["OnDrag"];

    /// <summary>Does a component of this type answer taps, drags or releases?</summary>
    public static bool ReactsToTaps(Type t) => Overrides(t, tapTypes, TapHooks);

    public static bool IsTappable(GameObject o)
    {
        foreach (var c in o.Components)
            if (c.enabled && (c is Button or Slider or Dropdown or ITouchable || ReactsToTaps(c.GetType()))) return true;
        return false;
    }

    /// <summary>
    /// Is the object moved by dragging it? A keyboard or gamepad player picks it up with one press and
    /// drops it with the next, instead of holding the press down.
    /// </summary>
    public static bool IsDraggable(GameObject o)
    {
        foreach (var c in o.Components)
            if (c.enabled && (c is IDraggable || Overrides(c.GetType(), dragTypes, DragHooks))) return true;
        return false;
    }

    static readonly Dictionary<Type, bool> releaseTypes = new();
    static readonly string[] ReleaseHooks = ["OnRelease"];

    /// <summary>
    /// Is the object held down rather than tapped or dragged: something that reads a resting finger (a
    /// crank, a gem) or answers the release of a press (a clock hand turned while held)? Hold by toggle
    /// keeps such a press held after its button is let go.
    /// </summary>
    public static bool IsHeld(GameObject o)
    {
        if (IsDraggable(o)) return false;
        foreach (var c in o.Components)
            if (c.enabled && (c is ITouchable || Overrides(c.GetType(), releaseTypes, ReleaseHooks))) return true;
        return false;
    }

    /// <summary>Is the room's thing at this screen point held down (nothing of the UI lies over it)?</summary>
    public static bool IsHeldAt(Game game, Vector2 screen)
    {
        if (game.Ui.HitTest(screen) is not null) return false;
        var w = game.Camera.ScreenToWorldPoint(screen);
        return game.TopmostAt(new Vector2(w.X, w.Y)) is { } hit && IsHeld(hit.gameObject);
    }

    /// <summary>Where a player touches <paramref name="o"/> on screen: a UI element's rect centre; a world object's collider centre, else its position.</summary>
    public static Vector2 ScreenPointOf(Game game, GameObject o)
    {
        game.Ui.Layout();
        return LaidOutPointOf(game, o);
    }

    /// <summary>As <see cref="ScreenPointOf"/>, for a caller that has just laid out the canvases (once for many objects).</summary>
    internal static Vector2 LaidOutPointOf(Game game, GameObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        var canvas = rt is null ? null : o.GetComponentInParent<Canvas>();
        if (rt is not null && canvas is not null)
        {
            var (min, size) = rt.CanvasRect;
            return canvas.CanvasToScreen(min + size / 2f + ScrollView.ShiftOf(o));
        }
        return game.Camera.WorldToScreenPoint(WorldCentre(o));
    }

    static Vector3 WorldCentre(GameObject o)
    {
        Collider? collider = null;
        foreach (var c in o.GetComponents<Collider>())
            if (c.enabled) { collider = c; break; }
        collider ??= o.GetComponent<Collider>();
        if (collider is null) return o.transform.Position;
        if (collider is PolygonCollider poly && poly.points.Count > 0)
        {
            var outline = poly.WorldOutline();
            var mean = Vector2.Zero;
            foreach (var p in outline) mean += p;
            mean /= outline.Length;
            if (poly.OverlapPoint(mean) || !poly.OverlapPoint(new Vector2(o.transform.Position.X, o.transform.Position.Y)))
                return new Vector3(mean, 0);
            return o.transform.Position;
        }
        return collider.transform.TransformPoint(new Vector3(collider.offset, 0));
    }

    // the hook lists are fixed arrays: this is asked per component every frame the focus or the hand cursor is in use
    static bool Overrides(Type t, Dictionary<Type, bool> cache, string[] hooks)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            v = false;
            foreach (var hook in hooks)
            {
                var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                if (m is not null && m.DeclaringType != typeof(Component)) { v = true; break; }
            }
            cache[t] = v;
            return v;
        }
    }
}

/// <summary>
/// Marks a component that reads the pointer or the touches in its own frame step instead of through the
/// tap hooks (a crank turned while a finger rests on it), so its object still counts as tappable.
/// </summary>
public interface ITouchable;

/// <summary>
/// Marks a component that moves its object with the pointer while the pointer is held, without a drag hook
/// of its own (it reads the pointer every frame), so the keyboard focus treats the object as draggable.
/// </summary>
public interface IDraggable : ITouchable;
