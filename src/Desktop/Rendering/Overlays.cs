/*
 * Draws the window's extras through a shared Painter and sets the mouse cursor. Notice and Note
 * only store text; DrawNotice and DrawDev show it when a later frame calls them. The other draw
 * methods work from what they are handed, reading colliders, fingers or touches afresh on each
 * call. What lasts between frames is the notice with its end time, the last log lines, the cursor
 * shape last set and the two smoothed timings.
 */
using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Rendering;

using Game = Portcullis.Platform.Game;

/// <summary>
/// What the window adds over the game for the player and the developer: pinned fingers, the hotspot
/// reveal (Tab), the pointing-hand cursor over anything tappable, and the F3 development overlay.
/// </summary>
public sealed class Overlays
{
    static readonly PColor Gold = new(1f, 0.82f, 0.3f, 1f);
    static readonly PColor FingerColour = new(0.35f, 0.8f, 1f, 1f);

    readonly Painter painter;
    readonly Queue<string> recentLog = new();
    /// <summary>
    /// The shape last handed to raylib, so that UpdateCursor calls it only on a change.
    /// </summary>
    MouseCursor cursor = MouseCursor.Default;
    /// <summary>
    /// Starts at a plausible 60 fps frame, so the first readings need not climb from zero.
    /// </summary>
    float smoothedFrame = 1 / 60f;

    public Overlays(Painter painter) => this.painter = painter;

    public bool DevOverlay { get; set; }

    string? notice;
    /// <summary>
    /// On the clock of Raylib.GetTime, in seconds; it means something only while notice is set.
    /// </summary>
    double noticeUntil;

    /// <summary>A message for the player, shown once for a few seconds over the game (a damaged save kept aside...).</summary>
    public void Notice(string text, double seconds = 9)
    {
        // A new notice replaces one still showing and starts its own time; nothing is queued.
        notice = text;
        noticeUntil = Raylib.GetTime() + seconds;
    }

    public void DrawNotice(Vector2 screen)
    {
        if (notice is null) return;
        double left = noticeUntil - Raylib.GetTime();
        if (left <= 0) { notice = null; return; }
        // Opaque until the last second, then fading with the time left: 0.4 s left gives alpha
        // 0.4.
        float alpha = (float)Math.Clamp(left, 0, 1);
        // Text scales with the window but stays at least 16 px. On 1920 x 1080 it is about 28 px,
        // the box about 1123 x 95, one text height above the bottom edge.
        float px = Math.Max(16, screen.Y * 0.026f);
        float w = Math.Min(screen.X - 40, px * 40), h = px * 3.4f;
        var box = new Rectangle((screen.X - w) / 2, screen.Y - h - px, w, h);
        painter.Rect(box.X, box.Y, box.Width, box.Height, new PColor(0.08f, 0.07f, 0.1f, 0.9f), alpha);
        painter.RectLines(box.X, box.Y, box.Width, box.Height, 2, Gold, alpha);
        painter.Text(notice, px, new Rectangle(box.X + px, box.Y, box.Width - 2 * px, box.Height), TextAlign.Center, true, PColor.White, alpha);
    }

    public void Note(string line)
    {
        recentLog.Enqueue(line);
        while (recentLog.Count > 6) recentLog.Dequeue();
    }

    /// <summary>What a tap at the screen point would reach and react: a UI control, or a world object with a tap-reacting component.</summary>
    public static GameObject? TappableAt(Game game, Vector2 screen)
    {
        var ui = game.Ui.HitTest(screen);
        // A UI control under the point hides the world behind it: if it is not tappable the answer
        // is null, with no look at the room.
        if (ui is not null) return Tappables.IsTappable(ui) ? ui : null;
        var world = game.Camera.ScreenToWorldPoint(screen);
        var hit = game.TopmostAt(new Vector2(world.X, world.Y));
        return hit is not null && Tappables.IsTappable(hit.gameObject) ? hit.gameObject : null;
    }

    public void UpdateCursor(Game game, Vector2 mouse, bool windowFocused)
    {
        // Without window focus the hit test is skipped and the default cursor comes back.
        var want = windowFocused && TappableAt(game, mouse) is not null ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want == cursor) return;
        cursor = want;
        Raylib.SetMouseCursor(want);
    }

    public void DrawHotspots(Game game, double time)
    {
        // Swings between 0.6 and 1.0 about once a second (2π / 6 s).
        float pulse = 0.8f + 0.2f * MathF.Sin((float)time * 6f);
        var cam = game.Camera;
        foreach (var c in game.Physics.Colliders)
        {
            if (!c.IsLive || !Tappables.IsTappable(c.gameObject)) continue;
            var pts = WorldRenderer.ScreenOutline(cam, c);
            // The wide faint line under the narrow bright one makes a glow; both follow the same
            // pulse.
            painter.Polyline(pts, true, 6f, Gold, 0.25f * pulse);
            painter.Polyline(pts, true, 2.5f, Gold, pulse);
        }
    }

    public void DrawFingers(IReadOnlyList<(int id, Vector2 at)> fingers)
    {
        foreach (var (id, at) in fingers)
        {
            painter.Circle(at, 18, FingerColour, 0.25f);
            painter.Ring(at, 14, 18, FingerColour, 0.95f);
            painter.Circle(at, 4, FingerColour, 0.95f);
            painter.Text(id.ToString(System.Globalization.CultureInfo.InvariantCulture), 16, new Rectangle(at.X + 16, at.Y - 30, 24, 20), TextAlign.Left, false, FingerColour);
        }
    }

    public void DrawTouches(InputState input)
    {
        foreach (var t in input.Touches)
        {
            // The list can still hold a touch that has just ended or been cancelled; a lifted
            // finger gets no mark.
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            painter.Circle(t.position, 22, PColor.White, 0.25f);
            painter.Ring(t.position, 18, 22, PColor.White, 0.8f);
        }
    }

    float smoothedWork;

    public void DrawDev(Game game, float frameSeconds, float workSeconds, Vector2 mouse)
    {
        // Each call moves the average a tenth of the way to the new value: from 16 ms, one 36 ms
        // frame shows as 18 ms. It advances only on frames that call DrawDev.
        smoothedFrame += (frameSeconds - smoothedFrame) * 0.1f;
        smoothedWork += (workSeconds - smoothedWork) * 0.1f;
        var cam = game.Camera;
        foreach (var c in game.Physics.Colliders)
        {
            if (!c.IsLive) continue;
            var pts = WorldRenderer.ScreenOutline(cam, c);
            // Every live collider is outlined, tappable or not: cyan for triggers, green for the
            // rest.
            painter.Polyline(pts, true, 1.5f, c.isTrigger ? new PColor(0.3f, 0.9f, 1f) : new PColor(0.4f, 1f, 0.4f), 0.9f);
        }
        // Looks in the same order as TappableAt, UI before world, but names whatever is hit even
        // if a tap would do nothing.
        var under = game.Ui.HitTest(mouse);
        string target;
        if (under is not null) target = "UI " + under.transform.Path;
        else
        {
            var w = cam.ScreenToWorldPoint(mouse);
            var hit = game.TopmostAt(new Vector2(w.X, w.Y));
            target = hit is null ? "-" : hit.gameObject.transform.Path;
        }
        var world = cam.ScreenToWorldPoint(mouse);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // These five fixed lines must stay first and stay five: the colour test i < 5 below tells
        // them from the log lines that follow.
        var lines = new List<string>
        {
            string.Format(inv, "frame {0:0.00} ms ({1:0} fps), own work {2:0.00} ms", smoothedFrame * 1000, 1 / Math.Max(smoothedFrame, 1e-4f), smoothedWork * 1000),
            "scene " + (game.Scenes.Current.Length == 0 ? "-" : game.Scenes.Current),
            string.Format(inv, "pointer {0:0},{1:0} px  world {2:0.00},{3:0.00}", mouse.X, mouse.Y, world.X, world.Y),
            "under pointer: " + target,
            string.Format(inv, "camera size {0:0.##}  touches {1}", cam.orthographicSize, game.Input.touchCount),
        };
        lines.AddRange(recentLog);
        float h = 22, pad = 8, wMax = 0;
        // The panel is as wide as its widest line, so all lines are measured before the background
        // is drawn under them.
        foreach (var l in lines) wMax = Math.Max(wMax, painter.Measure(l, 18).X);
        painter.Rect(6, 6, wMax + pad * 2, lines.Count * h + pad * 2, new PColor(0, 0, 0, 0.7f));
        for (int i = 0; i < lines.Count; i++)
            painter.Text(lines[i], 18, new Rectangle(6 + pad, 6 + pad + i * h, wMax + 4, h), TextAlign.Left, false, i < 5 ? PColor.White : new PColor(1f, 0.75f, 0.5f));
    }
}
