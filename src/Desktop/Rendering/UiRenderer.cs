/*
 * Walks a game's UI tree and turns it into Painter calls in screen pixels. Draw notes the pointer
 * and takes the canvases one by one; DrawNode recurses through each, handing a scroll offset and a
 * running alpha down and passing components to the method that draws their kind. Open drop-downs
 * met on the way are queued in a shared list and drawn when that canvas's walk ends. Because the
 * lists and the pointer are fields refilled during Draw, one call must finish before another
 * starts on the same instance.
 */
using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Rendering;

using Game = Portcullis.Platform.Game;
using Image = Portcullis.Platform.Image;
using Transform = Portcullis.Platform.Transform;

/// <summary>
/// Draws the UI canvases over the world: canvases in their order, elements in tree order, each faded by
/// the canvas groups above it. A scroll view clips its subtree to its rectangle and shifts its content
/// by the normalised positions; an expanded drop-down list is drawn last, over its whole canvas.
/// </summary>
public sealed class UiRenderer
{
    static readonly PColor Panel = new(0.09f, 0.08f, 0.11f, 0.92f);
    static readonly PColor Edge = new(0.78f, 0.62f, 0.36f, 1f);
    static readonly PColor Track = new(0.22f, 0.2f, 0.26f, 0.95f);
    static readonly PColor Fill = new(0.86f, 0.66f, 0.32f, 1f);
    static readonly PColor Handle = new(0.96f, 0.92f, 0.84f, 1f);
    static readonly PColor Ink = new(0.96f, 0.93f, 0.86f, 1f);
    static readonly PColor Hover = new(0.32f, 0.25f, 0.16f, 0.95f);

    readonly TextureStore textures;
    readonly Painter painter;
    /// <summary>
    /// The alpha is kept with the drop-down because the list is drawn after the recursion that
    /// worked it out has unwound.
    /// </summary>
    readonly List<(Dropdown d, float alpha)> expanded = new();
    readonly List<Canvas> canvases = new();
    Vector2 pointer;

    public UiRenderer(TextureStore textures, Painter painter)
    {
        this.textures = textures;
        this.painter = painter;
    }

    /// <summary>A canvas rectangle (origin bottom-left, y up) as a screen rectangle (origin top-left, y down).</summary>
    public static Rectangle ToScreen(Canvas canvas, Vector2 min, Vector2 size)
    {
        // The canvas rectangle's top edge, min.Y + size.Y, becomes the screen Y. With a factor of
        // 2 and a screen 1080 high, min (10, 20) and size (100, 30) give X 20, Y 1080 - 50 * 2 =
        // 980, width 200, height 60.
        float f = canvas.ScaleFactor;
        var screenH = canvas.Game.ScreenSize.Y;
        return new Rectangle(min.X * f, screenH - (min.Y + size.Y) * f, size.X * f, size.Y * f);
    }

    public void Draw(Game game)
    {
        pointer = game.Input.PointerPosition;
        canvases.Clear();
        canvases.AddRange(game.Ui.Canvases());
        foreach (var canvas in canvases)
        {
            // Emptied per canvas, so an open list covers its own canvas but a later canvas still
            // draws over it.
            expanded.Clear();
            // a group on the canvas root (the bar's canvas hides that way) fades the whole canvas
            float alpha = canvas.GetComponent<CanvasGroup>() is { enabled: true } group ? group.alpha : 1f;
            if (alpha <= 0.002f) continue;
            foreach (var child in canvas.transform.Children) DrawNode(canvas, child, Vector2.Zero, alpha);
            foreach (var (d, a) in expanded) DrawDropdownList(canvas, d, a);
        }
    }

    void DrawNode(Canvas canvas, Transform t, Vector2 offset, float parentAlpha)
    {
        var o = t.gameObject;
        // Returning here hides the whole subtree, which is why activeSelf is enough: a child is
        // reached only through a parent that passed this test.
        if (!o.activeSelf || o.IsDestroyed) return;
        float alpha = parentAlpha;
        var group = o.GetComponent<CanvasGroup>();
        // Groups multiply down the tree: 0.5 inside 0.5 draws at 0.25. A disabled group leaves the
        // parent's alpha as it was.
        if (group is not null && group.enabled) alpha *= group.alpha;
        if (alpha <= 0.002f) return;

        var rt = o.GetComponent<RectTransform>();
        ScrollView? scroll = null;
        Rectangle box = default;
        // A node without a rectangle draws nothing itself, but its children are still visited.
        if (rt is not null)
        {
            // The offset is in canvas units, so it must be added before ToScreen scales and flips
            // the rectangle.
            var (min, size) = rt.CanvasRect;
            box = ToScreen(canvas, min + offset, size);
            // The sign flips because the canvas's y points up and the screen's down. Only images
            // use the angle.
            float degrees = -t.EulerAngles.Z;
            foreach (var c in o.Components)
            {
                if (!c.enabled) continue;
                switch (c)
                {
                    case Image img: DrawImage(canvas, img, rt, box, degrees, alpha); break;
                    case Text txt: DrawText(canvas, txt, box, alpha); break;
                    case Slider s: DrawSlider(s, box, alpha); break;
                    case Dropdown d:
                        DrawDropdownBox(canvas, d, box, alpha, hasImage: o.GetComponent<Image>() is { enabled: true });
                        if (d.IsExpanded) expanded.Add((d, alpha));
                        break;
                    case ScrollView sv: scroll = sv; break;
                }
            }
        }

        // Pushed after the node's own components are drawn, so the clip applies to its children
        // alone. It must stay paired with the PopClip below, with no return between them.
        if (scroll is not null) painter.PushClip(box.X, box.Y, box.Width, box.Height);
        foreach (var child in t.Children)
        {
            var childOffset = offset;
            if (scroll is not null && scroll.content == child.gameObject) childOffset += scroll.ContentOffset(); // the same shift the hit test applies
            DrawNode(canvas, child, childOffset, alpha);
        }
        if (scroll is not null) painter.PopClip();
    }

    void DrawImage(Canvas canvas, Image img, RectTransform rt, Rectangle box, float degrees, float alpha)
    {
        var colour = img.color.WithAlpha(img.color.A * alpha);
        if (colour.A <= 0.002f || box.Width < 0.5f || box.Height < 0.5f) return;
        // The pivot counts up from the bottom and the origin down from the top: pivot (0.5, 0) in
        // a 200 by 60 box gives (100, 60), the middle of the bottom edge.
        var origin = new Vector2(rt.pivot.X * box.Width, (1 - rt.pivot.Y) * box.Height);
        if (img.sprite is null)
        {
            // an image without a picture is a plain tinted panel
            if (MathF.Abs(degrees) < 0.01f) painter.Rect(box.X, box.Y, box.Width, box.Height, colour);
            else painter.Texture(new DrawTexture(WhiteTexture(), false), new Rectangle(box.X + origin.X, box.Y + origin.Y, box.Width, box.Height), origin, degrees, colour);
            return;
        }
        var dest = box;
        if (img.preserveAspect)
        {
            var (nw, nh) = textures.NaturalSize(img.sprite.ImagePath);
            // The smaller ratio fits the whole picture in: 200 by 100 in a 100 by 100 box gives k
            // 0.5 and a size of 100 by 50, and a centred pivot leaves 25 above it.
            float k = MathF.Min(box.Width / nw, box.Height / nh);
            float w = nw * k, h = nh * k;
            dest = new Rectangle(box.X + (box.Width - w) * rt.pivot.X, box.Y + (box.Height - h) * (1 - rt.pivot.Y), w, h);
            origin = new Vector2(rt.pivot.X * w, (1 - rt.pivot.Y) * h);
        }
        var tex = textures.Get(img.sprite.ImagePath, dest.Width, dest.Height);
        // The rectangle's position is where the pivot lands, and the origin is taken back off it,
        // so an unturned picture starts exactly at dest.
        painter.Texture(tex, new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height), origin, degrees, colour);
    }

    Texture2D white;
    Texture2D WhiteTexture()
    {
        // Id 0 means not uploaded yet; the one white pixel is made on first need and then reused.
        if (white.Id != 0) return white;
        white = TextureStore.Upload(new Art.RasterImage(1, 1, [255, 255, 255, 255]), mipmaps: false);
        return white;
    }

    void DrawText(Canvas canvas, Text txt, Rectangle box, float alpha)
    {
        float px = canvas.Game.Ui.ShownSize(txt) * canvas.ScaleFactor;
        painter.Text(txt.text, px, box, txt.alignment, txt.wrap, txt.color, alpha, txt.font);
    }

    void DrawSlider(Slider s, Rectangle box, float alpha)
    {
        float v = Math.Clamp(s.normalizedValue, 0, 1);
        float th = Math.Max(3, box.Height * 0.22f);
        float y = box.Y + (box.Height - th) / 2f;
        float r = Math.Max(5, box.Height * 0.42f);
        // The track is inset by the knob's radius so the knob stays inside the box at both ends. A
        // 200 by 40 box gives r 16.8 and a track from 16.8 to 183.2, with the knob at 100 for v
        // 0.5.
        float x0 = box.X + r, x1 = box.X + box.Width - r;
        painter.Rect(x0, y, x1 - x0, th, Track, alpha);
        painter.Rect(x0, y, (x1 - x0) * v, th, Fill, alpha);
        var centre = new Vector2(x0 + (x1 - x0) * v, box.Y + box.Height / 2f);
        painter.Circle(centre, r, Edge, alpha);
        painter.Circle(centre, r * 0.78f, Handle, alpha);
    }

    void DrawDropdownBox(Canvas canvas, Dropdown d, Rectangle box, float alpha, bool hasImage)
    {
        if (!hasImage)
        {
            painter.Rect(box.X, box.Y, box.Width, box.Height, Panel, alpha);
            painter.RectLines(box.X, box.Y, box.Width, box.Height, Math.Max(1, box.Height * 0.04f), Edge, alpha);
        }
        // The empty case is tested first because Math.Clamp throws when its upper bound, here -1,
        // is below its lower.
        var label = d.options.Count == 0 ? "" : d.options[Math.Clamp(d.value, 0, d.options.Count - 1)];
        float px = box.Height * 0.5f;
        float pad = box.Height * 0.3f;
        // The extra 0.6 of the height keeps the label clear of the arrow: a 200 by 40 box leaves
        // 152 for text.
        painter.Text(label, px, new Rectangle(box.X + pad, box.Y, box.Width - pad * 2 - box.Height * 0.6f, box.Height), TextAlign.Left, false, Ink, alpha);
        // the arrow points down when closed, up when open
        float cx = box.X + box.Width - box.Height * 0.55f, cy = box.Y + box.Height / 2f, a = box.Height * 0.16f;
        if (d.IsExpanded) painter.Triangle(new(cx, cy - a), new(cx - a, cy + a * 0.7f), new(cx + a, cy + a * 0.7f), Edge, alpha);
        else painter.Triangle(new(cx - a, cy - a * 0.7f), new(cx, cy + a), new(cx + a, cy - a * 0.7f), Edge, alpha);
    }

    void DrawDropdownList(Canvas canvas, Dropdown d, float alpha)
    {
        var rt = d.GetComponent<RectTransform>();
        if (rt is null) return;
        var (min, size) = rt.CanvasRect;
        // Canvas y points up, so rows step downwards: for a box at y 300 and 40 tall, row 0 starts
        // at 260 and row 1 at 220.
        for (int k = 0; k < d.options.Count; k++)
        {
            // rows lie below the box, each as tall as it (the same rows the hit test uses)
            var row = ToScreen(canvas, new Vector2(min.X, min.Y - (k + 1) * size.Y), size);
            bool over = pointer.X >= row.X && pointer.X <= row.X + row.Width && pointer.Y >= row.Y && pointer.Y <= row.Y + row.Height;
            painter.Rect(row.X, row.Y, row.Width, row.Height, over ? Hover : Panel, alpha);
            if (k == d.value) painter.Rect(row.X, row.Y, row.Height * 0.12f, row.Height, Edge, alpha);
            float pad = row.Height * 0.3f;
            painter.Text(d.options[k], row.Height * 0.5f, new Rectangle(row.X + pad, row.Y, row.Width - pad * 2, row.Height), TextAlign.Left, false, Ink, alpha);
        }
        // Despite its name this spans all the rows, from the box's bottom edge down. The outline
        // comes after the loop so that row fills do not cover it.
        var first = ToScreen(canvas, new Vector2(min.X, min.Y - d.options.Count * size.Y), new Vector2(size.X, d.options.Count * size.Y));
        painter.RectLines(first.X, first.Y, first.Width, first.Height, Math.Max(1, size.Y * canvas.ScaleFactor * 0.04f), Edge, alpha);
    }
}
