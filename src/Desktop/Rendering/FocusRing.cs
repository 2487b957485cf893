using System.Numerics;
using Portcullis.Platform;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Rendering;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Draws the keyboard and gamepad focus: a pulsing ring around the focused thing (its collider's outline
/// in the room, its rectangle on a canvas), the point a carried piece follows, and the pinned fingers.
/// A light band between two dark contours, both opaque, reads on any art: the light one on dark wood, the
/// dark ones on gold rims and pale stone. It pulses in width, not strength, so at no moment is it faint.
/// </summary>
public sealed class FocusRing(Painter painter)
{
    static readonly PColor Light = new(1f, 1f, 0.94f, 1f);
    static readonly PColor Dark = new(0.06f, 0.05f, 0.08f, 1f);

    /// <summary>Room around the focused thing, in screen pixels, so the ring stands clear of its edge (a rim drawn on it).</summary>
    const float Margin = 12f;

    /// <summary>Each dark contour's width beside the light band, in screen pixels.</summary>
    internal const float Contour = 3f;

    public void Draw(Game game, double time)
    {
        var focus = game.Focus;
        if (!focus.Visible) return;
        float band = 4f + 2f * (0.5f + 0.5f * MathF.Sin((float)time * 5f));
        if (focus.Carrying)
        {
            painter.Circle(focus.Point, 20, Light, 0.25f);
            painter.Ring(focus.Point, 18 - band / 2 - Contour, 18 + band / 2 + Contour, Dark, 1f);
            painter.Ring(focus.Point, 18 - band / 2, 18 + band / 2, Light, 1f);
            painter.Circle(focus.Point, 5, Light, 0.95f);
        }
        else if (focus.Current is { } o && Outline(game, o) is { } pts)
        {
            painter.Polyline(pts, true, band + 2 * Contour, Dark, 1f);
            painter.Polyline(pts, true, band, Light, 1f);
        }
    }

    /// <summary>Where the ring runs around <paramref name="o"/>, in screen pixels, or null.</summary>
    internal static Vector2[]? Outline(Game game, GameObject o)
    {
        if (o.GetComponent<RectTransform>() is { } rt && o.GetComponentInParent<Canvas>() is { } canvas)
        {
            var (min, size) = rt.CanvasRect;
            var shift = ScrollView.ShiftOf(o);
            var a = canvas.CanvasToScreen(min + shift);
            var b = canvas.CanvasToScreen(min + size + shift);
            var lo = Vector2.Min(a, b) - new Vector2(Margin);
            var hi = Vector2.Max(a, b) + new Vector2(Margin);
            return [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        }
        foreach (var c in o.GetComponents<Collider>())
            if (c.IsLive) return Grown(WorldRenderer.ScreenOutline(game.Camera, c));
        return null;
    }

    // pushed out from the middle by the margin, so the ring lies around the art rather than on it
    static Vector2[] Grown(Vector2[] pts)
    {
        if (pts.Length == 0) return pts;
        var mid = Vector2.Zero;
        foreach (var p in pts) mid += p;
        mid /= pts.Length;
        for (int i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - mid;
            float len = d.Length();
            if (len > 1e-3f) pts[i] += d / len * Margin;
        }
        return pts;
    }
}
