using System.Numerics;
using Portcullis.Desktop.Art;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Portcullis.Desktop.Rendering;

/// <summary>
/// The drawing primitives the renderers share. Textures hold premultiplied alpha (what Skia produces,
/// and what blends without dark fringes at the edges of scaled art), so textures and shapes are drawn in
/// premultiplied blending; raylib's glyph atlases hold straight alpha, so text switches to normal blending.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// None means the painter has no blend mode open, so there is none to end.
    /// </summary>
    enum Mode { None, Premultiplied, Straight }

    readonly FontLibrary library;
    /// <summary>
    /// Each entry is already cut to the one below it, so the last alone is the clip in force.
    /// </summary>
    readonly List<(int x, int y, int w, int h)> clips = new();
    Mode mode = Mode.None;

    public Painter(FontLibrary fonts) => library = fonts;

    public FontLibrary Fonts => library;

    /// <summary>While set, nothing is drawn: a pass that only learns which textures a frame needs.</summary>
    public bool Muted { get; set; }

    /// <summary>While set, every raylib call the painter makes is kept here too, to be replayed as it was (benchmarks).</summary>
    public List<Action>? Recording { get; set; }

    // no closure unless recording: the state travels in a tuple to a static lambda
    static void Rec<T>(List<Action> r, T state, Action<T> call) => r.Add(() => call(state));

    /// <summary>
    /// Resets only the painter's own records and calls nothing in raylib, so the previous frame
    /// must have been closed with EndFrame.
    /// </summary>
    public void BeginFrame() { mode = Mode.None; clips.Clear(); }

    /// <summary>
    /// Closes what the frame left open, clips included. PopClip does nothing while Muted, so Muted
    /// must not be switched on between a PushClip and this call, or the loop would not end; a pass
    /// muted from BeginFrame on has no clips to pop.
    /// </summary>
    public void EndFrame()
    {
        if (mode != Mode.None) { Raylib.EndBlendMode(); Recording?.Add(Raylib.EndBlendMode); }
        mode = Mode.None;
        while (clips.Count > 0) PopClip();
    }

    void Use(Mode m)
    {
        // Runs of calls with the same blending share one open mode; only a change ends it and
        // begins another.
        if (mode == m) return;
        if (mode != Mode.None) { Raylib.EndBlendMode(); Recording?.Add(Raylib.EndBlendMode); }
        var blend = m == Mode.Premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha;
        Raylib.BeginBlendMode(blend);
        if (Recording is { } r) Rec(r, blend, static b => Raylib.BeginBlendMode(b));
        mode = m;
    }

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 gives 128, 1 gives 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Scales the colour channels by the final alpha, for use in Premultiplied mode only. Orange
    /// (1, 0.5, 0) at alpha 0.5 becomes (128, 64, 0, 128).
    /// </summary>
    public static RColor Premul(PColor c, float alpha = 1f)
    {
        float a = Math.Clamp(c.A * alpha, 0, 1);
        return new RColor(B(Math.Clamp(c.R, 0, 1) * a), B(Math.Clamp(c.G, 0, 1) * a), B(Math.Clamp(c.B, 0, 1) * a), B(a));
    }

    /// <summary>
    /// Leaves the colour channels unscaled for Straight mode, where the blending applies alpha
    /// itself: the same orange at 0.5 becomes (255, 128, 0, 128).
    /// </summary>
    public static RColor Straight(PColor c, float alpha = 1f) =>
        new(B(Math.Clamp(c.R, 0, 1)), B(Math.Clamp(c.G, 0, 1)), B(Math.Clamp(c.B, 0, 1)), B(Math.Clamp(c.A * alpha, 0, 1)));

    /// <summary>A texture into a screen rectangle turned by <paramref name="degrees"/> (clockwise on screen) around <paramref name="origin"/>.</summary>
    public void Texture(DrawTexture t, Rectangle dest, Vector2 origin, float degrees, PColor tint, bool flipX = false, bool flipY = false)
    {
        if (Muted)
        {
            if (t.Gathered > 0 && Shown is { } shown) NoteShown(shown, t.Gathered, dest, origin, degrees, flipX, flipY);
            return;
        }
        Use(Mode.Premultiplied);
        // the placeholder keeps its magenta whatever the tint, so a missing image is never hidden
        var colour = t.IsPlaceholder ? Premul(PColor.White, tint.A) : Premul(tint);
        if (t.Strips is { } strips)
        {
            var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            for (int k = 0; k < strips.Count; k++)
            {
                var (top, rows) = strips.Part(k);
                var at = new RasterCrop(strips.Crop.Left, strips.Crop.Top + top, strips.Crop.FullWidth, strips.Crop.FullHeight);
                var (d, o) = Place(at, strips.Width, rows, dest, origin, flipX, flipY);
                // a strip off the screen is not drawn, nor uploaded before it is first seen
                if (!Overlaps(d, o, degrees, screen)) continue;
                var (tex, firstRow) = strips.Texture(k);
                Piece(tex, new Rectangle(0, firstRow, strips.Width, rows), d, o, degrees, colour, flipX, flipY);
            }
            return;
        }
        var whole = t.Texture;
        var (dw, ow) = t.Crop.IsWhole ? (dest, origin) : Place(t.Crop, whole.Width, whole.Height, dest, origin, flipX, flipY);
        Piece(whole, new Rectangle(0, 0, whole.Width, whole.Height), dw, ow, degrees, colour, flipX, flipY);
    }

    /// <summary>While <see cref="Muted"/>: told, for each gathered picture drawn, what part of its height shows on screen.</summary>
    public Action<int, float, float>? Shown { get; set; }

    const int ShownBands = 32;

    // the picture cut into bands across its height, each tested against the screen as it would be drawn
    static void NoteShown(Action<int, float, float> shown, int picture, Rectangle dest, Vector2 origin, float degrees, bool flipX, bool flipY)
    {
        var screen = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int first = -1, last = -1;
        for (int b = 0; b < ShownBands; b++)
        {
            var (d, o) = Place(new RasterCrop(0, b, 1, ShownBands), 1, 1, dest, origin, flipX, flipY);
            if (!Overlaps(d, o, degrees, screen)) continue;
            if (first < 0) first = b;
            last = b;
        }
        if (first >= 0) shown(picture, (float)first / ShownBands, (float)(last + 1) / ShownBands);
    }

    void Piece(Texture2D tex, Rectangle part, Rectangle dest, Vector2 origin, float degrees, RColor colour, bool flipX, bool flipY)
    {
        var src = new Rectangle(part.X, part.Y, flipX ? -part.Width : part.Width, flipY ? -part.Height : part.Height);
        Raylib.DrawTexturePro(tex, src, dest, origin, degrees, colour);
        if (Recording is { } r) Rec(r, (tex, src, dest, origin, degrees, colour), static a => Raylib.DrawTexturePro(a.tex, a.src, a.dest, a.origin, a.degrees, a.colour));
    }

    // a part of a picture (w x h pixels at the crop's place in the whole one) drawn where it lies in the
    // whole picture's rectangle: the same pivot, the origin moved by the part's offset (mirrored when flipped)
    static (Rectangle dest, Vector2 origin) Place(RasterCrop at, int w, int h, Rectangle dest, Vector2 origin, bool flipX, bool flipY)
    {
        float kx = dest.Width / at.FullWidth, ky = dest.Height / at.FullHeight;
        float left = flipX ? at.FullWidth - at.Left - w : at.Left;
        float top = flipY ? at.FullHeight - at.Top - h : at.Top;
        return (new Rectangle(dest.X, dest.Y, w * kx, h * ky), new Vector2(origin.X - left * kx, origin.Y - top * ky));
    }

    // whether the turned rectangle reaches into the screen (by its bounding box, a pixel to spare)
    static bool Overlaps(Rectangle dest, Vector2 origin, float degrees, Rectangle screen)
    {
        float rad = degrees * MathF.PI / 180f, c = MathF.Cos(rad), s = MathF.Sin(rad);
        float x0 = -origin.X, y0 = -origin.Y, x1 = dest.Width - origin.X, y1 = dest.Height - origin.Y;
        // the corners turned: x = X + lx c - ly s, y = Y + lx s + ly c; each bound takes the extreme of each term
        float minX = dest.X + MathF.Min(x0 * c, x1 * c) + MathF.Min(-y0 * s, -y1 * s), maxX = dest.X + MathF.Max(x0 * c, x1 * c) + MathF.Max(-y0 * s, -y1 * s);
        float minY = dest.Y + MathF.Min(x0 * s, x1 * s) + MathF.Min(y0 * c, y1 * c), maxY = dest.Y + MathF.Max(x0 * s, x1 * s) + MathF.Max(y0 * c, y1 * c);
        return maxX >= screen.X - 1 && minX <= screen.X + screen.Width + 1 && maxY >= screen.Y - 1 && minY <= screen.Y + screen.Height + 1;
    }

    public void Rect(float x, float y, float w, float h, PColor c, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var rect = new Rectangle(x, y, w, h);
        var colour = Premul(c, alpha);
        Raylib.DrawRectangleRec(rect, colour);
        if (Recording is { } r) Rec(r, (rect, colour), static a => Raylib.DrawRectangleRec(a.rect, a.colour));
    }

    public void RectLines(float x, float y, float w, float h, float thick, PColor c, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var rect = new Rectangle(x, y, w, h);
        var colour = Premul(c, alpha);
        Raylib.DrawRectangleLinesEx(rect, thick, colour);
        if (Recording is { } r) Rec(r, (rect, thick, colour), static a => Raylib.DrawRectangleLinesEx(a.rect, a.thick, a.colour));
    }

    public void Circle(Vector2 centre, float radius, PColor c, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var colour = Premul(c, alpha);
        Raylib.DrawCircleV(centre, radius, colour);
        if (Recording is { } r) Rec(r, (centre, radius, colour), static a => Raylib.DrawCircleV(a.centre, a.radius, a.colour));
    }

    public void Ring(Vector2 centre, float inner, float outer, PColor c, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var colour = Premul(c, alpha);
        // A full turn in 36 segments, ten degrees each.
        Raylib.DrawRing(centre, inner, outer, 0, 360, 36, colour);
        if (Recording is { } r) Rec(r, (centre, inner, outer, colour), static a => Raylib.DrawRing(a.centre, a.inner, a.outer, 0, 360, 36, a.colour));
    }

    public void Polyline(ReadOnlySpan<Vector2> points, bool closed, float thick, PColor c, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var col = Premul(c, alpha);
        // Fewer than two points draw nothing.
        for (int i = 0; i + 1 < points.Length; i++) Raylib.DrawLineEx(points[i], points[i + 1], thick, col);
        // Two points are not closed, since that would draw the same line twice and make a
        // translucent one denser. Four closed points give four lines.
        if (closed && points.Length > 2) Raylib.DrawLineEx(points[^1], points[0], thick, col);
        // A span cannot be kept in a stored action, so the points are copied; that also holds them
        // as they were if the caller changes its array.
        if (Recording is { } r) Rec(r, (points: points.ToArray(), closed, thick, col), static a =>
        {
            for (int i = 0; i + 1 < a.points.Length; i++) Raylib.DrawLineEx(a.points[i], a.points[i + 1], a.thick, a.col);
            if (a.closed && a.points.Length > 2) Raylib.DrawLineEx(a.points[^1], a.points[0], a.thick, a.col);
        });
    }

    /// <summary>
    /// Corner order matters: with raylib's usual back-face culling, a triangle given the other way
    /// round does not show.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, PColor col, float alpha = 1f)
    {
        if (Muted) return;
        Use(Mode.Premultiplied);
        var colour = Premul(col, alpha);
        Raylib.DrawTriangle(a, b, c, colour); // counter-clockwise on screen
        if (Recording is { } r) Rec(r, (a, b, c, colour), static t => Raylib.DrawTriangle(t.a, t.b, t.c, t.colour));
    }

    // --- text ---------------------------------------------------------------------------------------------

    public Vector2 Measure(string text, float pixels, string? fontName = null)
    {
        var fonts = library.Named(fontName);
        // Get has to come before Spacing: a TTF that fails to load here turns HasTtf false, and
        // the built-in font then needs its own spacing. Text keeps the same order, so measured and
        // drawn widths agree.
        var (font, _) = fonts.Get(pixels);
        return Raylib.MeasureTextEx(font, text, pixels, Spacing(fonts, pixels));
    }

    /// <summary>
    /// The built-in font needs a gap between letters in proportion to its size: 2 px at 20 px. A
    /// TTF gets no extra.
    /// </summary>
    static float Spacing(FontStore fonts, float pixels) => fonts.HasTtf ? 0f : pixels / 10f;

    /// <summary>Text in a screen rectangle, aligned and (optionally) wrapped at word boundaries.</summary>
    public void Text(string text, float pixels, Rectangle box, Portcullis.Platform.TextAlign align, bool wrap, PColor colour, float alpha = 1f, string? fontName = null)
    {
        if (Muted) return;
        if (string.IsNullOrEmpty(text) || pixels < 1) return;
        var fonts = library.Named(fontName);
        var (font, _) = fonts.Get(pixels);
        float spacing = Spacing(fonts, pixels);
        // Wrapping measures with the very font, size and spacing used for drawing, so a line that
        // fits here fits on screen.
        var lines = Layout(text, box.Width, wrap, s => Raylib.MeasureTextEx(font, s, pixels, spacing).X);
        float lineH = pixels * Portcullis.Platform.TextLayout.LineHeight;
        float total = lines.Count * lineH;
        // Places the block of lines as a whole. Left, Right and Center fall to the last case, the
        // vertical middle; a block too tall for its box then spills equally above and below: 80 px
        // in a 60 px box starts 10 px above it.
        float y = align switch
        {
            Portcullis.Platform.TextAlign.TopLeft or Portcullis.Platform.TextAlign.Top or Portcullis.Platform.TextAlign.TopRight => box.Y,
            Portcullis.Platform.TextAlign.BottomLeft or Portcullis.Platform.TextAlign.Bottom or Portcullis.Platform.TextAlign.BottomRight => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2f,
        };
        Use(Mode.Straight);
        var col = Straight(colour, alpha);
        foreach (var line in lines)
        {
            // Each line is measured by itself, so right-aligned and centred lines of different
            // lengths each find their own start.
            float w = Raylib.MeasureTextEx(font, line, pixels, spacing).X;
            float x = align switch
            {
                Portcullis.Platform.TextAlign.TopLeft or Portcullis.Platform.TextAlign.Left or Portcullis.Platform.TextAlign.BottomLeft => box.X,
                Portcullis.Platform.TextAlign.TopRight or Portcullis.Platform.TextAlign.Right or Portcullis.Platform.TextAlign.BottomRight => box.X + box.Width - w,
                _ => box.X + (box.Width - w) / 2f,
            };
            // Whole pixels keep the glyphs sharp. Only the drawn position is rounded, y itself is
            // not, so rounding errors do not add up over many lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - pixels) / 2f));
            Raylib.DrawTextEx(font, line, at, pixels, spacing, col);
            if (Recording is { } r) Rec(r, (font, line, at, pixels, spacing, col), static a => Raylib.DrawTextEx(a.font, a.line, a.at, a.pixels, a.spacing, a.col));
            y += lineH;
        }
    }

    /// <summary>Breaks text into lines: at newlines, and (when wrapping) before a word that would pass the width.</summary>
    public static List<string> Layout(string text, float width, bool wrap, Func<string, float> measure) =>
        Portcullis.Platform.TextLayout.Lines(text, width, wrap, measure);

    // --- clipping -----------------------------------------------------------------------------------------

    /// <summary>Clips drawing to a screen rectangle, inside any clip already set.</summary>
    public void PushClip(float x, float y, float w, float h)
    {
        if (Muted) return;
        // Rounds outward so that partly covered pixels stay visible: x 10.4 with width 5.2 becomes
        // 10 to 16.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        if (clips.Count > 0)
        {
            // raylib holds one scissor rectangle, not a stack, so nesting is done here by
            // intersection: 80 to 150 inside 0 to 100 leaves 80 to 100.
            var c = clips[^1];
            x0 = Math.Max(x0, c.x); y0 = Math.Max(y0, c.y);
            x1 = Math.Min(x1, c.x + c.w); y1 = Math.Min(y1, c.y + c.h);
        }
        // Clips that do not overlap give size zero rather than a negative one. The entry is still
        // pushed, so the matching PopClip removes the right one.
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(r);
        Raylib.BeginScissorMode(r.x0, r.y0, r.Item3, r.Item4);
        if (Recording is { } rec) Rec(rec, r, static a => Raylib.BeginScissorMode(a.x0, a.y0, a.Item3, a.Item4));
    }

    public void PopClip()
    {
        if (Muted) return;
        // A pop with no clip set is ignored.
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) { Raylib.EndScissorMode(); Recording?.Add(Raylib.EndScissorMode); }
        else
        {
            // The outer clip has to be set again, because beginning the inner one replaced it.
            var c = clips[^1];
            Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
            if (Recording is { } rec) Rec(rec, c, static a => Raylib.BeginScissorMode(a.x, a.y, a.w, a.h));
        }
    }
}
